using Kestrova.Engine;

namespace Kestrova.Avatar.Tests.Avatar;

/// <summary>Notes every frame in which its object was switched on.</summary>
public sealed class ActiveFrameProbe : Component
{
    public List<int> Frames { get; } = new();

    protected override void Update() => Frames.Add(GameTime.FrameCount);
}
