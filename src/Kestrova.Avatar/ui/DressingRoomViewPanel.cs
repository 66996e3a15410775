using System.Collections;
using Kestrova.Engine;
using Kestrova.Engine.Tweens;
using Kestrova.Engine.UI;

/// <summary>
/// The dressing room's carousel: one card per avatar of the world, swiped or stepped with the arrows, with the
/// chosen card's captions above and the style button below.
/// </summary>
public partial class DressingRoomViewPanel : BasePanel
{
    public enum ScrollRectState
    {
        LeftBoundary = 0,
        RightBoundary = 1,
        Middle = 2,
        /// <summary>
        /// Applies when there is at most one card, so that both arrows hide.
        /// </summary>
        BothLeftRightBoundary = 3,
    }

    public const string StyleBtnName = "StyleBtn";
    public const string LeftArrowName = "LeftArrow";
    public const string RightArrowName = "RightArrow";

    /// <summary>
    /// Cloned for the user's own avatar when it has a photo; the other cards, a user card without a
    /// photo included, are cloned from AvatarTemplate.
    /// </summary>
    public DressingRoomAvatar? TwinTemplate;
    public DressingRoomAvatar? AvatarTemplate;
    public DressingRoomAvatar? CurAvatar;
    public ScrollRect? AvatarsScrollRect;
    public EventTrigger? ScrollRectEventTrigger;
    /// <summary>
    /// List order is carousel order: an index here decides the scroll position, the neighbours and
    /// which arrows show.
    /// </summary>
    public List<DressingRoomAvatar> avatars = new();
    public float scrollRectSnapSpeed = 0.5f;
    public TextLabel? worldNameText;
    public TextLabel? userNameText;
    public TextLabel? LinkEmoji;
    public TextLabel? ugcNameText;
    public Button? styleBtn;
    public Button? leftArrow;
    public Button? rightArrow;
    public ContentSizeFitter? contentSizeFitter;
    public TransferDataManager transferDataManager = TransferDataManager.GetInstance();
    public int scrollStartPos;
    public int scrollEndPos;

    /// <summary>
    /// The latest glide, kept so that a new glide or a drag can stop it.
    /// </summary>
    private Tween? snap;

    protected override void Start()
    {
        worldNameText = GetControl<TextLabel>("WorldName");
        userNameText = GetControl<TextLabel>("UserNameText");
        LinkEmoji = GetControl<TextLabel>("LinkEmoji");
        ugcNameText = GetControl<TextLabel>("UGCNameText");
        styleBtn = GetControl<Button>(StyleBtnName);
        leftArrow = GetControl<Button>(LeftArrowName);
        rightArrow = GetControl<Button>(RightArrowName);
        contentSizeFitter = ugcNameText?.GetComponent<ContentSizeFitter>();
        EventBus.Register<UGCRecordReceivedEvent>(e => InstantiateAvatars(e.AvatarInventoriesModels)).BindTo(SceneObject);
        ScrollRectEventTrigger?.BeginDrag.AddListener(OnBeginDrag);
        ScrollRectEventTrigger?.EndDrag.AddListener(OnEndDrag);
    }

    /// <summary>Puts the carousel on the chosen card once every card is in.</summary>
    public void DressingRoomInitialize()
    {
        // The choice has to be made first, as centring reads CurAvatar.
        InitializeUI();
        CheckVisitor();
        CenterSelectedUGC();
    }

    public void InitializeUI()
    {
        var ugcId = transferDataManager.UGCID;
        CurAvatar = string.IsNullOrEmpty(ugcId) ? null : avatars.FirstOrDefault(a => a.UGCID == ugcId);
        // An avatar the host names but the world no longer has: the first card is a better start than none.
        if (CurAvatar == null)
        {
            // With no cards CurAvatar stays null, which the methods below accept: no glide starts
            // and the captions are left alone.
            if (avatars.Count == 0) EventBus.Send(new DataLoadFailedEvent());
            else CurAvatar = avatars[0];
        }
        if (worldNameText != null) worldNameText.Text = "from " + transferDataManager.WorldName;
        RefreshUI();
    }

    public void CheckVisitor() => ToggleStyleButton(!transferDataManager.IsVisitor);

    public void CenterSelectedUGC()
    {
        int index = CurrentIndex();
        // A normalized position is a fraction of the scrollable width, so the layout is brought up
        // to date with the cards before it is set.
        AvatarsScrollRect?.SceneObject.GetComponentInParent<Canvas>()?.EnsureLayout();
        if (AvatarsScrollRect != null) AvatarsScrollRect.HorizontalNormalizedPosition = PositionOf(index);
        RefreshUI();
        ToggleArrows(index);
    }

    /// <summary>The horizontal scroll position that centres card <paramref name="index"/>.</summary>
    public float PositionOf(int index) => avatars.Count <= 1 ? 0 : (float)index / (avatars.Count - 1);

