using Kestrova.Engine.Window;

namespace Kestrova.Desktop.Hosting;

/// <summary>Hands the window's pointer events to the UI's pointer dispatcher.</summary>
internal static class WindowPointerBridge
{
    public static void Feed(FrameInput input)
    {
    }
}
