namespace Kestrova.Avatar.Tests.Data;

/// <summary>The local cloud's clock held at one instant, so that its answers about time can be checked exactly.</summary>
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
