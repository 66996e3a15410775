using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Files;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;

/// <summary>How much of the avatar a booth picture shows: a square of skeleton space, by its centre and half its side.</summary>
public readonly record struct BoothFraming(Vector2 Centre, float HalfSize);

/// <summary>One booth picture: the pose, the backdrop (none for a transparent ground), the framing and the side in pixels.</summary>
public sealed record BoothShot(string Pose, Texture2D? Backdrop, BoothFraming Framing, int Size);

/// <summary>
/// Booth pictures: drawn on the main thread by a software renderer of the booth's own, so a picture has the same
/// bytes in the window and headless, then made into a PNG (a sticker: cut out and ringed in white) and kept in the
/// pictures folder on a worker.
/// </summary>
public static class PhotoBoothService
{
    /// <summary>The white ring of a sticker, as a share of the picture's side (10 pixels at 1024).</summary>
    public const float StickerBorderShare = 0.01f;

    /// <summary>Straight RGBA of the picture, rows top first. Main thread: the avatar's skeleton is read.</summary>
    public static byte[] Draw(IRenderer renderer, BoothAvatar avatar, BoothShot shot)
    {
        ThreadGuard.AssertMainThread(nameof(Draw));
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(avatar);
        ArgumentNullException.ThrowIfNull(shot);
        if (shot.Size <= 0) throw new ArgumentOutOfRangeException(nameof(shot), $"a picture of {shot.Size} pixels");
        if (avatar.Pose != shot.Pose) avatar.Hold(shot.Pose);
        using var target = renderer.CreateRenderTarget(shot.Size, shot.Size);
        renderer.SetTarget(target);
        try
        {
            renderer.SetClip(null);
            renderer.Clear(Color.Clear);
            if (shot.Backdrop is { } backdrop) Fill(renderer, backdrop, shot.Size);
            float scale = shot.Size / (2 * shot.Framing.HalfSize);
            var origin = new Vector2(shot.Size / 2f - shot.Framing.Centre.X * scale, shot.Size / 2f + shot.Framing.Centre.Y * scale);
            avatar.Draw(renderer, Kestrova.Skeleton.SkeletonDrawer.SkeletonToPixels(origin, scale));
            return renderer.ReadPixels();
        }
        finally
        {
            renderer.SetTarget(null);
        }
    }

    private static void Fill(IRenderer renderer, Texture2D picture, int size)
    {
        Span<Vertex> quad =
        [
            new(new Vector2(0, 0), new Vector2(0, 0), Color.White),
            new(new Vector2(size, 0), new Vector2(1, 0), Color.White),
            new(new Vector2(size, size), new Vector2(1, 1), Color.White),
            new(new Vector2(0, size), new Vector2(0, 1), Color.White),
        ];
        renderer.DrawTriangles(picture.GetGpuTexture(renderer), quad, [0, 1, 2, 2, 3, 0], BlendMode.Alpha);
    }

    /// <summary>The PNG of a picture: RGB when it has a backdrop (it is opaque), RGBA on a transparent ground.</summary>
    public static byte[] Picture(byte[] rgba, int size, bool transparent) => ImageCodec.EncodePng(size, size, FlattenIfOpaque(rgba, transparent), transparent);

    /// <summary>The PNG of a sticker: the avatar cut out of a transparent picture, ringed in white, cropped to it.</summary>
    public static byte[] Sticker(byte[] rgba, int size)
    {
        var cut = ShapeOutline.Around(rgba, size, size, MathF.Max(3, size * StickerBorderShare), Color.White);
        return ImageCodec.EncodePng(cut.Width, cut.Height, cut.Rgba, true);
    }

    private static byte[] FlattenIfOpaque(byte[] rgba, bool transparent)
    {
        if (transparent) return rgba;
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        return rgba;
    }

    /// <summary>Keeps <paramref name="png"/> in the pictures folder under the avatar's name and the time; its full path.</summary>
    public static string Keep(string avatarName, bool sticker, byte[] png) =>
        PicturesFolder.Save(avatarName, sticker ? "sticker" : "", "png", png);

    /// <summary>A kept picture's place as a toast shows it: the home folder as "~", and a long folder cut from the left.</summary>
    public static string ShortPath(string path, string? home, int maxLength = 56)
    {
        ArgumentNullException.ThrowIfNull(path);
        var shown = !string.IsNullOrEmpty(home) && path.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal)
            ? "~" + path[home.TrimEnd('/').Length..]
            : path;
        if (shown.Length <= maxLength) return shown;
        var name = Path.GetFileName(path);
        var parent = Path.GetFileName(Path.GetDirectoryName(path) ?? "");
        var tail = string.IsNullOrEmpty(parent) ? name : $"{parent}/{name}";
        return tail.Length + 2 <= maxLength ? $"…/{tail}" : $"…/{name}";
    }
}
