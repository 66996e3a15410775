using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.Channels;

/// <summary>
/// Turns channel lines into jobs, on the main thread. A line is a host message
/// {"object", "method", "arg"}, a sign-in handover {"auth": {...}}, or a driver command {"cmd": ...}.
/// A line that is not understood changes nothing and gets an error reply.
/// </summary>
public sealed class ChannelSession(ChannelHooks hooks)
{
    // A key given twice would leave the line's meaning to chance: such a line is refused whole.
    private static readonly JsonDocumentOptions LineOptions = new() { MaxDepth = 16, AllowDuplicateProperties = false };

    public DriverJob Handle(string line)
    {
        if (string.IsNullOrWhiteSpace(line)) return DriverJob.Done(ChannelReply.Error("an empty line is not a command"));
        JsonObject obj;
        try
        {
            obj = JsonNode.Parse(line, documentOptions: LineOptions) as JsonObject
                ?? throw new ChannelException("a line must be a JSON object");
        }
        catch (JsonException ex)
        {
            return DriverJob.Done(ChannelReply.Error("not JSON: " + ex.Message));
        }
        catch (ChannelException ex)
        {
            return DriverJob.Done(ChannelReply.Error(ex.Message));
        }

        try
        {
            if (obj.ContainsKey("cmd")) return Command(obj);
            if (obj.ContainsKey("auth")) return SignIn(obj["auth"] as JsonObject ?? throw new ChannelException("\"auth\" must be an object"));
            if (obj.ContainsKey("object")) return HostMessage(obj);
            throw new ChannelException("a line needs \"cmd\", \"object\" or \"auth\"");
        }
        catch (ChannelException ex)
        {
            return DriverJob.Done(ChannelReply.Error(ex.Message));
        }
    }

    private static DriverJob HostMessage(JsonObject o)
    {
        var target = Text(o, "object");
        var method = Text(o, "method");
        var arg = o["arg"] is null ? "" : Text(o, "arg");
        return HostBridge.Deliver(target, method, arg) switch
        {
            HostDelivery.Delivered => DriverJob.Done(ChannelReply.Ok()),
            HostDelivery.ObjectNotFound => DriverJob.Done(ChannelReply.Error($"no object \"{target}\" receives host messages")),
            HostDelivery.MethodNotFound => DriverJob.Done(ChannelReply.Error($"\"{target}\" has no method \"{method}\"")),
            _ => DriverJob.Done(ChannelReply.Error($"{target}.{method} failed")),
        };
    }

    private DriverJob SignIn(JsonObject auth)
    {
        if (hooks.SignIn == null) throw new ChannelException("this program takes no sign-in");
        var task = hooks.SignIn(auth);
        return new WaitForTaskJob(task);
    }

    private DriverJob Command(JsonObject o)
    {
        var cmd = Text(o, "cmd");
        switch (cmd)
        {
            case "frames":
                return new FramesJob(Int(o, "n", 1, 100_000), () => ChannelReply.Ok(("frame", GameTime.FrameCount)));
            case "tap":
                return Tap(Text(o, "target"));
            case "drag":
                return Drag(o);
            case "type":
                return TypeText(Text(o, "text"));
            case "key":
                return PressKey(Text(o, "key"), o["shift"] is not null && Bool(o, "shift"));
            case "active":
            {
                var found = DriverTargets.Find(Text(o, "target"), includeHidden: true);
                return DriverJob.Done(ChannelReply.Ok(("active", found?.ActiveInHierarchy ?? false), ("exists", found != null)));
            }
            case "text":
            {
                var found = DriverTargets.Find(Text(o, "target"), includeHidden: true)
                    ?? throw new ChannelException($"no object \"{Text(o, "target")}\"");
                var text = DriverTargets.TextOf(found) ?? throw new ChannelException($"\"{found.Path}\" shows no text");
                return DriverJob.Done(ChannelReply.Ok(("text", text)));
            }
            case "wait":
                return Wait(o);
            case "tree":
                return DriverJob.Done(ChannelReply.Ok(("tree", SceneTreeDump.Dump())));
            case "screenshot":
            {
                var path = Text(o, "path");
                hooks.Screenshot(path);
                return DriverJob.Done(ChannelReply.Ok(("path", Path.GetFullPath(path))));
            }
            case "scene":
                return DriverJob.Done(ChannelReply.Ok(("scene", SceneManager.ActiveSceneName)));
            case "resize":
                return Resize(o);
            case "quit":
                hooks.Quit();
                return DriverJob.Done(ChannelReply.Ok());
            default:
                throw new ChannelException($"unknown command \"{cmd}\"");
        }
    }