    /// <summary>Makes <paramref name="card"/> the chosen one and glides to it.</summary>
    public void MoveTo(DressingRoomAvatar card)
    {
        if (!avatars.Contains(card)) return;
        CurAvatar = card;
        SnapToTarget();
    }

    public void SnapToTarget()
    {
        if (CurAvatar == null || AvatarsScrollRect == null) return;
        int index = CurrentIndex();
        // Two glides running at once would both drive the scroll position.
        snap?.Kill();
        snap = AvatarsScrollRect.TweenHorizontalNormalizedPos(PositionOf(index), scrollRectSnapSpeed).SetEase(Ease.OutCubic);
        RefreshUI();
        ToggleArrows(index);
    }

    /// <summary>Whether the carousel is still gliding to the chosen card.</summary>
    public bool IsSnapping => snap is { IsActive: true };

    public ScrollRectState CheckBoundary(int index)
    {
        // Index 0 is tested first because a lone card is both first and last.
        if (index == 0) return avatars.Count <= 1 ? ScrollRectState.BothLeftRightBoundary : ScrollRectState.LeftBoundary;
        return index == avatars.Count - 1 ? ScrollRectState.RightBoundary : ScrollRectState.Middle;
    }

    public void ToggleArrows(int index)
    {
        var state = CheckBoundary(index);
        leftArrow?.SceneObject.SetActive(state is not (ScrollRectState.LeftBoundary or ScrollRectState.BothLeftRightBoundary));
        rightArrow?.SceneObject.SetActive(state is not (ScrollRectState.RightBoundary or ScrollRectState.BothLeftRightBoundary));
    }

    public void ToggleStyleButton(bool show) => styleBtn?.SceneObject.SetActive(show);

    public void RefreshUI() => StartRoutine(Refresh());

    private IEnumerator Refresh()
    {
        var card = CurAvatar;
        if (card == null) yield break;
        // A twin named as its user would read "Alice ♥ Alice": the user's name is shown once.
        bool sameName = card.IsTwin && userNameText != null && string.Equals(userNameText.Text, card.UGCName, StringComparison.Ordinal);
        bool showName = (card.HasTwin || !card.IsTwin) && !sameName;
        userNameText?.SceneObject.SetActive(card.IsTwin);
        ugcNameText?.SceneObject.Parent?.SetActive(showName);
        LinkEmoji?.SceneObject.SetActive(card.IsTwin && showName);
        if (ugcNameText != null) ugcNameText.Text = card.UGCName;
        yield return new WaitForEndOfFrame();
        // The name's line is laid out again for the new text.
        if (contentSizeFitter == null || contentSizeFitter.IsDestroyed) yield break;
        contentSizeFitter.Enabled = false;
        contentSizeFitter.Enabled = true;
    }

    protected override void OnClick(string btnName)
    {
        switch (btnName)
        {
            case StyleBtnName when CurAvatar != null:
                Style(CurAvatar);
                break;
            case LeftArrowName:
                Step(-1);
                break;
            case RightArrowName:
                Step(1);
                break;
        }
    }

    /// <summary>Opens the card's avatar in the customisation scene.</summary>
    public void Style(DressingRoomAvatar? card)
    {
        // A visitor looks but does not style, whichever way the editor is asked for.
        if (card == null || card.IsDestroyed || transferDataManager.IsVisitor) return;
        transferDataManager.UGCID = card.UGCID;
        transferDataManager.IsTiwn = card.IsTwin;
        EventBus.Send(new TransferSceneEvent(MainControllerMainScene.CharacterCustomSceneName));
    }

    private void Step(int by)
    {
        if (CurAvatar == null) return;
        int index = CurrentIndex() + by;
        // The arrows hide at the ends; a press that still gets through keeps the card.
        if (index < 0 || index >= avatars.Count) return;
        CurAvatar = avatars[index];
        SnapToTarget();
    }

    private void OnBeginDrag(PointerEventData e)
    {
        scrollStartPos = (int)e.Position.X;
        // A glide still running would pull against the finger.
        snap?.Kill();
    }

    private void OnEndDrag(PointerEventData e)
    {
        scrollEndPos = (int)e.Position.X;
        if (CurAvatar == null) return;
        // Positive when the finger moved left: from 400 to 250 gives 150 and the next card, from
        // 400 to 500 gives -100 and the previous one. One whole pixel is enough, and however long
        // the drag, it moves by one card.
        int moved = scrollStartPos - scrollEndPos;
        int index = CurrentIndex();
        int next = moved >= 1 ? index + 1 : moved < 0 ? index - 1 : index;
        if (next >= 0 && next < avatars.Count) CurAvatar = avatars[next];
        // Runs even when the card stays the same, since the drag has left the carousel off its
        // position.
        SnapToTarget();
    }

    /// <summary>
    /// Looks the card up by UGCID, not by reference; no choice and no match both give 0, so callers
    /// always get an index that is not negative.
    /// </summary>
    private int CurrentIndex() => CurAvatar == null ? 0 : Math.Max(0, avatars.FindIndex(a => a.UGCID == CurAvatar.UGCID));
}
