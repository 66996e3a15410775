using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.Channels;

/// <summary>Finds what a driver command names: a path ("Canvas/Panel/Btn") or the first shown object of a name.</summary>
public static class DriverTargets
{
    public static SceneObject? Find(string target, bool includeHidden = false)
    {
        if (string.IsNullOrWhiteSpace(target)) throw new ChannelException("\"target\" must name an object");
        return SceneObject.Find(target, includeInactive: includeHidden);
    }

    public static SceneObject FindShown(string target) =>
        Find(target) ?? throw new ChannelException($"no shown object \"{target}\"");

    /// <summary>The middle of the object's rectangle on screen, where a finger would press it.</summary>
    public static Vector2 ScreenCentre(SceneObject obj)
    {
        if (obj.Transform is not RectTransform rect)
            throw new ChannelException($"\"{obj.Path}\" is not on a canvas; it has no place on screen to press");
        // A control made this frame has not been laid out yet; a finger would aim at where it will be drawn.
        rect.Canvas?.ForceUpdate();
        var r = rect.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) throw new ChannelException($"\"{obj.Path}\" has no size on screen");
        return r.Center;
    }

    public static string? TextOf(SceneObject obj) =>
        obj.GetComponent<TextLabel>()?.Text ?? obj.GetComponentInChildren<TextLabel>(includeInactive: true)?.Text;
}
