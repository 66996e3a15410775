using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

public static partial class CharacterCustomSceneBuilder
{
    private const float EditButtonHeight = 96;

    /// <summary>The width of the columns at the view's lower corners: the longest caption, "Clothes", keeps clear of its pill's ends.</summary>
    internal const float SideColumnWidth = 200;

    private const float EditCaptionSize = 30;
    private const float UndoRedoWidth = 140;

    /// <summary>
    /// Undo and redo beside the quit button in the top bar; randomise and compare in a column at the
    /// view's lower left, across from the category toggles.
    /// </summary>
    private static void EditTools(SceneObject topBar, SceneObject view)
    {
        // Between the quit button (to 152) and the star count, which grows from just right of the middle (to about 460 with four digits).
        var undo = EditButton(topBar, OutfitEditButtons.BtnUndoName, "Undo", UndoRedoWidth, new Vector2(0, 0.5f), new Vector2(164 + UndoRedoWidth / 2, 0));
        var redo = EditButton(topBar, OutfitEditButtons.BtnRedoName, "Redo", UndoRedoWidth, new Vector2(0, 0.5f),
            new Vector2(164 + UndoRedoWidth + 10 + UndoRedoWidth / 2, 0));

        var column = UIFactory.Rect("EditTools", view, new Vector2(SideColumnWidth, 2 * EditButtonHeight + 20));
        column.AnchorMin = column.AnchorMax = Vector2.Zero;
        column.Pivot = Vector2.Zero;
        column.AnchoredPosition = new Vector2(28, 34);
        var stack = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 20;
        stack.ChildControlHeight = stack.ChildControlWidth = true;
        var random = EditButton(column.SceneObject, OutfitRandomizer.BtnRandomName, "Random", SideColumnWidth, Vector2.Zero, Vector2.Zero);
        var compare = EditButton(column.SceneObject, OutfitEditButtons.BtnCompareName, "Before", SideColumnWidth, Vector2.Zero, Vector2.Zero);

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
        button.SceneObject.Find("Text")!.GetComponent<TextLabel>()!.FontSize = EditCaptionSize;
        return button;
    }
}
