using System.Numerics;
using Kestrova.Engine;

/// <summary>
/// The customisation scene's measures, in units of the 1080×1920 portrait canvas and, for the stage,
/// in world units (the stage camera shows 19.2 units from top to bottom, 100 canvas units each).
/// </summary>
public static class CharacterCustomSceneLayout
{
    public const float TopBarHeight = 150;

    /// <summary>The view over the avatar: tall for the whole figure, shorter when the sheet needs room and the avatar shows head and shoulders.</summary>
    public const float ViewFullBodyHeight = 1010;
    public const float ViewHalfBodyHeight = 760;

    public const float TabRowHeight = 150;
    public const float ToolRowHeight = 96;

    public const float StageCameraSize = 9.6f;

    /// <summary>Where the avatar's feet stand and how large it is in each framing.</summary>
    public static readonly Vector3 FullBodyPosition = new(0, -0.2f, 0);
    public const float FullBodyScale = 1.05f;
    public static readonly Vector3 HalfBodyPosition = new(0, -3.3f, 0);
    public const float HalfBodyScale = 1.5f;

    /// <summary>The photo framings at scale 1: the whole figure, and the head (the top third).</summary>
    public static readonly Vector2 FullBodyShotCentre = new(0, 3.6f);
    public const float FullBodyShotSize = 3.9f;
    public static readonly Vector2 HeadShotCentre = new(0, 5.9f);
    public const float HeadShotSize = 1.4f;
    public const int FullBodyPhotoPixels = 640;
    public const int HeadPhotoPixels = 320;

    public const int ItemColumns = 4;
    public static readonly Vector2 ItemCell = new(226, 276);
    public const float ItemSpacing = 22;
    public const int PaletteColumns = 6;
    public static readonly Vector2 PaletteCell = new(128, 128);

    public static readonly Color StageTop = Color.FromBytes(253, 236, 244);
    public static readonly Color StageBottom = Color.FromBytes(228, 234, 255);

    /// <summary>World layer of the stage's scenery, which the photo cameras leave out.</summary>
    public const int SceneryLayer = 1;
}
