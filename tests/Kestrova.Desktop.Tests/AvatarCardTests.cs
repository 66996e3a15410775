using Kestrova.Desktop.DemoHost;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.Tests;

/// <summary>An avatar card while its photo is on its way, once it is there, and when it cannot come.</summary>
public class AvatarCardTests : EngineTest
{
    private readonly SceneObject row;
    private readonly ToggleGroup group;

    public AvatarCardTests()
    {
        row = UIFactory.Canvas("Canvas", 0, SceneStyle.ReferenceWidth, SceneStyle.ReferenceHeight).SceneObject;
        group = row.AddComponent<ToggleGroup>();
    }

    /// <summary>
    /// A card with a photo path starts out loading, which most cases here build on; the empty path
    /// is passed to get a card that expects no photo.
    /// </summary>
    private AvatarCard Card(string photoPath = "gs://bucket/photos/a.png") =>
        new(row, new DemoAvatar("soul-a", "alice", IsTwin: true, photoPath), group, _ => { });

    [Fact]
    public void A_card_waits_for_its_photo_with_a_pulsing_initial_and_says_so()
    {
        var card = Card();
        EngineRuntime.Step();
        Assert.Equal(AvatarPhotoState.Loading, card.PhotoState);
        Assert.True(card.IsPulsing);
        Assert.Equal(AvatarCard.LoadingCaption, card.PhotoCaption);
        Assert.False(card.HasPhoto);
        // The initial is the first letter of the name in upper case: "alice" gives "A".
        Assert.Equal("A", card.Toggle.SceneObject.Find("PhotoFrame/Placeholder/Initial")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_pulse_breathes_while_loading_and_stops_opaque_when_the_photo_comes()
    {
        var card = Card();
        var pulse = card.Toggle.SceneObject.Find("PhotoFrame/Placeholder")!.GetComponent<Pulse>()!;
        var seen = new List<float>();
        // Ninety frames have to cover enough of the pulse for its alpha to move by more than 0.5,
        // so a much slower pulse would fail the check on the spread.
        for (int i = 0; i < 90; i++)
        {
            EngineRuntime.Step();
            seen.Add(pulse.Alpha);
        }
        // The 0.001 at either end allows for float rounding in the alpha.
        Assert.All(seen, a => Assert.InRange(a, Pulse.Faintest - 0.001f, 1.001f));
        Assert.True(seen.Max() - seen.Min() > 0.5f, $"the placeholder should fade in and out, but stayed between {seen.Min()} and {seen.Max()}");

        // The card owns the photo from here on.
        card.SetPhoto(new Texture2D(2, 2, new byte[16], "photo"));
        EngineRuntime.Step();
        Assert.Equal(AvatarPhotoState.Shown, card.PhotoState);
        Assert.True(card.HasPhoto);
        Assert.False(card.IsPulsing);
        Assert.Equal("", card.PhotoCaption);
    }

    [Theory]
    // photo size, where the card's stage stands behind it in the 260×350 frame (centre x, y and size)
    [InlineData(360, 600, 0, 0, 198.8f, 338.8f)]
    [InlineData(640, 640, 0, 0, 246.1f, 305.2f)]
    public void A_photo_stands_on_the_cards_stage_which_a_portrait_covers_with_its_own(int width, int height, float x, float y, float w, float h)
    {
        var card = Card();
        card.SetPhoto(new Texture2D(width, height, new byte[width * height * 4], "photo"));
        EngineRuntime.Step();
        var frame = card.Toggle.SceneObject.Find("PhotoFrame")!;
        var backdrop = (RectTransform)frame.Find("PhotoBackdrop")!.Transform;
        var photo = (RectTransform)frame.Find("Photo")!.Transform;
        Assert.True(backdrop.SceneObject.ActiveSelf);
        Assert.Equal((x, y, w, h), (MathF.Round(backdrop.AnchoredPosition.X, 1), MathF.Round(backdrop.AnchoredPosition.Y, 1),
            MathF.Round(backdrop.SizeDelta.X, 1), MathF.Round(backdrop.SizeDelta.Y, 1)));
        // Drawn first, under the photo; gone with it when the card falls back to its initial.
        Assert.True(frame.Children.ToList().IndexOf(backdrop.SceneObject) < frame.Children.ToList().IndexOf(photo.SceneObject));
        card.ShowPhotoFailed();
        Assert.False(backdrop.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, AvatarPhotoState.Failed, AvatarCard.FailedCaption)]
    [InlineData(false, AvatarPhotoState.None, AvatarCard.NoneCaption)]
    public void A_photo_that_cannot_come_leaves_a_still_card_that_says_why(bool failed, AvatarPhotoState state, string caption)
    {
        var card = Card();
        if (failed) card.ShowPhotoFailed();
        else card.ShowNoPhoto();
        EngineRuntime.Step();
        Assert.Equal(state, card.PhotoState);
        Assert.False(card.IsPulsing);
        Assert.False(card.HasPhoto);
        Assert.Equal(caption, card.PhotoCaption);
        var placeholder = card.Toggle.SceneObject.Find("PhotoFrame/Placeholder")!;
        // The pulse fades the placeholder, so a card that merely stopped pulsing could be left
        // half faded; it has to return to full opacity.
        Assert.Equal(1f, placeholder.GetComponent<CanvasGroup>()!.Alpha);
        // A failure reads in the error colour; an avatar without a photo is no error.
        var label = card.Toggle.SceneObject.Find("PhotoFrame/PhotoStatus")!.GetComponent<TextLabel>()!;
        // Comparing two booleans checks both cases at once: the failed card must use the error
        // colour, and the card without a photo must not.
        Assert.Equal(failed, label.Color == SignInPage.ErrorInk);
    }

    [Fact]
    public void An_avatar_without_a_photo_does_not_pretend_one_is_coming()
    {
        var card = Card(photoPath: "");
        EngineRuntime.Step();
        Assert.Equal(AvatarPhotoState.None, card.PhotoState);
        Assert.False(card.IsPulsing);
        Assert.Equal(AvatarCard.NoneCaption, card.PhotoCaption);
    }

    [Theory]
    // A save's square photo: the empty sides go until, fitted to the frame's width, it stands a ninth short of the
    // frame's height, where its figure is as tall as a seeded portrait's.
    [InlineData(64, 64, 22, 42, 158, 49)]
    // A portrait photo narrower than the frame is shown whole, fitted to the frame's height.
    [InlineData(36, 60, 0, 36, 175, 105)]
    public void A_photo_fills_the_frame_height_and_gives_up_only_empty_sides(int width, int height, int figureFrom, int figureTo, int drawnHeight,
        int drawnWidth)
    {
        using var host = new Kestrova.Desktop.Hosting.HeadlessHost(540, 960);
        var card = Card();
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = figureFrom; x < figureTo; x++)
                rgba[(y * width + x) * 4] = rgba[(y * width + x) * 4 + 3] = 255;
        card.SetPhoto(new Texture2D(width, height, rgba, "photo"));
        host.Step();

        var pixels = host.Renderer.ReadPixels();
        var red = new List<(int X, int Y)>();
        for (int y = 0; y < 960; y++)
            for (int x = 0; x < 540; x++)
            {
                int i = (y * 540 + x) * 4;
                if (pixels[i] > 200 && pixels[i + 1] < 60 && pixels[i + 2] < 60) red.Add((x, y));
            }
        // The canvas draws at half its units: the 260×350 frame is 130×175 pixels.
        Assert.InRange(red.Max(p => p.Y) - red.Min(p => p.Y) + 1, drawnHeight - 2, drawnHeight + 2);
        Assert.InRange(red.Max(p => p.X) - red.Min(p => p.X) + 1, drawnWidth - 2, drawnWidth + 2);
    }
}
