/*
 * Builds a fixed-height bar along the top edge of its parent, entirely in the constructor:
 * branding on the left and an account group on the right. The group starts hidden, and
 * ShowSignedIn switches it as a whole, while SetStars rewrites only the label inside it. The two
 * buttons just call the actions handed in, so the bar changes nothing itself on a press, and the
 * caller has to hide the group after a sign-out.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.DemoHost;

/// <summary>
/// The host app's top bar: its name, and once someone is signed in their stars (pressing them opens the
/// stars page) and a way to sign out.
/// </summary>
public sealed class AppBar
{
    public const float Height = 200;

    private readonly SceneObject account;
    private readonly TextLabel stars;

    public AppBar(SceneObject parent, Action signOut, Action openStars)
    {
        Root = UIFactory.Rect("AppBar", parent);
        // The anchors span the parent's whole top edge, so a SizeDelta width of 0 means exactly as
        // wide as the parent; the top pivot makes the bar hang down by Height.
        Root.AnchorMin = new Vector2(0, 1);
        Root.AnchorMax = new Vector2(1, 1);
        Root.Pivot = new Vector2(0.5f, 1);
        Root.SizeDelta = new Vector2(0, Height);

        var logo = UIFactory.Rect("Logo", Root.SceneObject, new Vector2(104, 104));
        logo.AnchorMin = logo.AnchorMax = new Vector2(0, 0.5f);
        // 40 is the left margin and 52 half the logo's 104, so the disc ends at 144, clear of the
        // name at 168.
        logo.AnchoredPosition = new Vector2(40 + 52, 0);
        var disc = logo.SceneObject.AddComponent<Image>();
        disc.Sprite = UISprites.Circle(104);
        disc.Color = SceneStyle.Lavender;
        disc.RaycastTarget = false;
        var mark = SceneWidgets.Label(logo.SceneObject, "Mark", "♥", 52, Color.White, bold: true);
        mark.RectTransform.Stretch();

        var name = SceneWidgets.Label(Root.SceneObject, "AppName", "Kestrova", 52, SceneStyle.Ink, bold: true, TextAnchor.LowerLeft);
        Pin(name.RectTransform, new Vector2(168, 4), new Vector2(420, 70));
        var tagline = SceneWidgets.Label(Root.SceneObject, "Tagline", "Avatar studio", 30, SceneStyle.Muted, alignment: TextAnchor.UpperLeft);
        Pin(tagline.RectTransform, new Vector2(170, -4), new Vector2(420, 50), below: true);

        // The width of 520 holds the 230 chip at the left end and the 260 button at the right,
        // leaving a gap of 30.
        account = UIFactory.Rect("Account", Root.SceneObject, new Vector2(520, 96)).SceneObject;
        var accountRect = (RectTransform)account.Transform;
        accountRect.AnchorMin = accountRect.AnchorMax = new Vector2(1, 0.5f);
        accountRect.Pivot = new Vector2(1, 0.5f);
        accountRect.AnchoredPosition = new Vector2(-40, 0);

        var chip = UIFactory.Panel("Stars", account, SceneStyle.PeachSoft, 48, new Vector2(230, 96));
        chip.RectTransform.AnchorMin = chip.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        chip.RectTransform.Pivot = new Vector2(0, 0.5f);
        var starsButton = chip.SceneObject.AddComponent<Button>();
        starsButton.Colors = new ColorBlock(Color.White, new Color(0.96f, 0.93f, 0.88f), new Color(1f, 1f, 1f, 0.6f));
        starsButton.OnClick.AddListener(openStars);
        var star = SceneWidgets.Label(chip.SceneObject, "StarIcon", "★", 40, SceneStyle.Gold, bold: true);
        star.RectTransform.AnchorMin = star.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        star.RectTransform.SizeDelta = new Vector2(60, 80);
        star.RectTransform.AnchoredPosition = new Vector2(56, 2);
        stars = SceneWidgets.Label(chip.SceneObject, "StarsText", "0", 36, SceneStyle.Ink, bold: true, TextAnchor.MiddleLeft);
        stars.RectTransform.Stretch();
        // Moves the text's left edge in past the star icon, which is 60 wide around 56 and so ends
        // at 86.
        stars.RectTransform.OffsetMin = new Vector2(92, 0);
        stars.Wrap = false;

        var signOutButton = SceneWidgets.PillButton(account, "BtnSignOut", "Sign out", SceneStyle.LavenderSoft, SceneStyle.Lavender, 260, 96);
        var signOutRect = (RectTransform)signOutButton.Transform;
        signOutRect.AnchorMin = signOutRect.AnchorMax = new Vector2(1, 0.5f);
        signOutRect.Pivot = new Vector2(1, 0.5f);
        // Relies on PillButton naming its label child "Text"; under another name this throws while
        // the bar is being built.
        signOutButton.SceneObject.Find("Text")!.GetComponent<TextLabel>()!.FontSize = 34;
        signOutButton.OnClick.AddListener(signOut);
        account.SetActive(false);
    }

    public RectTransform Root { get; }

    public string StarsText => stars.Text;

    /// <summary>
    /// The label keeps its last count while hidden, so another user's balance needs its own
    /// SetStars call.
    /// </summary>
    public void ShowSignedIn(bool signedIn) => account.SetActive(signedIn);

    // Written as the module's top bar writes it (its star-width rule counts the digits).
    public void SetStars(long count) => stars.Text = StarCount.Text(count);

    /// <summary>
    /// Places a rect from the bar's left middle: the offset is its bottom-left corner, or its
    /// top-left when below is set. The name thus spans 4 to 74 above the middle and the tagline 4
    /// to 54 beneath it.
    /// </summary>
    private static void Pin(RectTransform rt, Vector2 offset, Vector2 size, bool below = false)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
        rt.Pivot = new Vector2(0, below ? 1 : 0);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
    }
}
