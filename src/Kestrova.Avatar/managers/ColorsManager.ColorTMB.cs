using Kestrova.Engine;

public partial class ColorsManager
{
    /// <summary>The three colours of one choice; only <see cref="Bottom"/> reaches the avatar.</summary>
    public readonly record struct ColorTMB(Color Top, Color Mid, Color Bottom);
}
