using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// The carousel's keys: Left and Right press the arrow buttons and Enter the style button, each only while a
/// finger could press it (shown at this end of the carousel, not under a prompt). A key the focused control
/// already took (Tab moved the focus to a button, Enter pressed it) is left to it.
/// </summary>
public partial class DressingRoomViewPanel
{
    protected override void Update()
    {
        foreach (var key in Input.KeyPresses)
        {
            if (KeyboardNavigation.Took(key)) continue;
            switch (key)
            {
                case Key.Left: PressIfShown(leftArrow); break;
                case Key.Right: PressIfShown(rightArrow); break;
                case Key.Enter: PressIfShown(styleBtn); break;
            }
        }
    }

    private static void PressIfShown(Button? button)
    {
        if (button is { IsDestroyed: false } && KeyboardNavigation.IsReachable(button)) button.Press();
    }
}
