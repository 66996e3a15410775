using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// The outfit edits' keys in the window: Ctrl+Z undoes, Ctrl+Shift+Z and Ctrl+Y redo, R randomises and
/// C held compares (the space bar is the greeting's). Keys work while the working interface is shown.
/// </summary>
public class OutfitShortcuts : Component
{
    public OutfitEditButtons? Buttons;

    protected override void Update()
    {
        if (OutfitHistory.GetInstance() is not { } history) return;
        // Letters typed into a text field (the item search) are words, not shortcuts.
        if (KeyboardNavigation.IsTyping) return;
        // Photo booth hook: the booth poses the outfit as it is, so its keys do not edit it underneath.
        if (PhotoBoothPanel.IsOpen) return;
        bool ctrl = Input.GetKey(Key.Control);
        bool shift = Input.GetKey(Key.Shift);
        foreach (var key in Input.KeyPresses)
        {
            if (ctrl && key == Key.Z && !shift) history.Undo();
            else if (ctrl && (key == Key.Y || (key == Key.Z && shift))) history.Redo();
            else if (!ctrl && key == Key.R) Buttons?.Randomize();
        }
        if (!ctrl && Input.GetKeyDown(Key.C)) history.BeginCompare();
        if (Input.GetKeyUp(Key.C)) history.EndCompare();
    }
}
