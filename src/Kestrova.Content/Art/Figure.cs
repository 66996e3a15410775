using SkiaSharp;

namespace Kestrova.Content.Art;

/// <summary>
/// Landmarks of the figure in the design canvas. Every family draws against these, which is what
/// makes a hat sit on any head and a sleeve on any arm.
/// </summary>
public static class Figure
{
    public const float CX = 260;

    public const float SkullTop = 118;
    public const float HeadCY = 238;
    public const float HeadHalfWidth = 106;
    public const float Chin = 350;
    public const float EyeY = 262;
    public const float EyeDX = 46;
    public const float BrowY = 222;
    public const float NoseY = 294;
    public const float MouthY = 318;
    public const float EarY = 262;
    public const float EarDX = 102;

    public const float NeckTop = 330;
    public const float NeckBottom = 384;
    public const float NeckHalfWidth = 22;

    public const float ShoulderY = 384;
    public const float ShoulderHalfWidth = 68;
    public const float WaistY = 482;
    public const float WaistHalfWidth = 54;
    public const float HipY = 530;
    public const float HipHalfWidth = 64;

    // Arms hang a little away from the body so sleeves have room; "l" is the viewer's left.
    public static readonly SKPoint ShoulderL = new(185, 400);
    public static readonly SKPoint ElbowL = new(174, 468);
    public static readonly SKPoint WristL = new(169, 532);
    public const float UpperArmRadius = 19;
    public const float LowerArmRadius = 16;

    public static readonly SKPoint HipJointL = new(228, 526);
    public static readonly SKPoint KneeL = new(226, 640);
    public static readonly SKPoint AnkleL = new(225, 742);
    public const float UpperLegRadius = 28;
    public const float LowerLegRadius = 21;
    public const float FootBottom = 774;

    public static SKPoint ShoulderR => Shapes.M(ShoulderL);
    public static SKPoint ElbowR => Shapes.M(ElbowL);
    public static SKPoint WristR => Shapes.M(WristL);
    public static SKPoint HipJointR => Shapes.M(HipJointL);
    public static SKPoint KneeR => Shapes.M(KneeL);
    public static SKPoint AnkleR => Shapes.M(AnkleL);
}
