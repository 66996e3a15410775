using Kestrova.Engine.Rendering;

namespace Kestrova.Skeleton;

/// <summary>A skin whose pictures all come from one new texture, with the atlas that describes it.</summary>
public sealed record RepackedSkin(Skin Skin, Atlas Atlas, Texture2D Texture)
{
    public AtlasPage Page => Atlas.Pages[0];
}
