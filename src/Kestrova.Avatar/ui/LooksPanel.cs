using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// The looks sheet over the item grid: the avatar's saved looks as cards, newest first, "Save this look", and
/// the prompts for a new look's name and for deleting one. A tap on a card wears the look as one outfit edit;
/// while it dresses, the busy dots show and further taps are ignored. After every change the sheet shows what
/// the cloud holds, read again. Escape, the close button or a tap on the backdrop closes it.
/// </summary>
public class LooksPanel : Component
{
    public const string PanelName = "LooksPanel";
    public const string BtnLooksName = "BtnLooks";
    public const string BtnSaveLookName = "BtnSaveLook";
    public const string BtnCloseLooksName = "BtnCloseLooks";
    public const string CardNamePrefix = "LookCard";
    public const string SaveCaption = "Save this look";
    public static readonly string FullCaption = $"{LooksStore.MaxLooks} looks: delete one first";
    public static readonly string FullToast = $"You have {LooksStore.MaxLooks} looks. Delete one to save another.";
    public const string SaveFailedToast = "The look could not be saved. Please try again.";
    public const string DeleteFailedToast = "The look could not be deleted. Please try again.";
    public const string ReadFailedNote = "Your looks could not be loaded.";
    public const string EmptyNote = "No looks yet. Save what your avatar wears to wear it again in one tap.";
    public const string LoadingNote = "Getting your looks…";
    public const float ToastSeconds = 2;

    public Button? Backdrop;
    public Button? BtnClose;
    public Button? BtnSave;
    public TextLabel? SaveCaptionText;
    public TextLabel? Note;
    public RectTransform? Grid;
    public ScrollRect? List;
    public LookCard? CardTemplate;
    public LookNamePrompt? NamePrompt;
    public DeleteLookPrompt? DeletePrompt;
    public ExportPNGCamera? PictureCamera;

    /// <summary>The avatar's scale sets the picture camera's size, so the picture keeps its framing at either zoom.</summary>
    public Transform? AvatarTransform;

    public float PictureShotSize = 3.9f;

    /// <summary>The sheet reaches up to the view over the avatar, whichever of its two heights it has.</summary>
    public RectTransform? Sheet;
    public RectTransform? View;

    private readonly List<LookCard> cards = [];
    private List<LooksRecord> looks = [];
    private int reads;

    public LooksStore Store { get; set; } = LooksStore.Instance;

    /// <summary>A look is being worn, saved or deleted: taps on the cards and buttons wait.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>The cloud's looks have been read since the sheet opened.</summary>
    public bool IsListed { get; private set; }

    public IReadOnlyList<LookCard> Cards => cards;

    /// <summary>The wearing or saving under way, for tests and benchmarks to wait on.</summary>
    public Task Work { get; private set; } = Task.CompletedTask;

    protected override void Awake()
    {
        Backdrop?.OnClick.AddListener(Close);
        BtnClose?.OnClick.AddListener(Close);
        BtnSave?.OnClick.AddListener(OnSaveClicked);
        EscapeAction.PressOnEscape(SceneObject, () => BtnClose);
    }

    protected override void LateUpdate()
    {
        if (Sheet is not { IsDestroyed: false } sheet || View is not { IsDestroyed: false } view || Transform is not RectTransform root) return;
        var screen = root.ScreenRect;
        var units = root.Rect.Height;
        if (screen.Height <= 0 || units <= 0) return;
        var height = (screen.YMax - view.ScreenRect.YMax) * units / screen.Height;
        if (MathF.Abs(sheet.SizeDelta.Y - height) > 0.5f) sheet.SizeDelta = sheet.SizeDelta with { Y = height };
    }

    public void Open()
    {
        ThreadGuard.AssertMainThread(nameof(Open));
        if (SceneObject.ActiveSelf) return;
        SceneObject.SetActive(true);
        IsListed = false;
        ShowNote(LoadingNote);
        _ = Reload();
    }

    public void Close()
    {
        NamePrompt?.Close();
        DeletePrompt?.Close();
        SceneObject.SetActive(false);
    }

    /// <summary>Reads the avatar's looks again and shows them; the last read started wins.</summary>
    public async Task Reload()
    {
        var read = ++reads;
        var (userId, avatarId) = AvatarIds();
        var listed = await Store.List(userId, avatarId);
        if (IsDestroyed || read != reads) return;
        IsListed = true;
        if (listed == null)
        {
            ShowCards([]);
            ShowNote(ReadFailedNote);
            return;
        }
        looks = listed;
        ShowCards(listed);
        ShowNote(listed.Count == 0 ? EmptyNote : null);
    }

