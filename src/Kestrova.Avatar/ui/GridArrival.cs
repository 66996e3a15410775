using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// The hand-over between the grid in view and a tab's grid opened for the first time, which makes its cards
/// only once the type's icons are in: until then the new grid is there but unseen and the old one stays in
/// view, untouchable, so the sheet never shows an empty grid; in the frame the cards are made, the new grid
/// shows whole and the old one goes.
/// </summary>
public sealed class GridArrival
{
    private RectTransform? arriving;
    private RectTransform? standIn;

    /// <summary>
    /// Starts the hand-over to <paramref name="grid"/> when it has no cards yet and <paramref name="shown"/> has;
    /// answers the grid that stands in (to be left in view), or none when the new grid can show at once.
    /// </summary>
    public RectTransform? Begin(RectTransform grid, RectTransform? shown)
    {
        ArgumentNullException.ThrowIfNull(grid);
        Finish();
        if (grid.GetComponent<EquipAssetSOLoader>() is not { IsButtonInitialized: false }
            || shown is not { IsDestroyed: false } || shown == grid || !shown.SceneObject.ActiveInHierarchy
            || shown.GetComponent<EquipAssetSOLoader>() is not { IsButtonInitialized: true }) return null;
        arriving = grid;
        standIn = shown;
        Group(grid).Alpha = 0;
        // Untouchable but drawn as it was: greyed out, it would look like a change of its own.
        Group(shown).BlocksRaycasts = false;
        return shown;
    }

    /// <summary>Ends the hand-over once the arriving grid has made its cards (or is no longer the one asked for).</summary>
    public void FinishWhenReady()
    {
        if (arriving == null) return;
        if (!arriving.IsDestroyed && arriving.SceneObject.ActiveInHierarchy
            && arriving.GetComponent<EquipAssetSOLoader>() is { IsButtonInitialized: false, IsDestroyed: false }) return;
        Finish();
    }

    /// <summary>Ends the hand-over now: the arriving grid shows as it is and the stand-in goes.</summary>
    public void Finish()
    {
        if (arriving is { IsDestroyed: false } grid && grid.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1;
        if (standIn is { IsDestroyed: false } old)
        {
            if (old.GetComponent<CanvasGroup>() is { } oldGroup) oldGroup.BlocksRaycasts = true;
            old.SceneObject.SetActive(false);
        }
        arriving = null;
        standIn = null;
    }

    /// <summary>True while a stand-in is in view for a grid still making its cards.</summary>
    public bool IsWaiting => arriving != null;

    private static CanvasGroup Group(RectTransform grid) => grid.GetComponent<CanvasGroup>() ?? grid.SceneObject.AddComponent<CanvasGroup>();
}
