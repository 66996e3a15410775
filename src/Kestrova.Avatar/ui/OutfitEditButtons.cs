using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// The undo and redo buttons of the top bar and the compare button: each follows what the history can
/// do now, and compare shows the opened outfit for as long as it is held.
/// </summary>
public class OutfitEditButtons : Component
{
    public const string BtnUndoName = "BtnUndo";
    public const string BtnRedoName = "BtnRedo";
    public const string BtnCompareName = "BtnCompare";

    public Button? BtnUndo;
    public Button? BtnRedo;
    public Button? BtnCompare;
    public Button? BtnRandom;

    /// <summary>Where the dice come from; a test sets a seeded one.</summary>
    public Random Dice = new();

    private Task randomizing = Task.CompletedTask;

    private OutfitHistory? history;

    protected override void Start()
    {
        BtnUndo?.OnClick.AddListener(() => History()?.Undo());
        BtnRedo?.OnClick.AddListener(() => History()?.Redo());
        BtnRandom?.OnClick.AddListener(Randomize);
        if (BtnCompare != null && BtnCompare.GetComponent<CompareHold>() == null) BtnCompare.SceneObject.AddComponent<CompareHold>();
        Refresh();
    }

    protected override void Update()
    {
        // The history is made with the scene but may be replaced; follow whichever is live.
        if (History() is { } live && !ReferenceEquals(live, history))
        {
            if (history != null) history.Changed -= Refresh;
            history = live;
            history.Changed += Refresh;
            Refresh();
        }
    }

    protected override void OnDestroy()
    {
        if (history != null) history.Changed -= Refresh;
    }

    /// <summary>One randomise at a time: a second press while the first still loads is dropped.</summary>
    public void Randomize()
    {
        if (!randomizing.IsCompleted || History() is { IsComparing: true }) return;
        randomizing = RandomizeLogged();
    }

    private async Task RandomizeLogged()
    {
        try
        {
            await OutfitRandomizer.Randomize(Dice);
        }
        catch (Exception e)
        {
            Log.Warning("The random outfit could not be put on: " + e.Message);
        }
    }

    private void Refresh()
    {
        var live = History();
        if (BtnUndo is { IsDestroyed: false } undo) undo.Interactable = live?.CanUndo == true;
        if (BtnRedo is { IsDestroyed: false } redo) redo.Interactable = live?.CanRedo == true;
        if (BtnCompare is { IsDestroyed: false } compare) compare.Interactable = live != null && (live.CanCompare || live.IsComparing);
    }

    private static OutfitHistory? History() => OutfitHistory.GetInstance();
}

/// <summary>Holding the button shows the outfit as opened; letting go, or the pointer leaving it pressed, shows the edit again.</summary>
public class CompareHold : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData e)
    {
        if (GetComponent<Button>() is { Interactable: true }) OutfitHistory.GetInstance()?.BeginCompare();
    }

    public void OnPointerUp(PointerEventData e) => OutfitHistory.GetInstance()?.EndCompare();

    protected override void OnDisable() => OutfitHistory.GetInstance()?.EndCompare();
}
