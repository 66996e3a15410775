/*
 * Builds the atlas, skeleton data and solid textures that the tests compare against. Atlas paints
 * a page and registers regions over the painted areas, and Figure hangs attachments for those
 * regions on a small bone chain. Each call returns new objects, so a test may change what it gets.
 * Bones, slots and skin entries refer to each other by index, so the order in which they are added
 * is part of the contract.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;

namespace Kestrova.Skeleton.Tests;

/// <summary>A small dressed figure on a generated atlas, shared by the tests.</summary>
internal static class Fixtures
{
    public static readonly Color Skin = Color.FromBytes(240, 200, 160);
    public static readonly Color Shirt = Color.FromBytes(40, 90, 200);
    public static readonly Color Hat = Color.FromBytes(200, 30, 30);

    public static Texture2D Solid(int width, int height, Color color, string name = "solid")
    {
        var texture = new Texture2D(width, height, name: name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, color);
        return texture;
    }

    /// <summary>A 64x64 premultiplied page: "head" 16x16 skin, "body" 16x32 shirt, "hat" 16x8 red stored rotated.</summary>
    public static Atlas Atlas()
    {
        var texture = new Texture2D(64, 64, name: "figure.png");
        Fill(texture, 0, 0, 16, 16, Skin);
        Fill(texture, 20, 0, 16, 32, Shirt);
        // Painted 8 wide and 16 tall because the hat is stored turned; its region below still
        // gives the upright size, 16x8.
        Fill(texture, 40, 0, 8, 16, Hat);
        var atlas = new Atlas();
        var page = atlas.AddPage(new AtlasPage("figure.png", 64, 64) { PremultipliedAlpha = true, Texture = texture });
        atlas.AddRegion(new AtlasRegion(page, "head", 0, 0, 16, 16));
        atlas.AddRegion(new AtlasRegion(page, "body", 20, 0, 16, 32));
        atlas.AddRegion(new AtlasRegion(page, "hat", 40, 0, 16, 8) { Rotate = true });
        return atlas;
    }

    /// <summary>root → hip (y 40) → torso (up) → neck (top of torso); slots body, head, hat, hand point, hitbox.</summary>
    public static SkeletonData Figure(Atlas? atlas = null)
    {
        // Passing an atlas lets a test edit it first, or compare region references with the ones
        // it holds.
        atlas ??= Atlas();
        var data = new SkeletonData { Name = "figure" };
        data.Atlases.Add(atlas);
        var root = data.AddBone("root");
        var hip = data.AddBone("hip", root);
        hip.Y = 40;
        var torso = data.AddBone("torso", hip);
        // Turned so that the torso's local x axis points up; offsets along x below therefore raise
        // things.
        torso.Rotation = 90;
        torso.Length = 32;
        var neck = data.AddBone("neck", torso);
        neck.X = 32;
        // Cancels the torso's rotation, so attachments on the neck are upright again and their Y
        // means up.
        neck.Rotation = -90;

        data.AddSlot("body", torso, "body");
        data.AddSlot("head", neck, "head");
        data.AddSlot("hat", neck, "hat");
        data.AddSlot("hand", hip, "hand");
        data.AddSlot("hitbox", hip, "hitbox");

        var skin = data.AddSkin(new Skin(SkeletonData.DefaultSkinName));
        // The first argument is the slot index from the AddSlot order above, so inserting a slot
        // earlier would shift these numbers. X 16 centres the picture on the 32-long torso and -90
        // undoes the bone's turn.
        skin.SetAttachment(0, "body", new RegionAttachment("body") { Region = atlas.FindRegion("body"), X = 16, Rotation = -90, Width = 16, Height = 32 });
        skin.SetAttachment(1, "head", new RegionAttachment("head") { Region = atlas.FindRegion("head"), Y = 8, Width = 16, Height = 16 });
        skin.SetAttachment(2, "hat", new RegionAttachment("hat") { Region = atlas.FindRegion("hat"), Y = 20, Width = 16, Height = 8 });
        skin.SetAttachment(3, "hand", new PointAttachment("hand") { X = 12 });
        // Corners are relative to the hip at y 40, so the box spans world y 0 to 70.
        skin.SetAttachment(4, "hitbox", new BoundingBoxAttachment("hitbox",
            VertexData.Unweighted(new[] { new Vector2(-8, -40), new Vector2(8, -40), new Vector2(8, 30), new Vector2(-8, 30) })));

        data.AddAnimation(new Animation("nod", new Timeline[]
        {
            new RotateTimeline(neck.Index).AddFrame(0, 0).AddFrame(1, 30).AddFrame(2, 0),
        }));
        data.AddAnimation(new Animation("jump", new Timeline[]
        {
            new TranslateTimeline(hip.Index).AddFrame(0, 0, 0).AddFrame(0.5f, 0, 20, Curve.Stepped).AddFrame(1, 0, 0),
        }));
        data.AddAnimation(new Animation("flash", new Timeline[]
        {
            new ColorTimeline(0).AddFrame(0, Color.White).AddFrame(1, Color.Red),
            new AttachmentTimeline(2).AddFrame(0, null).AddFrame(0.5f, "hat"),
        }));
        return data;
    }

    private static void Fill(Texture2D texture, int x0, int y0, int w, int h, Color color)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                texture.SetPixel(x, y, color);
    }
}
