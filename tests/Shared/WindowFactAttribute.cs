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