    private void ShowCards(List<LooksRecord> shown)
    {
        foreach (var card in cards) SceneObject.Destroy(card.SceneObject);
        cards.Clear();
        if (Grid == null || CardTemplate == null) return;
        for (var i = 0; i < shown.Count; i++)
        {
            var look = shown[i];
            var card = SceneObject.Instantiate(CardTemplate.SceneObject, Grid.SceneObject, CardNamePrefix + i).GetComponent<LookCard>()!;
            card.SceneObject.SetActive(true);
            card.Show(look, LookOutfit.Contents(look));
            card.Card?.OnClick.AddListener(() => OnCardTapped(card));
            card.BtnDelete?.OnClick.AddListener(() => OnDeleteTapped(card));
            cards.Add(card);
            _ = card.LoadPicture(Store);
        }
        var full = shown.Count >= LooksStore.MaxLooks;
        if (SaveCaptionText != null) SaveCaptionText.Text = full ? FullCaption : SaveCaption;
        if (List != null) List.StopMovement();
    }

    private void ShowNote(string? text)
    {
        if (Note is not { IsDestroyed: false } note) return;
        note.Text = text ?? "";
        note.SceneObject.SetActive(text != null);
    }

    private void OnCardTapped(LookCard card)
    {
        if (IsBusy || card.Look is not { } look || OutfitHistory.GetInstance() is { IsComparing: true }) return;
        Work = Wear(look);
    }

    private async Task Wear(LooksRecord look)
    {
        IsBusy = true;
        SetDots(true);
        try
        {
            var leftOut = await LookOutfit.Wear(look);
            if (leftOut > 0 && !IsDestroyed)
                Toast.Show(leftOut == 1 ? "1 item of this look is no longer available." : $"{leftOut} items of this look are no longer available.",
                    ToastSeconds);
        }
        catch (Exception e)
        {
            Log.Warning($"The look {look.Id} could not be put on: {e.Message}");
        }
        finally
        {
            IsBusy = false;
            if (!IsDestroyed) SetDots(false);
        }
    }

    private void OnSaveClicked()
    {
        if (IsBusy || !IsListed) return;
        if (looks.Count >= LooksStore.MaxLooks)
        {
            Toast.Show(FullToast, ToastSeconds);
            return;
        }
        NamePrompt?.Ask(SuggestedName(), name => Work = Save(name));
    }

    /// <summary>"Look N": the first number after the looks there are that no look is named with yet.</summary>
    private string SuggestedName()
    {
        var n = looks.Count + 1;
        while (looks.Any(l => string.Equals(l.Name, $"Look {n}", StringComparison.Ordinal))) n++;
        return $"Look {n}";
    }

    private async Task Save(string name)
    {
        IsBusy = true;
        SetDots(true);
        try
        {
            var items = LookOutfit.Current();
            var (userId, avatarId) = AvatarIds();
            var picture = await TakePicture();
            var (saved, error) = picture == null
                ? (null, "no picture")
                : await Task.Run(() => Store.Save(userId, avatarId, name, items, picture));
            if (IsDestroyed) return;
            if (saved == null)
            {
                Log.Warning($"The look \"{name}\" was not saved: {error}");
                Toast.Show(SaveFailedToast, ToastSeconds);
            }
            else
            {
                Toast.Show($"Saved “{saved.Name}”", ToastSeconds);
            }
            await Reload();
        }
        finally
        {
            IsBusy = false;
            if (!IsDestroyed) SetDots(false);
        }
    }

    /// <summary>The picture of the outfit as it is drawn, once no edit is still loading its items; null when it cannot be taken.</summary>
    private async Task<byte[]?> TakePicture()
    {
        if (PictureCamera is not { IsDestroyed: false } camera) return null;
        if (camera.Camera is { } lens && AvatarTransform is { } avatar) lens.OrthographicSize = PictureShotSize * MathF.Abs(avatar.LocalScale.X);
        try
        {
            var shots = ExportPNGService.ExportPNGsInTurn([camera], static () => OutfitHistory.GetInstance() is not { IsEditing: true });
            return await shots[0];
        }
        catch (Exception e)
        {
            Log.Warning($"The picture of a look could not be taken: {e.Message}");
            return null;
        }
    }

    private void OnDeleteTapped(LookCard card)
    {
        if (IsBusy || card.Look is not { } look) return;
        DeletePrompt?.Ask(look.Name ?? "", () => Work = Delete(look));
    }

    private async Task Delete(LooksRecord look)
    {
        IsBusy = true;
        SetDots(true);
        try
        {
            var deleted = await Task.Run(() => Store.Delete(look));
            if (IsDestroyed) return;
            if (!deleted) Toast.Show(DeleteFailedToast, ToastSeconds);
            await Reload();
        }
        finally
        {
            IsBusy = false;
            if (!IsDestroyed) SetDots(false);
        }
    }

    /// <summary>The scene's busy dots, drawn over the sheet.</summary>
    private void SetDots(bool on)
    {
        if (SceneObject.GetComponentInParent<CharacterCustomCanvas>()?.DotsLoadingPanel is { IsDestroyed: false } dots) dots.SceneObject.SetActive(on);
    }

    /// <summary>The user and the id the avatar's photos go under: the user's own for a twin, the soul's otherwise.</summary>
    private static (string UserId, string AvatarId) AvatarIds()
    {
        var transfer = TransferDataManager.GetInstance();
        return (transfer.userID, transfer.IsTiwn ? transfer.userID : transfer.ugcId);
    }
}