    /// <summary>
    /// Presses a control as a finger would: one frame first, so a control that appeared in the last frame
    /// has started and been laid out, then down and up at its centre, then two frames for the UI to act.
    /// </summary>
    private static DriverJob Tap(string name)
    {
        DriverTargets.FindShown(name);
        string path = "";
        return new StepsJob(Steps(), () => ChannelReply.Ok(("target", path)));

        IEnumerator<bool> Steps()
        {
            yield return true;
            var target = DriverTargets.FindShown(name);
            path = target.Path;
            var at = DriverTargets.ScreenCentre(target);
            PointerInput.Down(at);
            PointerInput.Up(at);
            yield return true;
        }
    }

    /// <summary>Types characters as a keyboard would, into whatever has the focus; answers after the frame that took them.</summary>
    private static DriverJob TypeText(string text)
    {
        if (text.Length > 4096) throw new ChannelException("\"text\" is longer than 4096 characters");
        foreach (var c in text) Input.InjectCharacter(c);
        return new FramesJob(2, () => ChannelReply.Ok());
    }

    /// <summary>Presses and releases one key (with Shift held when asked), a frame apart, as a finger on a keyboard.</summary>
    private static DriverJob PressKey(string name, bool shift)
    {
        // "ctrl+shift+z": modifiers before the key, held around it as fingers hold them.
        bool ctrl = false;
        var parts = name.Split('+');
        if (parts.Length > 1 && parts[^1].Length > 0)
        {
            foreach (var modifier in parts[..^1])
            {
                if (modifier.Equals("ctrl", StringComparison.OrdinalIgnoreCase) || modifier.Equals("control", StringComparison.OrdinalIgnoreCase)) ctrl = true;
                else if (modifier.Equals("shift", StringComparison.OrdinalIgnoreCase)) shift = true;
                else throw new ChannelException($"unknown modifier \"{modifier}\" in \"{name}\"; modifiers are ctrl and shift");
            }
            name = parts[^1];
        }
        if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key) || int.TryParse(name, out _))
            throw new ChannelException($"unknown key \"{name}\"; keys are named as Tab, Enter, Space, Escape, Backspace, Delete, Left, Right, Home, End, " +
                "A–Z, Digit0–Digit9");
        return new StepsJob(Steps(), () => ChannelReply.Ok(("key", key.ToString())));

        IEnumerator<bool> Steps()
        {
            if (ctrl) Input.InjectKey(Key.Control, true);
            if (shift) Input.InjectKey(Key.Shift, true);
            Input.InjectKey(key, true);
            yield return true;
            Input.InjectKey(key, false);
            if (shift) Input.InjectKey(Key.Shift, false);
            if (ctrl) Input.InjectKey(Key.Control, false);
            yield return true;
        }
    }

    private static DriverJob Wait(JsonObject o)
    {
        var target = Text(o, "target");
        int limit = o["frames"] is null ? 600 : Int(o, "frames", 1, 1_000_000);
        if (o["text"] is not null)
        {
            var want = Text(o, "text");
            return new WaitJob(() => DriverTargets.Find(target, includeHidden: true) is { } f && DriverTargets.TextOf(f) == want,
                limit, $"\"{target}\" reading \"{want}\"");
        }
        bool active = o["active"] is null || Bool(o, "active");
        return new WaitJob(() => (DriverTargets.Find(target)?.ActiveInHierarchy ?? false) == active,
            limit, $"\"{target}\" becoming {(active ? "shown" : "hidden")}");
    }

    /// <summary>Resizes the window as a person dragging its edge would; answers once the frame has the new size.</summary>
    private DriverJob Resize(JsonObject o)
    {
        if (o["size"] is not JsonArray { Count: 2 } a || a[0] is not JsonValue x || a[1] is not JsonValue y
            || !x.TryGetValue<int>(out var width) || !y.TryGetValue<int>(out var height)
            || width < MinWindowSide || height < MinWindowSide || width > MaxWindowSide || height > MaxWindowSide)
            throw new ChannelException($"\"size\" must be [width, height], whole numbers from {MinWindowSide} to {MaxWindowSide}");
        if (hooks.Resize is not { } resize) throw new ChannelException("only a window can be resized; this run is headless");
        resize.To(width, height);
        return new StepsJob(Steps(), () => ChannelReply.Ok(("size", new JsonArray(width, height))));

        // The frame takes the window's size at its start: one frame after the window has it, the screen shows it.
        IEnumerator<bool> Steps()
        {
            for (int waited = 0; resize.Size() != (width, height); waited++)
            {
                if (waited >= ResizeFrames) throw new ChannelException($"the window did not become {width}x{height} within {ResizeFrames} frames");
                yield return true;
            }
            yield return true;
        }
    }

    private const int ResizeFrames = 120;

    private const int MinWindowSide = 240;
    private const int MaxWindowSide = 8192;

    private static DriverJob Drag(JsonObject o)
    {
        Vector2 from = o["from"] is null ? DriverTargets.ScreenCentre(DriverTargets.FindShown(Text(o, "target"))) : Point(o, "from");
        Vector2 to = o["to"] is not null ? Point(o, "to")
            : o["by"] is not null ? from + Point(o, "by")
            : throw new ChannelException("\"drag\" needs \"to\" or \"by\"");
        int steps = o["steps"] is null ? 8 : Int(o, "steps", 1, 600);
        return new StepsJob(Moves(), () => ChannelReply.Ok());

        IEnumerator<bool> Moves()
        {
            PointerInput.Down(from);
            yield return true;
            for (int i = 1; i <= steps; i++)
            {
                PointerInput.Move(Vector2.Lerp(from, to, i / (float)steps));
                yield return true;
            }
            PointerInput.Up(to);
            yield return true;
        }
    }

    private static string Text(JsonObject o, string key)
    {
        string? s;
        try
        {
            if (o[key] is not JsonValue v || !v.TryGetValue(out s)) throw new ChannelException($"\"{key}\" must be a text");
        }
        catch (InvalidOperationException)
        {
            // The parser keeps \ud800 escapes to the end; the text is refused before it reaches a name or a path.
            throw new ChannelException($"\"{key}\" holds half of a UTF-16 surrogate pair, which is not text");
        }
        return s;
    }

    private static bool Bool(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw new ChannelException($"\"{key}\" must be true or false");

    private static int Int(JsonObject o, string key, int min, int max)
    {
        if (o[key] is JsonValue v && v.TryGetValue<int>(out var n) && n >= min && n <= max) return n;
        throw new ChannelException($"\"{key}\" must be a whole number from {min} to {max}");
    }

    private static Vector2 Point(JsonObject o, string key)
    {
        if (o[key] is JsonArray { Count: 2 } a && a[0] is JsonValue x && a[1] is JsonValue y
            && x.TryGetValue<double>(out var px) && y.TryGetValue<double>(out var py) && double.IsFinite(px) && double.IsFinite(py))
            return new Vector2((float)px, (float)py);
        throw new ChannelException($"\"{key}\" must be [x, y] in screen pixels");
    }

    private sealed class WaitForTaskJob(Task<string?> task) : DriverJob
    {
        public override void AfterFrame()
        {
            if (!task.IsCompleted) return;
            var error = task.IsCompletedSuccessfully ? task.Result : "sign-in failed";
            Reply = error == null ? ChannelReply.Ok() : ChannelReply.Error(error);
        }
    }
}

/// <summary>What the channel needs of the program around it.</summary>
public sealed class ChannelHooks
{
    public required Action<string> Screenshot { get; init; }
    public required Action Quit { get; init; }

    /// <summary>Signs the host's user in; the task answers null on success or a message without secrets.</summary>
    public Func<JsonObject, Task<string?>>? SignIn { get; init; }

    /// <summary>The window to resize; null when there is none.</summary>
    public WindowResize? Resize { get; init; }
}

/// <summary>Resizes the window, and tells the size it has now.</summary>
public sealed record WindowResize(Action<int, int> To, Func<(int Width, int Height)> Size);
