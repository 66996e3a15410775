/*
 * Tests how BasePanel gathers the controls below it and passes their events to OnClick and
 * OnValueChanged with the control's name. MakePanel builds a small scene tree with a
 * RecordingPanel on its root, and the tests press or flip controls and read what the panel
 * recorded. Panel flags have to be set through the configure callback, which runs before the root
 * is activated.
 */
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Avatar.Tests.Framework;

public class BasePanelTests : EngineTest
{
    private sealed class RecordingPanel : BasePanel
    {
        public readonly List<string> Clicks = new();
        public readonly List<(string, bool)> Changes = new();
        protected override void OnClick(string btnName) => Clicks.Add(btnName);
        protected override void OnValueChanged(string toggleName, bool value) => Changes.Add((toggleName, value));
    }

    /// <summary>A panel whose controls are made before the panel component, as scene data would have them.</summary>
    private static RecordingPanel MakePanel(Action<RecordingPanel>? configure = null)
    {
        // The root stays inactive while the tree is built, so that configure can change the flags
        // before activation; the tests that switch off a search depend on this order.
        var root = new SceneObject("Panel");
        root.SetActive(false);
        new SceneObject("BtnConfirm", root).AddComponent<Button>();
        var row = new SceneObject("Row", root);
        new SceneObject("TogOwned", row).AddComponent<Toggle>();
        var hidden = new SceneObject("Hidden", root);
        hidden.AddComponent<Button>();
        // Switched off on its own object, so it stays inactive after the root is activated.
        hidden.SetActive(false);
        var panel = root.AddComponent<RecordingPanel>();
        configure?.Invoke(panel);
        root.SetActive(true);
        return panel;
    }

    [Fact]
    public void Recursive_collection_finds_inactive_and_nested_controls_and_routes_by_name()
    {
        var panel = MakePanel();
        Assert.NotNull(panel.GetControl<Button>("BtnConfirm"));
        Assert.NotNull(panel.GetControl<Toggle>("TogOwned"));
        Assert.NotNull(panel.GetControl<Button>("Hidden"));

        panel.GetControl<Button>("BtnConfirm")!.Press();
        // Flipping the current value guarantees a change whatever state the toggle starts in.
        panel.GetControl<Toggle>("TogOwned")!.IsOn = !panel.GetControl<Toggle>("TogOwned")!.IsOn;
        Assert.Equal(["BtnConfirm"], panel.Clicks);
        Assert.Single(panel.Changes);
        Assert.Equal("TogOwned", panel.Changes[0].Item1);
    }

    /// <summary>
    /// BtnConfirm is a child of the root, but TogOwned sits one level deeper under Row, so a search
    /// of direct children misses it.
    /// </summary>
    [Fact]
    public void Direct_children_only_when_not_recursive()
    {
        var panel = MakePanel(p => p.isFindRecursively = false);
        Assert.NotNull(panel.GetControl<Button>("BtnConfirm"));
        Assert.Null(panel.GetControl<Toggle>("TogOwned"));
    }

    [Fact]
    public void Nothing_collected_without_find_in_children_until_added_by_hand()
    {
        var panel = MakePanel(p => p.isFindInChildren = false);
        Assert.Empty(panel.GetControlsDict());
        // Being a child of the panel is not enough once collection is off; AddControl is what
        // connects the press to OnClick.
        var extra = new SceneObject("BtnExtra", panel.SceneObject).AddComponent<Button>();
        panel.AddControl(extra);
        extra.Press();
        Assert.Equal(["BtnExtra"], panel.Clicks);
    }

    /// <summary>
    /// The first lookup has the right name but holds a Button, and the second name does not exist;
    /// both must give null instead of throwing.
    /// </summary>
    [Fact]
    public void A_name_without_a_control_of_the_kind_gives_null()
    {
        var panel = MakePanel();
        Assert.Null(panel.GetControl<Toggle>("BtnConfirm"));
        Assert.Null(panel.GetControl<Button>("NoSuchControl"));
    }

    /// <summary>
    /// Activation already registered BtnConfirm once, so AddControl is the second time: one press
    /// gives two clicks, or one if the old listener is removed first. The control is listed once in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void Registering_a_control_again_doubles_its_listener_unless_removal_is_set(bool removeFirst, int expectedClicks)
    {
        var panel = MakePanel(p => p.isRemoveEventBeforeAdd = removeFirst);
        var button = panel.GetControl<Button>("BtnConfirm")!;
        panel.AddControl(button);
        button.Press();
        Assert.Equal(expectedClicks, panel.Clicks.Count);
        Assert.Single(panel.GetControlsDict()["BtnConfirm"]);
    }
}
