namespace Kestrova.Engine;

/// <summary>A sound. The engine has no audio output yet, so a clip is its name and length.</summary>
public sealed class AudioClip(string name, float lengthSeconds)
{
    public string Name { get; } = name;
    public float Length { get; } = lengthSeconds;
}
