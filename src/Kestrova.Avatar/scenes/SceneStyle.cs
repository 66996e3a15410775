using Kestrova.Engine;

/// <summary>
/// The look shared by every scene of the module and by the demo host around it: a soft pastel palette,
/// round shapes and one set of text sizes, in units of the 1080×1920 portrait canvas.
/// </summary>
public static class SceneStyle
{
    public const float ReferenceWidth = 1080;
    public const float ReferenceHeight = 1920;

    /// <summary>
    /// The smallest screen, in screen pixels, a scene is laid out for: a third of the reference, where the
    /// smallest captions are still read. A smaller window shows the scene at this size shrunk to fit.
    /// </summary>
    public const int MinimumScreenWidth = 360;
    public const int MinimumScreenHeight = 640;

    public static readonly Color Ink = Color.FromBytes(47, 42, 68);
    public static readonly Color Muted = Color.FromBytes(125, 120, 150);
    public static readonly Color Surface = Color.White;
    public static readonly Color Page = Color.FromBytes(248, 245, 255);

    public static readonly Color Lavender = Color.FromBytes(142, 108, 240);
    public static readonly Color LavenderSoft = Color.FromBytes(236, 230, 255);
    public static readonly Color Pink = Color.FromBytes(255, 143, 184);
    public static readonly Color PinkSoft = Color.FromBytes(255, 228, 238);
    public static readonly Color Mint = Color.FromBytes(104, 206, 176);
    public static readonly Color MintSoft = Color.FromBytes(220, 246, 237);
    public static readonly Color Peach = Color.FromBytes(255, 182, 129);
    public static readonly Color PeachSoft = Color.FromBytes(255, 238, 222);
    public static readonly Color Sky = Color.FromBytes(120, 176, 250);
    public static readonly Color SkySoft = Color.FromBytes(226, 238, 255);
    public static readonly Color Gold = Color.FromBytes(255, 196, 61);

    /// <summary>The veil under a prompt: dark enough to say "answer this first", light enough to keep the scene in view.</summary>
    public static readonly Color Dim = Ink.WithAlpha(0.45f);

    public static readonly Color Shadow = Ink.WithAlpha(0.10f);

    public const int CardRadius = 56;
    public const int PillRadius = 60;
    public const float ButtonHeight = 120;

    public const float TitleSize = 54;
    public const float BodySize = 38;
    public const float ButtonTextSize = 40;
    public const float CaptionSize = 32;
}
