using RL = Raylib_cs;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// A recorded frame that differs from the shown one goes to GL only where it differs. Every target keeps its
/// picture between frames (the screen is a target of its own, copied to the window once a frame), so the
/// screen is drawn again only inside the damaged rectangles, each command scissored to them in order; another
/// target whose commands are the ones that made its picture is not drawn at all, and one whose commands
/// changed is drawn whole and counts as changed wherever it is sampled. Software GL pays for every pixel it
/// fills: an idle animation then costs the avatar's rectangle instead of the window.
/// </summary>
public sealed partial class RaylibRenderer
{
    // Damage covering more of the screen than this is drawn as a whole: the scissored passes then cost more
    // draw calls than the pixels they spare.
    private const double MaxDamagedShare = 0.6;

    private readonly List<int> shownScreen = [], frameScreen = [];
    private readonly Dictionary<RaylibTexture, TargetCommands> shownTargets = [], frameTargets = [];
    private readonly Stack<TargetCommands> spareLists = new();
    private readonly HashSet<RaylibTexture> changedTargets = [];
    private readonly List<RectInt> damage = [];
    // The screen's pixels after its first underlayCommands commands (a still background under a moving avatar),
    // copied into each damaged rectangle instead of drawing those commands again; unused while 0.
    private RaylibRenderTarget? underlay;
    private int underlayCommands;
    private bool changedLastFrame;

    private readonly List<RectInt> screenChange = [];
    private bool screenChangedWhole = true;

    /// <summary>
    /// The rectangles of the screen that the last frame sent to GL can have changed; null when it may have changed any
    /// pixel (a frame drawn whole). A frame that sent nothing leaves it as it was.
    /// </summary>
    internal IReadOnlyList<RectInt>? LastScreenChange => screenChangedWhole ? null : screenChange;

    /// <summary>Pixels of the screen sent to GL so far: a whole frame adds the screen, a partial one its damage.</summary>
    public long ScreenPixelsDrawn { get; private set; }

    /// <summary>Makes the next frame draw whole, whatever it records: the window was resized, restored or refocused.</summary>
    public void ForgetShownFrame() => shownValid = false;

    /// <summary>
    /// Draws the recorded frame over the shown one where it differs; false when the damage is most of the screen
    /// and the frame is better drawn whole.
    /// </summary>
    private bool TrySubmitDamage(out bool nothingDrawn)
    {
        nothingDrawn = false;
        Split(shown, shownScreen, shownTargets);
        Split(frame, frameScreen, frameTargets);
        changedTargets.Clear();
        foreach (var (target, commands) in frameTargets)
            if (!shownTargets.TryGetValue(target, out var before) || !SameCommands(before, commands)) changedTargets.Add(target);
        int same = DrawDamage.Between(shown, new PickedCommands(shownScreen), frame, new PickedCommands(frameScreen), damage, changedTargets);
        if (DrawDamage.Area(damage) > MaxDamagedShare * screen.Width * screen.Height) return false;
        ScreenPixelsDrawn += DrawDamage.Area(damage);
        screenChange.Clear();
        screenChange.AddRange(damage);
        screenChangedWhole = false;
        nothingDrawn = damage.Count == 0 && changedTargets.Count == 0;
        bool changedBefore = changedLastFrame;
        changedLastFrame = damage.Count > 0;

        int fromUnderlay = 0;
        if (damage.Count > 0 && underlayCommands > 0 && same >= underlayCommands && underlay is { } kept && kept.Width == screen.Width
            && kept.Height == screen.Height)
            fromUnderlay = underlayCommands;
        else if (damage.Count > 0 && changedBefore && same > 0)
        {
            // A second change in a row past the same commands: worth keeping their picture once.
            KeepUnderlay(same);
            fromUnderlay = same;
        }
        else underlayCommands = 0;
        if (fromUnderlay > 0) CopyUnderlay();

        RaylibRenderTarget? at = null;
        int screenCommand = 0;
        for (submitted = 0; submitted < frame.Count; submitted++)
        {
            var command = frame[submitted];
            if (command.Kind == DrawKind.Target)
            {
                at = (RaylibRenderTarget)command.Surface!;
                continue;
            }
            bool onScreen = ReferenceEquals(at, screen);
            if (!onScreen && !changedTargets.Contains(at!)) continue;
            if (!ReferenceEquals(current, at)) ExecuteSetTarget(at!);
            if (!onScreen)
            {
                Execute(command, command.Area);
                continue;
            }
            if (screenCommand++ < fromUnderlay) continue;
            var bounds = frame.Bounds(submitted);
            foreach (var rectangle in damage)
            {
                // Scissored to what the draw can change: its picture's empty margin would leave the pixels beside it as they are.
                if (!bounds.Intersect(rectangle).IsEmpty) Execute(command, command.Reach.Intersect(rectangle));
            }
        }
        return true;
    }

