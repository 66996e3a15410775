using Kestrova.Cloud.Auth;
using Kestrova.Desktop.Cloud;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.DemoHost;

/// <summary>
/// The app around the module in the window: sign in as a demo user, pick a world and an avatar, open the
/// customisation scene or the dressing room, and get stars when the module asks for the stars page. It
/// lives on its own canvas above the module's, kept across scene loads; its screen steps aside while a
/// working scene is loaded and comes back when the module says "QuitClicked".
/// </summary>
public sealed class DemoHostOverlay : Component
{
    public const string ObjectName = "DemoHost";
    public const int SortingOrder = 1000;
    public const string Receiver = "TransferDataService";
    public const string CustomisationScene = "CharacterCustomScene";
    public const string DressingRoomScene = "DressingRoomScene";

    private DemoHostCloud cloud = null!;
    private IReadOnlyList<(string Id, string Name)> worlds = [];
    private SceneObject hostScreen = null!;
    private AppBar appBar = null!;
    private SignInPage signInPage = null!;
    private HomePage homePage = null!;
    private MessageLog log = null!;
    private StarsPage starsPage = null!;
    private HostLayout layout = null!;

    /// <summary>
    /// Null means signed out; opening scenes, granting stars and loading avatars all stop at that.
    /// </summary>
    private CloudUser? user;
    private string userName = "";
    /// <summary>
    /// Stays at -1 until a world is picked and survives a sign-out, so the next sign-in starts in
    /// the same world.
    /// </summary>
    private int worldIndex = -1;
    private DemoAvatar? avatar;
    /// <summary>
    /// The last balance read or granted, null while signed out; the stars page shows it at once
    /// while a fresh one is fetched.
    /// </summary>
    private long? stars;
    /// <summary>
    /// Set only once the module has taken a context, and cleared at sign-out so that a later
    /// "SendInfo" cannot hand out the former user's.
    /// </summary>
    private string? lastContext;
    private bool inWorkingScene;
    private bool starsOpen;
    private bool granting;
    // Answers to an older request (another world, a sign-out since) are dropped when they arrive.
    private int avatarsRequest;
    /// <summary>
    /// Null means no insets are reported to the module at all, which differs from reporting zeros.
    /// </summary>
    private (float Top, float Bottom)? safeArea;

    /// <summary>Puts the demo host on screen; call once, after the engine has booted.</summary>
    public static DemoHostOverlay Install(EmbeddedCloud cloud, DemoAccountList accounts, IReadOnlyList<(string Id, string Name)> worlds,
        (float Top, float Bottom)? safeArea = null)
    {
        ArgumentNullException.ThrowIfNull(cloud);
        ArgumentNullException.ThrowIfNull(accounts);
        ArgumentNullException.ThrowIfNull(worlds);
        var canvas = UIFactory.Canvas(ObjectName, SortingOrder, SceneStyle.ReferenceWidth, SceneStyle.ReferenceHeight);
        // Opening a working scene replaces the loaded one; without this the host would go with it
        // and could not come back on "QuitClicked".
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        // The pages are null until Build has run, so the overlay must not be used between these
        // steps.
        var overlay = canvas.SceneObject.AddComponent<DemoHostOverlay>();
        overlay.safeArea = safeArea;
        overlay.Build(new DemoHostCloud(cloud), accounts, worlds);
        return overlay;
    }

    public bool IsHostScreenShown => hostScreen.ActiveSelf;

    /// <summary>Raised when the host screen steps aside for a working scene that the module is asked to load.</summary>
    public event Action? SteppingAside;

    /// <summary>Raised when the module would not take the scene and the host screen is back.</summary>
    public event Action? SteppedBack;

    public bool IsStarsPageShown => starsPage.Root.ActiveSelf;

    public CloudUser? SignedInUser => user;

    public DemoAvatar? SelectedAvatar => avatar;

    /// <summary>
    /// Null until the first world is picked; it does not depend on anyone being signed in.
    /// </summary>
    public (string Id, string Name)? SelectedWorld => worldIndex >= 0 ? worlds[worldIndex] : null;

    /// <summary>The context last handed to the module, sent again when the module asks for it.</summary>
    public string? LastContext => lastContext;

    public long? Stars => stars;

    public MessageLog Messages => log;

    public HomePage Home => homePage;

    public StarsPage StarsPage => starsPage;

    public HostLayout Layout => layout;

