/*
 * Drives two independent displays: Update advances the bar each frame, while the Spin routine,
 * begun in Start, turns the picture and changes its sprite on a timer. Controls that were not
 * found are skipped, so the percentage advances without them.
 */
using System.Collections;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

/// <summary>
/// The full-screen loading panel. Its bar creeps to 99 % one step a frame and reaches 100 % only when the
/// scene's controller reports that loading is done.
/// </summary>
public class LoadingPanel : BasePanel
{
    public Sprite[] DisplaySprites = [];
    private Image? loadedCircle;
    private Image? displayImage;
    private TextLabel? loadingProgressText;
    private int curSpriteIndex;
    private int progress;

    private const int scale = 5;
    /// <summary>
    /// Progress counts fifths of a percent, so 500 is 100 % and the shown number rises once in five
    /// frames.
    /// </summary>
    private const int maxProgress = 500;

    public int ShownPercent => progress / scale;

    protected override void Start()
    {
        loadedCircle = GetControl<Image>("LoadedCircle");
        displayImage = GetControl<Image>("DisplayImage");
        loadingProgressText = GetControl<TextLabel>("LoadingProgress");
        if (displayImage != null && DisplaySprites.Length > 0) displayImage.Sprite = DisplaySprites[0];
        StartRoutine(Spin());
    }

    private IEnumerator Spin()
    {
        int turns = 0;
        while (true)
        {
            // Waiting comes first in the loop, so each continue below still passes through a
            // pause.
            yield return new WaitForSeconds(0.3f);
            if (displayImage == null) continue;
            displayImage.Transform.LocalRotation -= 60f;
            // Every fifth turn, about 1.5 seconds apart, brings the next sprite.
            if (++turns % 5 != 0 || DisplaySprites.Length == 0) continue;
            curSpriteIndex = (curSpriteIndex + 1) % DisplaySprites.Length;
            displayImage.Sprite = DisplaySprites[curSpriteIndex];
        }
    }

    protected override void Update()
    {
        var controller = MainController.GetInstance();
        // The last step goes from 494 to 495, shown as 99; once at 500, progress stays there.
        if (controller != null && !controller.IsDestroyed && controller.LoadingProgress == 100) progress = maxProgress;
        else if (progress <= 494) progress++;
        int shown = progress / scale;
        if (loadingProgressText != null) loadingProgressText.Text = shown + "%";
        if (loadedCircle != null) loadedCircle.FillAmount = shown / 100f;
    }
}
