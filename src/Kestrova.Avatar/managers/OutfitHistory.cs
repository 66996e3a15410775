using Kestrova.Engine;

/// <summary>
/// Undo and redo of the outfit edits of one visit of the customisation screen, and the outfit as it was
/// opened for comparing. Each edit leaves the outfit as it stood before it on the undo list; the list
/// starts empty when the screen opens and again after a save, so an undo never goes past the outfit the
/// cloud holds. Main thread only.
/// </summary>
public sealed class OutfitHistory : SingletonMono<OutfitHistory>
{
    /// <summary>The oldest steps go first past this many, so a long session does not grow without end.</summary>
    public const int MaxSteps = 500;

    private readonly LinkedList<OutfitSnapshot> undo = new();
    private readonly Stack<OutfitSnapshot> redo = new();
    private OutfitSnapshot? opened;
    private OutfitSnapshot? compared;
    private int editsRunning;

    /// <summary>Sent after every change of what undo, redo and compare can do.</summary>
    public event Action? Changed;

    public bool CanUndo => undo.Count > 0 && editsRunning == 0 && compared == null;

    public bool CanRedo => redo.Count > 0 && editsRunning == 0 && compared == null;

    /// <summary>True from the first edit after opening or saving: there is an outfit to compare with.</summary>
    public bool CanCompare => opened != null && editsRunning == 0;

    public bool IsComparing => compared != null;

    /// <summary>An edit is under way: its asset loads may still change what is selected and drawn.</summary>
    public bool IsEditing => editsRunning > 0;

    public int UndoCount => undo.Count;

    public int RedoCount => redo.Count;

    protected override void Start()
    {
        // The purchase answers from the cloud's thread; the history is the main thread's.
        EventBus.Register<PurchaseSucceedEvent>(_ => MainThreadController.Instance().Enqueue(Clear)).BindTo(SceneObject);
    }

    /// <summary>
    /// Opens an edit: the outfit as it stands now becomes the next undo step when the edit ends. Undo and
    /// redo wait while an edit runs, since its asset loads may still be changing the outfit.
    /// </summary>
    public static OutfitEdit BeginEdit() => new(GetInstance());

    public bool Undo() => Step(from: () => Pop(undo), to: redo.Push, can: CanUndo);

    public bool Redo() => Step(from: redo.Pop, to: PushUndo, can: CanRedo);

    /// <summary>Shows the outfit as opened until <see cref="EndCompare"/>; nothing before the first edit, as nothing differs.</summary>
    public bool BeginCompare()
    {
        if (!CanCompare || compared != null || opened == null) return false;
        compared = OutfitSnapshot.Take();
        if (compared == null) return false;
        opened.Restore();
        Changed?.Invoke();
        return true;
    }

    public void EndCompare()
    {
        if (compared is not { } edit) return;
        compared = null;
        edit.Restore();
        Changed?.Invoke();
    }

    /// <summary>Forgets every step: what is saved is the new opened outfit.</summary>
    public void Clear()
    {
        EndCompare();
        undo.Clear();
        redo.Clear();
        opened = null;
        Changed?.Invoke();
    }

    internal void EditStarted(OutfitSnapshot before)
    {
        EndCompare();
        editsRunning++;
        opened ??= before;
        Changed?.Invoke();
    }

    internal void EditEnded(OutfitSnapshot before)
    {
        editsRunning--;
        if (!IsDestroyed && OutfitSnapshot.Take() is { } after && after.Differs(before))
        {
            PushUndo(before);
            redo.Clear();
        }
        Changed?.Invoke();
    }

    private bool Step(Func<OutfitSnapshot> from, Action<OutfitSnapshot> to, bool can)
    {
        ThreadGuard.AssertMainThread(nameof(OutfitHistory));
        if (!can || OutfitSnapshot.Take() is not { } now) return false;
        var target = from();
        to(now);
        target.Restore();
        Changed?.Invoke();
        return true;
    }

    private void PushUndo(OutfitSnapshot snapshot)
    {
        undo.AddLast(snapshot);
        if (undo.Count > MaxSteps) undo.RemoveFirst();
    }

    private static OutfitSnapshot Pop(LinkedList<OutfitSnapshot> list)
    {
        var last = list.Last!.Value;
        list.RemoveLast();
        return last;
    }
}

/// <summary>One edit in progress; ending it records the step. Without a history (another scene) it records nothing.</summary>
public sealed class OutfitEdit : IDisposable
{
    private readonly OutfitHistory? history;
    private readonly OutfitSnapshot? before;
    private bool ended;

    internal OutfitEdit(OutfitHistory? history)
    {
        if (history is not { IsDestroyed: false } || OutfitSnapshot.Take() is not { } snapshot) return;
        this.history = history;
        before = snapshot;
        history.EditStarted(snapshot);
    }

    public void Dispose()
    {
        if (ended || history == null || before == null) return;
        ended = true;
        history.EditEnded(before);
    }
}
