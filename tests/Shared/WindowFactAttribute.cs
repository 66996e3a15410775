using Kestrova.Engine.Window;

namespace Kestrova.Testing;

/// <summary>A test that opens a native window; skipped where there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.HasDisplay) Skip = "no display (set DISPLAY, or run under xvfb-run)";
    }
}

/// <summary>A table of cases that each open a native window; skipped where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowHost.HasDisplay) Skip = "no display (set DISPLAY, or run under xvfb-run)";
    }
}
