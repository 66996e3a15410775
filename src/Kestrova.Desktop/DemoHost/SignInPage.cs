using System.Numerics;
using Kestrova.Desktop.Cloud;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.DemoHost;

/// <summary>The first page: one card per demo user; pressing one signs in as that user.</summary>
public sealed class SignInPage
{
    private static readonly (Color Soft, Color Strong)[] Tints =
    [
        (SceneStyle.PinkSoft, SceneStyle.Pink),
        (SceneStyle.MintSoft, SceneStyle.Mint),
        (SceneStyle.PeachSoft, SceneStyle.Peach),
        (SceneStyle.SkySoft, SceneStyle.Sky),
    ];

    private readonly List<Button> buttons = new();
    private readonly TextLabel status;

    public SignInPage(SceneObject parent, IReadOnlyList<DemoAccount> accounts, Action<DemoAccount> signIn)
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
            buttons.Add(button);
        }

        status = SceneWidgets.Label(page, "SignInStatus", "", SceneStyle.CaptionSize, SceneStyle.Muted);
        SceneWidgets.FixedHeight(status.SceneObject, 70);
    }

    public RectTransform Root { get; }

    public string Status => status.Text;

    /// <summary>While a sign-in runs the cards wait, so a second press cannot start another.</summary>
    public void ShowBusy(string text)
    {
        status.Text = text;
        status.Color = SceneStyle.Muted;
        foreach (var b in buttons) b.Interactable = false;
    }

    public void ShowReady(string text = "", bool isError = false)
    {
        status.Text = text;
        status.Color = isError ? SceneStyle.Pink : SceneStyle.Muted;
        foreach (var b in buttons) b.Interactable = true;
    }

    private static Button AccountCard(SceneObject page, DemoAccount account, (Color Soft, Color Strong) tint)
    {
        var card = UIFactory.Panel("Account_" + account.Uid, page, SceneStyle.Surface, 44);
        SceneWidgets.FixedHeight(card.SceneObject, 170);
        var button = card.SceneObject.AddComponent<Button>();
        button.Colors = new ColorBlock(Color.White, new Color(0.93f, 0.91f, 1f), new Color(0.96f, 0.96f, 0.96f, 0.8f));

        var name = string.IsNullOrEmpty(account.DisplayName) ? account.Email : account.DisplayName;
        var badge = UIFactory.Rect("Initial", card.SceneObject, new Vector2(110, 110));
        badge.AnchorMin = badge.AnchorMax = new Vector2(0, 0.5f);
        badge.AnchoredPosition = new Vector2(36 + 55, 0);
        var disc = badge.SceneObject.AddComponent<Image>();
        disc.Sprite = UISprites.Circle(110);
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
