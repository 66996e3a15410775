/*
 * Builds the scene prompts on a canvas, taps their buttons and checks which events come out. The
 * constructor subscribes to the typed events through EventBus and to two named ones through
 * EventCenter, and those handlers append tags to one shared list. Each test then gets its prompt
 * from Show, which builds it by a short key, activates it and steps one frame. Taps must come
 * after that, because a button's position is read from its laid-out rectangle.
 */
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Avatar.Tests.Scenes;

public class PromptTests : SceneTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this list starts empty and can be compared
    /// whole.
    /// </summary>
    private readonly List<string> sent = new();
    private readonly SceneObject canvas;

    public PromptTests()
    {
        canvas = MakeCanvas();
        // The scene name follows the colon, so an event with an empty or null name is recorded as
        // "Quit:", the tag the quitting buttons are expected to leave.
        EventBus.Register<QuitEvent>(e => sent.Add("Quit:" + e.SceneToQuitName));
        EventBus.Register<ContinueStylingEvent>(_ => sent.Add("ContinueStyling"));
        EventBus.Register<ReloadPurchaseEvent>(_ => sent.Add("ReloadPurchase"));
        EventBus.Register<KeepStylingAfterFailedSaveEvent>(_ => sent.Add("KeepStyling"));
        // These two names must match the ones Show passes to MidCenterPrompt, or its button
        // presses would go unrecorded.
        EventCenter.GetInstance().AddEventListener("ConfirmTwin", () => sent.Add("named:ConfirmTwin"));
        EventCenter.GetInstance().AddEventListener("CancelTwin", () => sent.Add("named:CancelTwin"));
    }

    private PromptPanel Show(string kind)
    {
        PromptPanel prompt = kind switch
        {
            "NotSave" => PromptFactory.Prompt<NotSavePromptPanel>(canvas, "NotSavePromptPanel", PromptCaptions.NotSave),
            "LoadingReload" => PromptFactory.Prompt<LoadingReloadPromptPanel>(canvas, "LoadingReloadPromptPanel", PromptCaptions.LoadingReload),
            "Reload" => PromptFactory.Prompt<ReloadPromptPanel>(canvas, "ReloadPromptPanel", PromptCaptions.Reload),
            "OutOfMemory" => PromptFactory.Prompt<OutOfMemoryPromptPanel>(canvas, "OutOfMemoryPromptPanel", PromptCaptions.OutOfMemory),
            "MidCenter" => PromptFactory.MidCenterPrompt(canvas, "CreateTwinPromptPanel", "ConfirmTwin", "CancelTwin",
                new PromptCaptions("Make your twin?", "Style an avatar that looks like you.", "Create", "Not now", "?")),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        // The factories hand the prompt back inactive, and the caller decides when it appears.
        Assert.False(prompt.SceneObject.ActiveSelf);
        prompt.SceneObject.SetActive(true);
        EngineRuntime.Step();
        return prompt;
    }

    [Theory]
    [InlineData("NotSave", "BtnConfirm", "ContinueStyling")]
    [InlineData("NotSave", "BtnCancel", "Quit:")]
    [InlineData("LoadingReload", "BtnConfirm", "Quit:")]
    [InlineData("Reload", "BtnConfirm", "ReloadPurchase")]
    [InlineData("Reload", "BtnCancel", "KeepStyling")]
    [InlineData("OutOfMemory", "BtnConfirm", "Quit:")]
    [InlineData("MidCenter", "BtnConfirm", "named:ConfirmTwin")]
    [InlineData("MidCenter", "BtnCancel", "named:CancelTwin")]
    public void Pressing_a_button_sends_its_one_event(string kind, string button, string expected)
    {
        var prompt = Show(kind);
        Tap(prompt.GetControl<Button>(button)!);
        // Comparing the whole list also catches an extra event: NotSave with BtnCancel must leave
        // exactly one entry, "Quit:".
        Assert.Equal([expected], sent);
    }

    [Theory]
    [InlineData("LoadingReload")]
    [InlineData("OutOfMemory")]
    public void A_prompt_whose_cancel_does_nothing_offers_only_confirm(string kind)
    {
        var prompt = Show(kind);
        // The cancel button still exists and is still bound; it is only hidden.
        Assert.NotNull(prompt.btnCancel);
        Assert.False(prompt.btnCancel!.SceneObject.ActiveInHierarchy);
        Assert.True(prompt.btnConfirm!.SceneObject.ActiveInHierarchy);
        // The lone confirm button spans the card's button row.
        Assert.True(((RectTransform)prompt.btnConfirm.Transform).ScreenRect.Width > 300);
    }

    [Fact]
    public void The_prompt_finds_its_texts_and_shows_the_captions_of_the_scene()
    {
        var prompt = Show("NotSave");
        Assert.Equal(PromptCaptions.NotSave.Title, prompt.title!.Text);
        Assert.Equal(PromptCaptions.NotSave.Subtitle, prompt.subtitle!.Text);
        Assert.Equal(PromptCaptions.NotSave.Confirm, prompt.btnConfrimText!.Text);
        Assert.Equal(PromptCaptions.NotSave.Cancel, prompt.btnCancelText!.Text);
    }

    [Fact]
    public void The_create_twin_prompt_writes_the_texts_the_scene_gave_it_on_its_first_frame()
    {
        var prompt = Show("MidCenter");
        Assert.Equal("Make your twin?", prompt.title!.Text);
        Assert.Equal("Style an avatar that looks like you.", prompt.subtitle!.Text);
        Assert.Equal("Create", prompt.btnConfrimText!.Text);
        Assert.Equal("Not now", prompt.btnCancelText!.Text);
    }

    [Fact]
    public void The_veil_keeps_touches_from_what_lies_behind_the_prompt()
    {
        int pressedBehind = 0;
        var behind = SceneWidgets.PillButton(canvas, "BtnBehind", "Behind", SceneStyle.Mint, Color.White);
        ((RectTransform)behind.Transform).AnchorMin = ((RectTransform)behind.Transform).AnchorMax = new System.Numerics.Vector2(0.5f, 0.1f);
        behind.OnClick.AddListener(() => pressedBehind++);
        // Lays out the button, since Tap aims at the centre of its screen rectangle.
        EngineRuntime.Step();
        Tap(behind);
        // Proves the button can be reached without a prompt, so a count that stays at 1 later
        // means the prompt stopped the tap.
        Assert.Equal(1, pressedBehind);

        Show("NotSave");
        Tap(behind);
        Assert.Equal(1, pressedBehind);
        // The blocked tap must not have landed on one of the prompt's own buttons either.
        Assert.Empty(sent);
    }
}
