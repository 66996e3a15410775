/*
 * Builds a modal card over a dimmed veil and leaves the decisions to its owner: pressing a pack or
 * the way out only calls the delegates given to the constructor. The page never changes the
 * balance, reports a result or hides itself in response to a press. The owner shows and hides it
 * through Root and pushes state back with SetBalance, SetStatus and SetPacksEnabled.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.DemoHost;

/// <summary>
/// The host's stars shop, opened when the module asks for it: the balance, three packs that grant stars
/// (free in the demo) and a way back to the module.
/// </summary>
public sealed class StarsPage
{
    /// <summary>
    /// One button is built per entry, in this order, when the page is constructed; later changes to
    /// the array do not reach an existing page.
    /// </summary>
    public static readonly long[] Packs = [100, 500, 1000];

    private readonly TextLabel balance;
    private readonly TextLabel status;
    private readonly List<Button> packButtons = new();

    public StarsPage(SceneObject parent, Action<long> grant, Action close)
    {
        Root = SceneWidgets.Veil(parent, "StarsPage", SceneStyle.Dim).SceneObject;
        var card = SceneWidgets.Card(Root, "StarsCard", 900, new Padding(64, 64, 56, 64), 26).SceneObject;

        var badgeRow = UIFactory.Rect("BadgeRow", card).SceneObject;
        SceneWidgets.FixedHeight(badgeRow, 160);
        var badge = UIFactory.Rect("Badge", badgeRow, new Vector2(160, 160)).SceneObject.AddComponent<Image>();
        badge.Sprite = UISprites.Circle(160);
        badge.Color = SceneStyle.PeachSoft;
        badge.RaycastTarget = false;
        var star = SceneWidgets.Label(badge.SceneObject, "Star", "★", 96, SceneStyle.Gold, bold: true);
        star.RectTransform.Stretch();

        SceneWidgets.Label(card, "Title", "Get more stars", SceneStyle.TitleSize, SceneStyle.Ink, bold: true);
        SceneWidgets.Label(card, "SubTitle", "Pick a pack to top up. In this demo every pack is on the house.",
            SceneStyle.BodySize, SceneStyle.Muted).LineSpacing = 1.1f;
        balance = SceneWidgets.Label(card, "Balance", "", 44, SceneStyle.Ink, bold: true);
        SceneWidgets.FixedHeight(balance.SceneObject, 80);

        var packs = UIFactory.Rect("Packs", card).SceneObject;
        SceneWidgets.FixedHeight(packs, 150);
        packs.AddComponent<HorizontalLayoutGroup>().Spacing = 24;
        foreach (var count in Packs)
        {
            var button = UIFactory.Panel("Pack" + count, packs, SceneStyle.PeachSoft, 40).SceneObject.AddComponent<Button>();
            var amount = SceneWidgets.Label(button.SceneObject, "Amount", "★ " + StarCount.Text(count), 40, SceneStyle.Ink, bold: true);
            amount.RectTransform.Stretch();
            // The two labels share the button by insets: at the row's height of 150 the amount
            // keeps the upper 100 and the price the lower 70, so their boxes overlap by 20.
            amount.RectTransform.OffsetMin = new Vector2(0, 50);
            amount.Wrap = false;
            var price = SceneWidgets.Label(button.SceneObject, "Price", "Free", 30, SceneStyle.Peach, bold: true);
            price.RectTransform.Stretch();
            price.RectTransform.OffsetMax = new Vector2(0, -80);
            // Each pass of the loop has its own count, so every button grants its own amount.
            button.OnClick.AddListener(() => grant(count));
            packButtons.Add(button);
        }

        status = SceneWidgets.Label(card, "Status", "", SceneStyle.CaptionSize, SceneStyle.Muted);
        SceneWidgets.FixedHeight(status.SceneObject, 56);
        var back = SceneWidgets.PillButton(card, "BtnBack", BackToStyling, SceneStyle.Lavender, Color.White);
        // The label is looked up by the child name "Text"; if PillButton named it otherwise,
        // construction would fail here.
        backLabel = back.SceneObject.Find("Text")!.GetComponent<TextLabel>()!;
        SceneWidgets.FixedHeight(back.SceneObject, SceneStyle.ButtonHeight);
        back.OnClick.AddListener(close);
        // The page starts hidden, after all its children are built.
        Root.SetActive(false);
    }

    public const string BackToStyling = "Back to styling";
    public const string BackHome = "Done";

    private readonly TextLabel backLabel;

    public SceneObject Root { get; }

    public string BackText => backLabel.Text;

    /// <summary>The way out names where it leads: the scene that asked for stars, or the host's own page.</summary>
    public void SetOpenedByScene(bool byScene) => backLabel.Text = byScene ? BackToStyling : BackHome;

    public string BalanceText => balance.Text;

    public string StatusText => status.Text;

    /// <summary>
    /// Null means the balance is not known and shows an ellipsis, while zero is a real balance:
    /// 1500 gives "★ 1500", 0 gives "★ 0".
    /// </summary>
    public void SetBalance(long? stars) => balance.Text = stars is { } n ? "Your balance: ★ " + StarCount.Text(n) : "Your balance: …";

    /// <summary>
    /// Leaving out isError also restores the muted colour after an error.
    /// </summary>
    public void SetStatus(string text, bool isError = false)
    {
        status.Text = text;
        status.Color = isError ? SceneStyle.Pink : SceneStyle.Muted;
    }

    /// <summary>
    /// Only the packs are switched; the back button is not in this list, so the page can still be
    /// left while they are disabled.
    /// </summary>
    public void SetPacksEnabled(bool enabled)
    {
        foreach (var b in packButtons) b.Interactable = enabled;
    }
}
