/*
 * Insets its rectangle by the top and bottom padding ratios held in TransferDataManager. Start
 * turns the ratios into pixels once, and ApplySafeArea turns those pixels into vertical anchors;
 * before Start has run it returns without effect. The screen's reported safe area is only logged
 * and stored, so it does not influence the anchors.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>Keeps the working interface clear of the host's own top and bottom bars.</summary>
public class SafeAreaPanel : BasePanel
{
    public Canvas? canvas;
    private RectTransform? safeAreaPanel;
    private Rect currentSafeArea;
    private Vector2 anchorMin;
    private Vector2 anchorMax;
    private float topPadding;
    private float bottomPadding;

    public SafeAreaPanel() => isFindInChildren = false;

    protected override void Start()
    {
        safeAreaPanel = SceneObject.Transform as RectTransform;
        currentSafeArea = Screen.SafeArea;
        var ctx = TransferDataManager.GetInstance();
        topPadding = ctx.topPaddingRatio * Screen.Height;
        bottomPadding = ctx.bottomPaddingRatio * Screen.Height;
        Log.Info("Caculated Top Padding " + topPadding);
        Log.Info("Caculated Bottom Padding " + bottomPadding);
        ApplySafeArea();
    }

    public void ApplySafeArea()
    {
        if (safeAreaPanel == null) return;
        var safe = Screen.SafeArea;
        Log.Info("SafeArea X: " + safe.X);
        Log.Info("SafeArea Y: " + safe.Y);
        Log.Info("SafeArea Height: " + safe.Height);
        Log.Info("SafeArea Width: " + safe.Width);
        Log.Info("Screen Height: " + Screen.Height);
        Log.Info("Screen Width: " + Screen.Width);
        // Anchors are fractions counted from the bottom: on a height of 2000, a bottom padding of
        // 100 and a top padding of 200 give 0.05 and 0.9.
        anchorMin = new Vector2(0, bottomPadding / Screen.Height);
        anchorMax = new Vector2(1, (Screen.Height - topPadding) / Screen.Height);
        safeAreaPanel.AnchorMin = anchorMin;
        safeAreaPanel.AnchorMax = anchorMax;
        currentSafeArea = safe;
    }
}
