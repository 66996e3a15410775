/*
 * Draws small scenes with the software renderer and compares single pixels with values worked out
 * by hand. Each test installs the renderer, builds canvases, sprites or cameras, runs a frame with
 * EngineRuntime.Step and reads pixels back. The renderer has to be in place before the step, since
 * the step is what draws into it. On the 540×960 screen a canvas unit is half a pixel, and the
 * screen centre is (270, 480).
 */
using System.Numerics;
using Kestrova.Engine.Cameras;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.UI;

[Collection("Engine")]
public class RenderTests : UITest
{
    /// <summary>
    /// Returns four bytes in the order red, green, blue, alpha, so index 0 is red and 2 is blue.
    /// The point counts from the top left with y down.
    /// </summary>
    private static byte[] Pixel(SoftwareRenderer r, int x, int y) => r.ReadPixels(new RectInt(x, y, 1, 1));

    /// <summary>
    /// The side in world units is size / ppu: 100 texels at 100 per unit, or 16 at 16, make one
    /// unit. The middle pivot centres the square on its transform.
    /// </summary>
    private static Sprite SolidSprite(Color color, int size = 4, float ppu = 100)
    {
        var texture = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++) texture.SetPixel(x, y, color);
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), "solid", ppu);
    }

    [Fact]
    public void An_image_covers_exactly_its_screen_rectangle()
    {
        var r = UseSoftwareRenderer();
        var canvas = MakeCanvas();
        MakeImage("Red", canvas.SceneObject, new Vector2(-100, 200), new Vector2(200, 100), Color.Red);
        EngineRuntime.Step();
        // Centre at (220, 380) px; 100 × 50 px.
        Assert.Equal([255, 0, 0, 255], Pixel(r, 170, 355));
        // The rectangle spans x 170 to 270 and y 355 to 405, with the far edges left out. So (269,
        // 404) is its last pixel, while x 169 and y 405 are the first ones outside.
        Assert.Equal([255, 0, 0, 255], Pixel(r, 269, 404));
        Assert.Equal([0, 0, 0, 255], Pixel(r, 169, 380));
        Assert.Equal([0, 0, 0, 255], Pixel(r, 220, 405));
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree()
    {
        var r = UseSoftwareRenderer();
        var canvas = MakeCanvas();
        var outer = MakeRect("Outer", canvas.SceneObject, Vector2.Zero, new Vector2(400, 400));
        // The group sits on the parent and the other half on the image's own colour. 0.5 × 0.5 ×
        // 255 = 63.75, and the range leaves room for rounding.
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = MakeImage("White", outer.SceneObject, Vector2.Zero, new Vector2(400, 400), Color.White.WithAlpha(0.5f));
        EngineRuntime.Step();
        Assert.InRange(Pixel(r, 270, 480)[0], 63, 65);   // white at a quarter over black
    }

    [Fact]
    public void Scrolled_rows_are_clipped_to_the_viewport()
    {
        var r = UseSoftwareRenderer();
        var canvas = MakeCanvas();
        var scroll = UIFactory.ScrollView("List", canvas.SceneObject, new Vector2(400, 200));
        // Without this the rows could be stretched. They must keep 150 units, or 75 px, so that
        // three of them outgrow the 100 px viewport.
        scroll.Content!.SceneObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        for (int i = 0; i < 3; i++)
            MakeImage($"Row{i}", scroll.Content.SceneObject, Vector2.Zero, Vector2.One, Color.Green)
                .SceneObject.AddComponent<LayoutElement>().PreferredHeight = 150;
        EngineRuntime.Step();
        // The viewport spans y 430..530 px; the rows run on below it to 655 but are cut at its edge.
        Assert.Equal([0, 255, 0, 255], Pixel(r, 270, 529));
        // The second row runs from 505 to 580, so 529 and 531 lie in the same row and only the
        // clip tells them apart.
        Assert.Equal([0, 0, 0, 255], Pixel(r, 270, 531));
        Assert.Equal([0, 0, 0, 255], Pixel(r, 270, 600));
    }

    [Fact]
    public void Nine_sliced_corners_keep_their_size_and_a_radial_fill_starts_at_the_top()
    {
        var r = UseSoftwareRenderer();
        var canvas = MakeCanvas();
        var panel = UIFactory.Panel("Panel", canvas.SceneObject, Color.White, 20, new Vector2(600, 200));
        // Centred 250 px above the middle and 200 px tall, the pie ends at y 330, clear of the
        // panel that starts at 430.
        var fill = MakeImage("Pie", canvas.SceneObject, new Vector2(0, 500), new Vector2(400, 400), Color.Blue);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.25f;
        EngineRuntime.Step();
        var box = panel.RectTransform.ScreenRect;               // 300 × 100 px; corners 10 px
        Assert.Equal(0, Pixel(r, (int)box.X, (int)box.Y)[0]);   // the very corner is cut away
        // Just past the 10 px corner the top edge must already be solid. A corner stretched along
        // with the panel would still cut into this pixel.
        Assert.Equal(255, Pixel(r, (int)box.X + 10, (int)box.Y + 1)[0]);
        Assert.Equal(255, Pixel(r, (int)box.Center.X, (int)box.Center.Y)[0]);

        var pie = fill.RectTransform.ScreenRect;                // a quarter: from 12 to 3 o'clock
        Assert.Equal(255, Pixel(r, (int)(pie.Center.X + 50), (int)(pie.Center.Y - 50))[2]);
        Assert.Equal(0, Pixel(r, (int)(pie.Center.X - 50), (int)(pie.Center.Y - 50))[2]);
        // The upper left probe shows that the fill runs clockwise, and this one that it stops at 3
        // o'clock.
        Assert.Equal(0, Pixel(r, (int)(pie.Center.X + 50), (int)(pie.Center.Y + 50))[2]);
    }

    [Fact]
    public void Cameras_draw_the_world_under_the_canvases()
    {
        var r = UseSoftwareRenderer();
        var cameraObj = new SceneObject("Main Camera");
        var camera = cameraObj.AddComponent<Camera>();
        // The size is half the visible height: 2 × 4.8 = 9.6 units over 960 px.
        camera.OrthographicSize = 4.8f;                         // 100 px per unit on a 960 px screen
        camera.BackgroundColor = new Color(0, 0, 1);
        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = SolidSprite(Color.Red, size: 100);       // one unit square
        sprite.Transform.LocalPosition = new Vector3(1, 2, 0);
        var canvas = MakeCanvas();
        MakeImage("Over", canvas.SceneObject, new Vector2(0, 0), new Vector2(100, 100), Color.Green);
        EngineRuntime.Step();

        Assert.Equal([0, 0, 255, 255], Pixel(r, 10, 10));
        // One unit right and two up from the centre. The screen's y runs down, so up is
        // subtracted.
        Assert.Equal([255, 0, 0, 255], Pixel(r, 270 + 100, 480 - 200));
        Assert.Equal([0, 255, 0, 255], Pixel(r, 270, 480));

        sprite.Transform.LocalPosition = Vector3.Zero;          // under the image now
        EngineRuntime.Step();
        Assert.Equal([0, 255, 0, 255], Pixel(r, 270, 480));
        // The sprite now spans x 220 to 320 and the 50 px image 245 to 295, so x 310 shows the
        // sprite beside the image.
        Assert.Equal([255, 0, 0, 255], Pixel(r, 270 + 40, 480));
    }

    [Fact]
    public void A_camera_renders_into_a_texture_that_reads_back_and_shows_on_the_canvas()
    {
        var r = UseSoftwareRenderer();
        var target = new RenderTexture(64, 32);
        var camera = new SceneObject("Photo Camera").AddComponent<Camera>();
        camera.TargetTexture = target;
        // Two units over 32 px give 16 px per unit. The sprite at x = 1 is then centred on texel
        // 32 + 16 = 48 and covers 40 to 56, which leaves texel 10 empty.
        camera.OrthographicSize = 1;
        camera.BackgroundColor = Color.Clear;
        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = SolidSprite(Color.Red, size: 16, ppu: 16);
        sprite.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Draws into the texture at once, so it can be read back before any frame has run.
        camera.Render();

        var photo = target.ToTexture2D("photo");
        Assert.Equal(Color.Red, photo.GetPixel(48, 16));
        Assert.Equal(0, photo.GetPixel(10, 16).A);

        var canvas = MakeCanvas();
        // 128×64 units are 64×32 px, one pixel per texel. Screen x 286 therefore shows texel 48,
        // and x 254 shows the transparent texel 16 over black.
        var shown = MakeRect("Photo", canvas.SceneObject, Vector2.Zero, new Vector2(128, 64)).SceneObject.AddComponent<RawImage>();
        shown.RenderTexture = target;
        EngineRuntime.Step();
        Assert.Equal([255, 0, 0, 255], Pixel(r, 270 + 16, 480));
        Assert.Equal([0, 0, 0, 255], Pixel(r, 270 - 16, 480));
    }

    [Fact]
    public void Culling_mask_leaves_out_other_layers()
    {
        var r = UseSoftwareRenderer();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        // The mask holds one bit per layer, so only layer 3 is drawn. The green sprite never gets
        // that layer and must be missing at x 370.
        camera.CullingMask = 1 << 3;
        var onLayer = new SceneObject("A").AddComponent<SpriteRenderer>();
        onLayer.Sprite = SolidSprite(Color.Red, size: 100);
        onLayer.Layer = 3;
        onLayer.Transform.LocalPosition = new Vector3(-1, 0, 0);
        var other = new SceneObject("B").AddComponent<SpriteRenderer>();
        other.Sprite = SolidSprite(Color.Green, size: 100);
        other.Transform.LocalPosition = new Vector3(1, 0, 0);
        camera.OrthographicSize = 4.8f;
        EngineRuntime.Step();
        Assert.Equal(255, Pixel(r, 170, 480)[0]);
        Assert.Equal(0, Pixel(r, 370, 480)[1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = 0);
    }

    [Fact]
    public void An_unchanged_canvas_shown_from_its_kept_picture_looks_the_same()
    {
        var r = UseSoftwareRenderer();
        var canvas = MakeCanvas();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        // A background that is not black, under translucent layers, brings out blending errors
        // that black could hide.
        camera.BackgroundColor = new Color(0.2f, 0.4f, 0.6f);
        UIFactory.Panel("Card", canvas.SceneObject, new Color(1, 1, 1, 0.6f), 24, new Vector2(700, 400));
        MakeImage("Veil", canvas.SceneObject, new Vector2(100, 50), new Vector2(500, 300), new Color(0.9f, 0.2f, 0.3f, 0.35f));
        UIFactory.Text("Caption", canvas.SceneObject, "Kept picture", 60).RectTransform.SizeDelta = new Vector2(700, 120);

        EngineRuntime.Step();
        var direct = r.ReadPixels();
        // Nothing on the canvas changes in these three frames, so its mesh must not be built
        // again.
        EngineRuntime.RunFrames(3);
        var kept = r.ReadPixels();
        // The largest difference over all bytes of the screen. Up to 2 of 255 passes, so small
        // rounding differences do not fail the test.
        int worst = direct.Zip(kept, (a, b) => Math.Abs(a - b)).Max();
        Assert.InRange(worst, 0, 2);
        Assert.Equal(1, canvas.MeshBuildCount);
    }
}
