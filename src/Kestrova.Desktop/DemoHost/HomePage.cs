/*
 * Builds the page's widgets once in the constructor and afterwards changes only what they show;
 * choices go out through the callbacks passed in, and the page keeps no record of the chosen world
 * or avatar. Turning a world on calls pickWorld, and the owner answers with ShowAvatarsLoading,
 * then ShowAvatars or ShowAvatarsError. ShowAvatars reports a preselected avatar through
 * pickAvatar, after which the owner sets the action buttons. Photos arrive later, one by one, and
 * find their card by avatar id, so SetPhoto has to follow ShowAvatars.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.DemoHost;

/// <summary>The signed-in page: pick a world and one of your avatars in it, then open a working scene of the module.</summary>
public sealed class HomePage
{
    /// <summary>
    /// The dressing room's button colour: a deep raspberry that carries white text (above 4.5:1), where the
    /// style's soft pink read as a button switched off beside the lavender one.
    /// </summary>
    public static readonly Color DressingRoomColor = Color.FromBytes(214, 51, 122);

    private readonly TextLabel greeting;
    /// <summary>
    /// In the order of the worlds list: a position here is the index that pickWorld reports and
    /// SelectWorld takes.
    /// </summary>
    private readonly List<Toggle> worldToggles = new();
    private readonly ToggleGroup avatarGroup;
    private readonly RectTransform avatarRow;
    private readonly TextLabel avatarsStatus;
    /// <summary>
    /// The cards now on the row. It is refilled in place, so each Show method starts with
    /// ClearCards.
    /// </summary>
    private readonly List<AvatarCard> cards = new();
    private readonly Button customise;
    private readonly Button dressingRoom;
    private readonly Button retryAvatars;
    /// <summary>
    /// Kept in a field because cards are made long after the constructor; the other callbacks go
    /// straight into listeners.
    /// </summary>
    private readonly Action<DemoAvatar> pickAvatar;

    public HomePage(SceneObject parent, IReadOnlyList<(string Id, string Name)> worlds, Action<int> pickWorld, Action<DemoAvatar> pickAvatar,
        Action openCustomisation, Action openDressingRoom, Action retryAvatars)
    {
        this.pickAvatar = pickAvatar;
        Root = PageLayout.Page(parent, "HomePage");
        var page = Root.SceneObject;
        greeting = PageLayout.Heading(page, "Hi!", "Pick a world and an avatar, then style it or visit the dressing room.").Title;

        PageLayout.Section(page, "World");
        var worldRow = UIFactory.Rect("Worlds", page).SceneObject;
        SceneWidgets.FixedHeight(worldRow, 110);
        worldRow.AddComponent<HorizontalLayoutGroup>().Spacing = 24;
        var worldGroup = worldRow.AddComponent<ToggleGroup>();
        for (int i = 0; i < worlds.Count; i++)
        {
            // A copy for each turn, since the listeners share the loop's own variable: with three
            // worlds, every one of them would otherwise report 3.
            int index = i;
            var toggle = UIFactory.Toggle("World_" + worlds[i].Id, worldRow, worlds[i].Name, SceneStyle.Surface, SceneStyle.Lavender,
                new Vector2(300, 110), 36, worldGroup);
            ((Image)toggle.Checkmark!).Sprite = UISprites.RoundedRect(55);
            toggle.GetComponent<Image>()!.Sprite = UISprites.RoundedRect(55);
            var label = toggle.SceneObject.Find("Label")!.GetComponent<TextLabel>()!;
            label.Bold = true;
            label.Color = SceneStyle.Ink;
            // Runs for off as well as on. A toggle going off just gets its label colour back;
            // reporting it too would ask for the avatars of the world being left.
            toggle.OnValueChanged.AddListener(on =>
            {
                label.Color = on ? Color.White : SceneStyle.Ink;
                if (on) pickWorld(index);
            });
            worldToggles.Add(toggle);
        }

        PageLayout.Section(page, "Avatar");
        var area = UIFactory.Rect("Avatars", page).SceneObject;
        SceneWidgets.FixedHeight(area, AvatarCard.Size.Y + 16);
        var scroll = UIFactory.ScrollView("AvatarList", area, Vector2.Zero, vertical: false);
        scroll.RectTransform.Stretch();
        avatarRow = scroll.Content!;
        var rowLayout = avatarRow.SceneObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = 28;
        rowLayout.Padding = new Padding(4, 4, 8, 8);
        // With control and expansion off, the row positions the cards but leaves their size alone,
        // so one or two cards stay at the left instead of stretching.
        rowLayout.ChildControlWidth = false;
        rowLayout.ChildControlHeight = false;
        rowLayout.ChildForceExpandWidth = false;
        rowLayout.ChildForceExpandHeight = false;
        rowLayout.ChildAlignment = TextAnchor.MiddleLeft;
        avatarGroup = avatarRow.SceneObject.AddComponent<ToggleGroup>();
        avatarsStatus = SceneWidgets.Label(area, "AvatarsStatus", "", SceneStyle.BodySize, SceneStyle.Muted);
        avatarsStatus.RectTransform.Stretch();
        // Under the status, shown only while loading the avatars failed in a way another try can mend.
        this.retryAvatars = SceneWidgets.PillButton(area, "BtnRetryAvatars", "Try again", SceneStyle.Lavender, Color.White, height: 96);
        var retryRect = this.retryAvatars.RectTransform;
        // Anchored and pivoted at the bottom centre, so the button covers 24 to 120 units above
        // the area's lower edge.
        retryRect.AnchorMin = retryRect.AnchorMax = new Vector2(0.5f, 0);
        retryRect.Pivot = new Vector2(0.5f, 0);
        retryRect.SizeDelta = new Vector2(320, 96);
        retryRect.AnchoredPosition = new Vector2(0, 24);
        // The bare name is the callback parameter, which hides the button field of the same name
        // in this constructor.
        this.retryAvatars.OnClick.AddListener(retryAvatars);
        this.retryAvatars.SceneObject.SetActive(false);

        PageLayout.Gap(page, 8);
        var actions = UIFactory.Rect("Actions", page).SceneObject;
        SceneWidgets.FixedHeight(actions, 130);
        actions.AddComponent<HorizontalLayoutGroup>().Spacing = 28;
        customise = SceneWidgets.PillButton(actions, "BtnCustomise", "Customise", SceneStyle.Lavender, Color.White, height: 130);
        customise.OnClick.AddListener(openCustomisation);
        dressingRoom = SceneWidgets.PillButton(actions, "BtnDressingRoom", "Dressing room", DressingRoomColor, Color.White, height: 130);
        dressingRoom.OnClick.AddListener(openDressingRoom);
        // Nothing is chosen yet, so both buttons stay off until the owner says otherwise.
        SetActionsEnabled(false, false);
    }

    public RectTransform Root { get; }

    /// <summary>
    /// A live view of the list: the next Show call changes it, so don't loop over it across one.
    /// </summary>
    public IReadOnlyList<AvatarCard> Cards => cards;

    public string AvatarsStatus => avatarsStatus.Text;

    public void Greet(string name) => greeting.Text = $"Hi, {name}!";

    /// <summary>Turns a world on; its listener then asks for that world's avatars.</summary>
    public void SelectWorld(int index)
    {
        // With no worlds, SelectWorld(0) ends here and pickWorld is not called.
        if (index < 0 || index >= worldToggles.Count) return;
        // A world already on is not reported again; the owner reloads it by running its own load
        // directly.
        if (worldToggles[index].IsOn) return;
        worldToggles[index].IsOn = true;
    }

    /// <summary>
    /// Also called at sign-out, which takes the former user's cards off the row.
    /// </summary>
    public void ShowAvatarsLoading()
    {
        ClearCards();
        avatarsStatus.Text = "Loading avatars…";
        retryAvatars.SceneObject.SetActive(false);
    }

    /// <summary>Says why the avatars did not load; <paramref name="canRetry"/> offers "Try again" beneath.</summary>
    public void ShowAvatarsError(string text, bool canRetry)
    {
        ClearCards();
        avatarsStatus.Text = text;
        // The owner passes true for a timeout and false for a refusal such as PERMISSION_DENIED.
        retryAvatars.SceneObject.SetActive(canRetry);
    }

    /// <summary>Lays out the avatars and selects the one with <paramref name="selectedId"/>, or the first.</summary>
    public void ShowAvatars(IReadOnlyList<DemoAvatar> avatars, string? selectedId)
    {
        ClearCards();
        retryAvatars.SceneObject.SetActive(false);
        // The label shares the area with the cards, so its text must be emptied when there are
        // some.
        avatarsStatus.Text = avatars.Count == 0 ? "No avatars of yours live in this world yet." : "";
        foreach (var avatar in avatars) cards.Add(new AvatarCard(avatarRow.SceneObject, avatar, avatarGroup, pickAvatar));
        // With cards a, b and c, "b" selects b; null or an id no longer listed selects a; an empty
        // list selects nothing.
        var chosen = cards.FirstOrDefault(c => c.Avatar.Id == selectedId) ?? cards.FirstOrDefault();
        chosen?.Select();
        // The owner dropped its avatar before loading, so it must hear of the preselected one.
        // With no cards it keeps none, and Customise stays off.
        if (chosen != null) pickAvatar(chosen.Avatar);
    }

    public AvatarCard? Card(string avatarId) => cards.FirstOrDefault(c => c.Avatar.Id == avatarId);

    /// <summary>Hands the photo to its card; a card gone since (another world, a sign-out) lets it go.</summary>
    public void SetPhoto(string avatarId, Texture2D texture)
    {
        // The texture is given up by the caller either way: the card takes it, or it is disposed
        // here.
        if (Card(avatarId) is { } card) card.SetPhoto(texture);
        else texture.Dispose();
    }

    /// <summary>
    /// Two flags because the dressing room can open without an avatar, as in a world where the user
    /// has none, while customising needs one.
    /// </summary>
    public void SetActionsEnabled(bool canCustomise, bool canVisit)
    {
        customise.Interactable = canCustomise;
        dressingRoom.Interactable = canVisit;
    }

    private void ClearCards()
    {
        // Must come before Clear, which empties the list but would leave the cards themselves on
        // the row.
        foreach (var card in cards) card.Remove();
        cards.Clear();
    }
}
