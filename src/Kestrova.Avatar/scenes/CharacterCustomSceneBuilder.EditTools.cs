using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

public static partial class CharacterCustomSceneBuilder
{
    private const float EditButtonHeight = 96;

    /// <summary>
    /// Undo and redo beside the quit button in the top bar; randomise and compare in a column at the
    /// view's lower left, across from the category toggles.
    /// </summary>
    private static void EditTools(SceneObject topBar, SceneObject view)
    {
        // Between the quit button (to 152) and the star count, which grows from the middle (to about 430 with four digits).
        var undo = EditButton(topBar, OutfitEditButtons.BtnUndoName, "Undo", 120, new Vector2(0, 0.5f), new Vector2(166 + 60, 0));
        var redo = EditButton(topBar, OutfitEditButtons.BtnRedoName, "Redo", 120, new Vector2(0, 0.5f), new Vector2(166 + 120 + 10 + 60, 0));

        var column = UIFactory.Rect("EditTools", view, new Vector2(170, 2 * EditButtonHeight + 20));
        column.AnchorMin = column.AnchorMax = Vector2.Zero;
        column.Pivot = Vector2.Zero;
        column.AnchoredPosition = new Vector2(28, 34);
        var stack = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 20;
        stack.ChildControlHeight = stack.ChildControlWidth = true;
        var random = EditButton(column.SceneObject, OutfitRandomizer.BtnRandomName, "Random", 170, Vector2.Zero, Vector2.Zero);
        var compare = EditButton(column.SceneObject, OutfitEditButtons.BtnCompareName, "Before", 170, Vector2.Zero, Vector2.Zero);

        var buttons = view.AddComponent<OutfitEditButtons>();
        buttons.BtnUndo = undo;
        buttons.BtnRedo = redo;
        buttons.BtnCompare = compare;
        buttons.BtnRandom = random;
        view.AddComponent<OutfitShortcuts>().Buttons = buttons;
    }

    private static Button EditButton(SceneObject parent, string name, string caption, float width, Vector2 anchor, Vector2 at)
    {
        var button = SceneWidgets.PillButton(parent, name, caption, SceneStyle.Surface.WithAlpha(0.92f), SceneStyle.Ink, width, EditButtonHeight);
        button.RectTransform.AnchorMin = button.RectTransform.AnchorMax = anchor;
        button.RectTransform.AnchoredPosition = at;
        button.SceneObject.Find("Text")!.GetComponent<TextLabel>()!.FontSize = 32;
        return button;
    }
}
