namespace Kestrova.Engine.Rendering;

/// <summary>
/// A window's frame is recorded before anything of it goes to GL. When it is the frame already shown —
/// the same commands on the same textures and versions with the same geometry and clips, each target
/// cleared before it is drawn into so that drawing it again would give the same pixels — nothing is sent,
/// and the window need not swap. Software GL pays for every frame it draws, an idle one included. A frame
/// that differs is drawn only where it does (RaylibRenderer.Damage.cs).
/// </summary>
public sealed partial class RaylibRenderer
{
    private DrawList<RaylibTexture> frame = new(), shown = new();
    private readonly HashSet<RaylibTexture> cleared = [];
    private bool recording, shownValid, submittedEarly;
    private int submitted;

    /// <summary>Starts recording a frame aimed at the screen.</summary>
    public void BeginFrame()
    {
        ThrowIfDisposed();
        if (recording) throw new InvalidOperationException("a frame is already being recorded");
        ExecuteSetTarget(screen);
        frame.Reset();
        submitted = 0;
        submittedEarly = false;
        recording = true;
        frame.AddTarget(screen, Whole(screen), screen.Version);
    }

    /// <summary>
    /// Ends the recorded frame: false after sending it to GL, true when it is the frame the screen already
    /// holds (or differs from it only where nothing shows) and nothing was sent. Either way the renderer then draws to the screen, unrecorded.
    /// </summary>
    public bool EndFrame()
    {
        if (!recording) throw new InvalidOperationException("no frame is being recorded");
        recording = false;
        bool whole = RedrawsEverything(frame);
        if (!submittedEarly && shownValid && whole && frame.SameAs(shown))
        {
            changedLastFrame = false;
            frame.Reset();
            ExecuteSetTarget(screen);
            return true;
        }
        bool nothingDrawn = false;
        if (submittedEarly || !shownValid || !whole || !TrySubmitDamage(out nothingDrawn))
        {
            Submit();
            ScreenPixelsDrawn += (long)screen.Width * screen.Height;
            screenChangedWhole = true;
            // Nothing checked that the underlay still holds the first commands of what is shown.
            underlayCommands = 0;
            changedLastFrame = true;
        }
        (frame, shown) = (shown, frame);
        frame.Reset();
        shownValid = whole;
        ExecuteSetTarget(screen);
        return nothingDrawn;
    }

    /// <summary>Sends what the frame recorded so far, for work that needs GL to be up to date now (uploads, reads, frees).</summary>
    private void SubmitRecorded()
    {
        if (!recording || submitted == frame.Count) return;
        var (target, wanted) = (current, clip);
        Submit();
        submittedEarly = true;
        // The recording goes on where it was.
        if (!ReferenceEquals(current, target)) ExecuteSetTarget((RaylibRenderTarget)target);
        clip = wanted;
        if (begun)
        {
            Flush();
            ApplyClip();
        }
    }

    private void Submit()
    {
        for (; submitted < frame.Count; submitted++)
        {
            var command = frame[submitted];
            switch (command.Kind)
            {
                case DrawKind.Target:
                    ExecuteSetTarget((RaylibRenderTarget)command.Surface!);
                    break;
                case DrawKind.Clear:
                    ExecuteClear(command.Word);
                    break;
                default:
                    RectInt? wanted = command.Area == Whole(current) ? null : command.Area;
                    if (wanted != clip)
                    {
                        clip = wanted;
                        if (begun)
                        {
                            Flush();
                            ApplyClip();
                        }
                    }
                    ExecuteDraw(command.Surface, frame.Vertices(command), frame.Indices(command), command.Blend);
                    break;
            }
        }
    }

    /// <summary>True when every target the frame draws into is cleared first, so its pixels owe nothing to earlier frames.</summary>
    private bool RedrawsEverything(DrawList<RaylibTexture> commands)
    {
        cleared.Clear();
        RaylibTexture? target = null;
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            if (command.Kind == DrawKind.Target) target = command.Surface;
            else if (command.Kind == DrawKind.Clear) cleared.Add(target!);
            else if (!cleared.Contains(target!)) return false;
        }
        return true;
    }

    /// <summary>Drawing outside a recorded frame changes pixels no frame's list knows of.</summary>
    private void DrawnOutsideFrames(RaylibRenderTarget target)
    {
        target.Version++;
        if (ReferenceEquals(target, screen)) shownValid = false;
    }

    private static RectInt Whole(RaylibTexture target) => new(0, 0, target.Width, target.Height);
}