    private void Build(DemoHostCloud hostCloud, DemoAccountList accounts, IReadOnlyList<(string Id, string Name)> worldList)
    {
        cloud = hostCloud;
        worlds = worldList;
        hostScreen = UIFactory.Fill("HostScreen", SceneObject).SceneObject;
        // Opaque and catching touches: the module's entry scene waits underneath.
        hostScreen.AddComponent<Image>().Color = SceneStyle.Page;
        var band = UIFactory.Panel("HeaderBand", hostScreen, SceneStyle.LavenderSoft, 0);
        band.RectTransform.AnchorMin = new System.Numerics.Vector2(0, 1);
        band.RectTransform.AnchorMax = new System.Numerics.Vector2(1, 1);
        band.RectTransform.Pivot = new System.Numerics.Vector2(0.5f, 1);
        band.RectTransform.SizeDelta = new System.Numerics.Vector2(0, AppBar.Height);
        band.RaycastTarget = false;

        appBar = new AppBar(hostScreen, SignOut, () => OpenStarsAsync(byScene: false).Forget("The stars page did not open: "));
        signInPage = new SignInPage(hostScreen, accounts.Accounts, account => SignInAsync(account).Forget("The sign-in failed: "),
            (email, password) => SignInAsync(new DemoAccount("", email, "", password)).Forget("The sign-in failed: "));
        homePage = new HomePage(hostScreen, worlds, index => PickWorldAsync(index).Forget("The world did not open: "), PickAvatar,
            () => OpenScene(CustomisationScene), () => OpenScene(DressingRoomScene),
            () => PickWorldAsync(worldIndex).Forget("The world did not open: "));
        homePage.Root.SceneObject.SetActive(false);
        log = new MessageLog(hostScreen);
        starsPage = new StarsPage(SceneObject, count => GrantAsync(count).Forget("The stars were not granted: "), CloseStars);
        starsPage.Root.AddComponent<EscapeAction>().OnEscape.AddListener(CloseStars);
        layout = HostLayout.Install(SceneObject, appBar.Root, [signInPage.Root, homePage.Root], log.Root);

        HostBridge.MessageToHost += OnMessageToHost;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        // Both events are static and would otherwise keep the destroyed overlay alive and go on
        // calling it.
        HostBridge.MessageToHost -= OnMessageToHost;
        SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>The module may speak from any thread; the host answers on the main thread.</summary>
    private void OnMessageToHost(string message) =>
        MainThreadContext.Instance?.Post(_ => { if (!IsDestroyed) Received(message); }, null);

    private void Received(string message)
    {
        log.AddFromModule(message);
        switch (message)
        {
            case "QuitClicked":
                inWorkingScene = false;
                starsOpen = false;
                UpdateVisibility();
                RefreshAsync().Forget("The home page did not refresh: ");
                break;
            case "ShowBuyPage":
                OpenStarsAsync(byScene: true).Forget("The stars page did not open: ");
                break;
            case "SendInfo" when lastContext != null:
                // The dressing room asks on every arrival, also when it comes back from styling the avatar it picked.
                Deliver("ReceiveFlutterData", SceneManager.ActiveSceneName == DressingRoomScene
                    ? HostContextMessage.WithoutAvatar(lastContext)
                    : lastContext);
                break;
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        // Other scenes change nothing here: the host screen comes back on "QuitClicked" or a
        // refused request, not because some other scene was loaded. A working scene that the
        // module loads by itself hides the host screen as well.
        if (scene.Name is not (CustomisationScene or DressingRoomScene)) return;
        inWorkingScene = true;
        UpdateVisibility();
    }

    /// <summary>
    /// The flags are independent: with both set, the stars page is shown alone above the module's
    /// scene.
    /// </summary>
    private void UpdateVisibility()
    {
        hostScreen.SetActive(!inWorkingScene);
        starsPage.Root.SetActive(starsOpen);
    }

    private async Task SignInAsync(DemoAccount account)
    {
        var name = string.IsNullOrEmpty(account.DisplayName) ? account.Email : account.DisplayName;
        signInPage.ShowBusy($"Signing in as {name}…");
        try
        {
            var signedIn = await cloud.SignInAsync(account);
            var balance = await cloud.StarsAsync(signedIn.Uid);
            await Frames.SwitchToMainThread();
            if (IsDestroyed) return;
            signInPage.ClearPassword();
            if (string.IsNullOrEmpty(account.DisplayName)) name = string.IsNullOrEmpty(signedIn.DisplayName) ? account.Email : signedIn.DisplayName;
            user = signedIn;
            userName = name;
            stars = balance;
            appBar.SetStars(balance);
            appBar.ShowSignedIn(true);
            homePage.Greet(name);
            signInPage.ShowReady();
            signInPage.Root.SceneObject.SetActive(false);
            homePage.Root.SceneObject.SetActive(true);
            log.AddFromHost("Signed in as " + account.Email);
            if (worldIndex < 0) homePage.SelectWorld(0);
            else await PickWorldAsync(worldIndex);
        }
        catch (Exception ex)
        {
            await Frames.SwitchToMainThread();
            if (IsDestroyed) return;
            Log.Warning($"Demo host: signing in as {account.Email} failed: {ex.Message}");
            signInPage.ShowReady(SignInFailure.Describe(ex, DemoHostCloud.Address), isError: true);
            if (SignInFailure.IsWrongCredentials(ex)) signInPage.SelectPassword();
        }
    }

    private void SignOut()
    {
        cloud.SignOut();
        // Makes avatar lists and photos still under way count as outdated, so they cannot fill the
        // page after the sign-out.
        avatarsRequest++;
        user = null;
        avatar = null;
        stars = null;
        lastContext = null;
        appBar.ShowSignedIn(false);
        homePage.ShowAvatarsLoading();
        homePage.Root.SceneObject.SetActive(false);
        signInPage.Root.SceneObject.SetActive(true);
        log.AddFromHost("Signed out");
        UpdateActions();
    }

    /// <summary>True while the chosen world's avatars failed to load.</summary>
    private bool avatarsFailed;

    private async Task PickWorldAsync(int index)
    {
        var keep = index == worldIndex ? avatar?.Id : null;
        worldIndex = index;
        avatar = null;
        avatarsFailed = false;
        UpdateActions();
        if (user is not { } current) return;
        int request = ++avatarsRequest;
        homePage.ShowAvatarsLoading();
        try
        {
            var avatars = await cloud.AvatarsAsync(current.Uid, worlds[index].Id);
            await Frames.SwitchToMainThread();
            if (IsDestroyed || request != avatarsRequest) return;
            homePage.ShowAvatars(avatars, keep);
            foreach (var a in avatars) LoadPhotoAsync(a, request).Forget("An avatar's photo did not load: ");
        }
        catch (Exception ex)
        {
            await Frames.SwitchToMainThread();
            if (IsDestroyed || request != avatarsRequest) return;
            Log.Warning("Demo host: loading avatars failed: " + ex.Message);
            // Nothing below can work without them: the scenes' buttons stay off until a try succeeds.
            avatarsFailed = true;
            UpdateActions();
            homePage.ShowAvatarsError("Could not load your avatars: " + HostFailure.Describe(ex, DemoHostCloud.Address), HostFailure.IsUnreachable(ex));
        }
    }

    private async Task LoadPhotoAsync(DemoAvatar forAvatar, int request)
    {
        try
        {
            var image = await cloud.PhotoAsync(forAvatar.PhotoPath);
            await Frames.SwitchToMainThread();
            if (IsDestroyed || request != avatarsRequest) return;
            if (image == null) homePage.Card(forAvatar.Id)?.ShowNoPhoto();
            else homePage.SetPhoto(forAvatar.Id, new Texture2D(image.Width, image.Height, image.Rgba, "photo-" + forAvatar.Id));
        }
        catch (Exception ex)
        {
            await Frames.SwitchToMainThread();
            // The card keeps its initial and says why the photo is not coming; the avatar can still be opened.
            Log.Warning($"Demo host: photo of {forAvatar.Id} not shown: {ex.Message}");
            if (!IsDestroyed && request == avatarsRequest) homePage.Card(forAvatar.Id)?.ShowPhotoFailed(PictureFailure.Caption(ex));
        }
    }

    private void PickAvatar(DemoAvatar picked)
    {
        avatar = picked;
        UpdateActions();
    }

    private void UpdateActions()
    {
        bool ready = user != null && worldIndex >= 0 && !avatarsFailed;
        homePage.SetActionsEnabled(ready && avatar != null, ready);
    }

    /// <summary>Hands the module its context, then the scene to open, as a host app does.</summary>
    private void OpenScene(string sceneName)
    {
        // Checked here again, so the method does not depend on the buttons being disabled in time.
        // The avatar may be null and is then passed to the context as such.
        if (user == null || worldIndex < 0) return;
        var (worldId, worldName) = worlds[worldIndex];
        var context = HostContextMessage.Build(user.Uid, avatar, worldId, worldName);
        // A phone host reports its insets before the context, so the first layout already keeps clear of them.
        if (safeArea is { } insets) Deliver("SafeAreaPadding", SafeAreaFrame.Message(insets));
        // Without its context the module is not asked for the scene. Nothing has changed by then,
        // so there is nothing to undo, and Deliver has already logged the refusal.
        if (Deliver("ReceiveFlutterData", context) != HostDelivery.Delivered) return;
        lastContext = context;
        inWorkingScene = true;
        UpdateVisibility();
        // Told before the scene is asked for, in case the module switches at once.
        SteppingAside?.Invoke();
        // When the scene is refused, the steps below bring the host screen back and raise
        // SteppedBack to balance SteppingAside. The context stays stored, since the module did
        // take it.
        if (Deliver("TransferScene", sceneName) == HostDelivery.Delivered) return;
        inWorkingScene = false;
        UpdateVisibility();
        SteppedBack?.Invoke();
    }

    /// <summary>
    /// Sends one call to the module and logs the outcome. Only a scene request shows its argument,
    /// as in "TransferScene DressingRoomScene"; for other calls the method's name stands alone, so
    /// the context stays out of the log.
    /// </summary>
    private HostDelivery Deliver(string method, string argument)
    {
        var result = HostBridge.Deliver(Receiver, method, argument);
        var shown = method == "TransferScene" ? $"{method} {argument}" : method;
        log.AddFromHost(result == HostDelivery.Delivered ? shown : $"{shown} not delivered ({result})");
        return result;
    }

    /// <summary>Back from a working scene: the stars and the photos may have changed there.</summary>
    private async Task RefreshAsync()
    {
        if (user is not { } current) return;
        if (worldIndex >= 0) PickWorldAsync(worldIndex).Forget("The world did not open: ");
        try
        {
            var balance = await cloud.StarsAsync(current.Uid);
            await Frames.SwitchToMainThread();
            if (IsDestroyed || user != current) return;
            stars = balance;
            appBar.SetStars(balance);
        }
        catch (Exception ex)
        {
            Log.Warning("Demo host: reading the stars failed: " + ex.Message);
        }
    }

    private async Task OpenStarsAsync(bool byScene)
    {
        // Everything up to the first await runs at once, so the page opens with the last known
        // balance and does not wait for the cloud.
        starsOpen = true;
        UpdateVisibility();
        starsPage.SetOpenedByScene(byScene);
        starsPage.SetStatus("");
        starsPage.SetBalance(stars);
        if (user is not { } current)
        {
            starsPage.SetPacksEnabled(false);
            starsPage.SetStatus("Sign in to get stars.", isError: true);
            return;
        }
        // A page reopened during a grant keeps its packs disabled until GrantAsync finishes and
        // enables them again.
        starsPage.SetPacksEnabled(cloud.CanGrantStars && !granting);
        if (!cloud.CanGrantStars) starsPage.SetStatus("Stars can only be granted by the cloud started with the program.", isError: true);
        try
        {
            var balance = await cloud.StarsAsync(current.Uid);
            await Frames.SwitchToMainThread();
            if (IsDestroyed || user != current) return;
            stars = balance;
            starsPage.SetBalance(balance);
            appBar.SetStars(balance);
        }
        catch (Exception ex)
        {
            Log.Warning("Demo host: reading the stars failed: " + ex.Message);
        }
    }

    private async Task GrantAsync(long count)
    {
        if (user is not { } current || granting) return;
        granting = true;
        starsPage.SetPacksEnabled(false);
        starsPage.SetStatus($"Adding {StarCount.Text(count)} stars…");
        try
        {
            var total = await cloud.GrantStarsAsync(current.Uid, count);
            await Frames.SwitchToMainThread();
            if (IsDestroyed) return;
            stars = total;
            starsPage.SetBalance(total);
            appBar.SetStars(total);
            starsPage.SetStatus($"+{StarCount.Text(count)} stars added. Happy styling!");
            log.AddFromHost($"Granted {StarCount.Text(count)} stars to {userName}");
        }
        catch (Exception ex)
        {
            await Frames.SwitchToMainThread();
            if (IsDestroyed) return;
            starsPage.SetStatus("Could not add stars: " + ex.Message, isError: true);
        }
        finally
        {
            granting = false;
            if (!IsDestroyed) starsPage.SetPacksEnabled(user != null);
        }
    }

    private void CloseStars()
    {
        bool backToScene = starsOpen && inWorkingScene;
        starsOpen = false;
        UpdateVisibility();
        // The scene under the page shows a balance the page may have changed.
        if (backToScene) HostBridge.NotifyResumed();
    }
}
