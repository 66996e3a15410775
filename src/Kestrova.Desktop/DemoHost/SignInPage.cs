using System.Numerics;
using Kestrova.Desktop.Cloud;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.DemoHost;

/// <summary>
/// The first page: one card per demo user, pressing one signs in as that user; and a form that signs in
/// with any email and password the cloud knows.
/// </summary>
public sealed class SignInPage
{
    /// <summary>Dark enough to read on the page and on white (contrast above 6:1), unlike the soft pink.</summary>
    public static readonly Color ErrorInk = Color.FromBytes(176, 32, 72);

    private static readonly (Color Soft, Color Strong)[] Tints =
    [
        (SceneStyle.PinkSoft, SceneStyle.Pink),
        (SceneStyle.MintSoft, SceneStyle.Mint),
        (SceneStyle.PeachSoft, SceneStyle.Peach),
        (SceneStyle.SkySoft, SceneStyle.Sky),
    ];

    private readonly List<Selectable> controls = new();
    private readonly TextLabel status;
    private readonly InputField email;
    private readonly InputField password;

    public SignInPage(SceneObject parent, IReadOnlyList<DemoAccount> accounts, Action<DemoAccount> signIn, Action<string, string> signInWith)
    {
        Root = PageLayout.Page(parent, "SignInPage");
        var page = Root.SceneObject;
        PageLayout.Heading(page, "Who's styling today?", "Sign in as one of the demo users to pick an avatar.");
        PageLayout.Gap(page, 12);

        for (int i = 0; i < accounts.Count; i++)
        {
            var account = accounts[i];
            var button = AccountCard(page, account, Tints[i % Tints.Length]);
            button.OnClick.AddListener(() => signIn(account));
            controls.Add(button);
        }

        PageLayout.Section(page, "Or with email");
        email = Field(page, "EmailField", "Email", new Vector2(1000, 96));
        var row = UIFactory.Rect("PasswordRow", page).SceneObject;
        SceneWidgets.FixedHeight(row, 96);
        var rowLayout = row.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = 24;
        password = Field(row, "PasswordField", "Password", new Vector2(640, 96));
        password.ContentType = InputContentType.Password;
        var submit = SceneWidgets.PillButton(row, "BtnSignIn", "Sign in", SceneStyle.Lavender, Color.White, 336, 96);
        submit.OnClick.AddListener(() => signInWith(email.Text.Trim(), password.Text));
        controls.Add(submit);
        // Enter does what it does in any form: from the email on to the password, from the password sign in.
        // The password takes the focus a frame later, or it would see the same Enter and sign in at once.
        email.OnEndEdit.AddListener(_ =>
        {
            if (EndedWithEnter()) MainThreadContext.Instance?.Post(_ => { if (password.IsInteractable()) password.Focus(); }, null);
        });
        password.OnEndEdit.AddListener(_ =>
        {
            if (EndedWithEnter() && submit.IsInteractable()) signInWith(email.Text.Trim(), password.Text);
        });

        status = SceneWidgets.Label(page, "SignInStatus", "", SceneStyle.CaptionSize, SceneStyle.Muted);
        SceneWidgets.FixedHeight(status.SceneObject, 70);
    }

    /// <summary>A field's edit ends for many reasons (Tab, Escape, a click elsewhere); only Enter asks for the next step.</summary>
    private static bool EndedWithEnter() =>
        Input.GetKeyDown(Key.Enter) || Input.Characters.Contains('\r') || Input.Characters.Contains('\n');

    private InputField Field(SceneObject parent, string name, string placeholder, Vector2 size)
    {
        var field = UIFactory.InputField(name, parent, placeholder, size, 36);
        SceneWidgets.FixedHeight(field.SceneObject, size.Y);
        var element = field.SceneObject.GetComponent<LayoutElement>()!;
        element.PreferredWidth = size.X;
        controls.Add(field);
        return field;
    }

    public RectTransform Root { get; }

    public string Status => status.Text;

    public bool StatusIsError => status.Color == ErrorInk;

    /// <summary>While a sign-in runs the cards and the form wait, so a second press cannot start another.</summary>
    public void ShowBusy(string text)
    {
        status.Text = text;
        status.Color = SceneStyle.Muted;
        foreach (var c in controls) c.Interactable = false;
    }

    /// <summary>Ready for a (new) try; after a refusal the form keeps what was typed, so a retry is one press.</summary>
    public void ShowReady(string text = "", bool isError = false)
    {
        status.Text = text;
        status.Color = isError ? ErrorInk : SceneStyle.Muted;
        foreach (var c in controls) c.Interactable = true;
    }

    /// <summary>After a refused password the field keeps the focus with its text selected, so typing replaces it.</summary>
    public void SelectPassword()
    {
        password.Focus();
        password.SelectAll();
    }

    /// <summary>A successful sign-in forgets the password it was given.</summary>
    public void ClearPassword() => password.Text = "";

    private static Button AccountCard(SceneObject page, DemoAccount account, (Color Soft, Color Strong) tint)
    {
        var card = UIFactory.Panel("Account_" + account.Uid, page, SceneStyle.Surface, 44);
        SceneWidgets.FixedHeight(card.SceneObject, 136);
        var button = card.SceneObject.AddComponent<Button>();
        button.Colors = new ColorBlock(Color.White, new Color(0.93f, 0.91f, 1f), new Color(0.96f, 0.96f, 0.96f, 0.8f));

        var name = string.IsNullOrEmpty(account.DisplayName) ? account.Email : account.DisplayName;
        var badge = UIFactory.Rect("Initial", card.SceneObject, new Vector2(96, 96));
        badge.AnchorMin = badge.AnchorMax = new Vector2(0, 0.5f);
        badge.AnchoredPosition = new Vector2(36 + 48, 0);
        var disc = badge.SceneObject.AddComponent<Image>();
        disc.Sprite = UISprites.Circle(96);
        disc.Color = tint.Soft;
        disc.RaycastTarget = false;
        var letter = SceneWidgets.Label(badge.SceneObject, "Letter", name[..1].ToUpperInvariant(), 52, tint.Strong, bold: true);
        letter.RectTransform.Stretch();

        var title = SceneWidgets.Label(card.SceneObject, "Name", name, 44, SceneStyle.Ink, bold: true, TextAnchor.LowerLeft);
        Pin(title.RectTransform, 0.5f, 4, 0);
        var email = SceneWidgets.Label(card.SceneObject, "Email", account.Email, 32, SceneStyle.Muted, alignment: TextAnchor.UpperLeft);
        Pin(email.RectTransform, 0.5f, -6, 1);

        var chevron = SceneWidgets.Label(card.SceneObject, "Chevron", "›", 72, SceneStyle.Lavender, bold: true);
        chevron.RectTransform.AnchorMin = chevron.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        chevron.RectTransform.SizeDelta = new Vector2(80, 120);
        chevron.RectTransform.AnchoredPosition = new Vector2(-70, 4);
        return button;
    }

    private static void Pin(RectTransform rt, float anchorY, float offsetY, float pivotY)
    {
        rt.AnchorMin = new Vector2(0, anchorY);
        rt.AnchorMax = new Vector2(1, anchorY);
        rt.Pivot = new Vector2(0, pivotY);
        rt.SizeDelta = new Vector2(-300, 60);
        rt.AnchoredPosition = new Vector2(176, offsetY);
    }
}
