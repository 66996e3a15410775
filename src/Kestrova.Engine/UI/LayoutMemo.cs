namespace Kestrova.Engine.UI;

/// <summary>Sizes a layout element reported during one layout pass, so that each is asked once per pass and axis.</summary>
internal struct LayoutMemo
{
    public int StampX, StampY;
    public float MinX, PreferredX, FlexibleX;
    public float MinY, PreferredY, FlexibleY;

    public void Reset() => StampX = StampY = -1;
}
