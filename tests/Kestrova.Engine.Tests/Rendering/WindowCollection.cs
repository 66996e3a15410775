namespace Kestrova.Engine.Tests.Rendering;

/// <summary>Raylib keeps one window per process, so tests that open one never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Native window";
}
