namespace Kestrova.Skeleton;

/// <summary>What an animation's values are blended with.</summary>
public enum MixBlend
{
    /// <summary>With the setup pose: the lowest track starts every frame from it.</summary>
    Setup,
    /// <summary>With the current pose, so a higher track can override part of a lower one.</summary>
    Replace,
}