    /// <summary>Draws the screen's first <paramref name="count"/> commands of the frame into the underlay.</summary>
    private void KeepUnderlay(int count)
    {
        if (underlay is not { } kept || kept.Width != screen.Width || kept.Height != screen.Height)
        {
            underlay?.Dispose();
            underlay = kept = (RaylibRenderTarget)CreateRenderTarget(screen.Width, screen.Height);
        }
        ExecuteSetTarget(kept);
        // They sample no target drawn again this frame (such a draw differs), so they can run before the rest.
        for (int i = 0; i < count; i++) Execute(frame[frameScreen[i]], frame[frameScreen[i]].Area);
        underlayCommands = count;
    }

    /// <summary>Puts the underlay's pixels into every damaged rectangle of the screen.</summary>
    private void CopyUnderlay()
    {
        ExecuteSetTarget(screen);
        BeginTargetPass();
        Flush();
        // The scissor limits copies too.
        RL.Rlgl.DisableScissorTest();
        foreach (var rectangle in damage) GlBlit.Between(underlay!, screen, rectangle);
        ApplyClip();
    }

    /// <summary>Runs one clear or draw of the frame limited to <paramref name="area"/> of its target.</summary>
    private void Execute(in DrawCommand<RaylibTexture> command, RectInt area)
    {
        RectInt? wanted = area == Whole(current) ? null : area;
        if (wanted != clip)
        {
            clip = wanted;
            if (begun)
            {
                Flush();
                ApplyClip();
            }
        }
        if (command.Kind == DrawKind.Clear) ExecuteClear(command.Word, withinClip: wanted != null);
        else ExecuteDraw(command.Surface, frame.Vertices(command), frame.Indices(command), command.Blend);
    }

    /// <summary>Sorts the commands of a frame by target: the screen's in one list, every other target's in its own.</summary>
    private void Split(DrawList<RaylibTexture> commands, List<int> onScreen, Dictionary<RaylibTexture, TargetCommands> others)
    {
        onScreen.Clear();
        foreach (var list in others.Values)
        {
            list.Indices.Clear();
            spareLists.Push(list);
        }
        others.Clear();
        RaylibTexture? at = null;
        int version = 0;
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            if (command.Kind == DrawKind.Target) (at, version) = (command.Surface, command.Version);
            else if (ReferenceEquals(at, screen)) onScreen.Add(i);
            else
            {
                if (!others.TryGetValue(at!, out var list)) others[at!] = list = spareLists.Count > 0 ? spareLists.Pop() : new TargetCommands();
                // Drawn into outside the frames in between: its pixels are no longer what its commands made.
                if (list.Indices.Count == 0) list.Version = version;
                else if (list.Version != version) list.Version = -1;
                list.Indices.Add(i);
            }
        }
    }

    /// <summary>Whether a target's commands in the frame are the ones that made the picture it holds.</summary>
    private bool SameCommands(TargetCommands shownCommands, TargetCommands frameCommands)
    {
        if (shownCommands.Version != frameCommands.Version || frameCommands.Version < 0) return false;
        var (before, now) = (shownCommands.Indices, frameCommands.Indices);
        if (before.Count != now.Count) return false;
        for (int i = 0; i < now.Count; i++)
        {
            if (!frame.Same(now[i], shown, before[i])) return false;
            // A draw sampling a target drawn again this frame may see other pixels through the same commands.
            if (frame[now[i]].Surface is { } source && changedTargets.Contains(source)) return false;
        }
        return true;
    }

    /// <summary>The commands of one target in a frame, and the version its pixels had when they came.</summary>
    private sealed class TargetCommands
    {
        public List<int> Indices { get; } = [];
        public int Version { get; set; }
    }
}
