using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Tweens;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// Moves and scales its object between a half-body and a full-body framing as the tab or the category
/// changes; each category remembers the framing of the tab it was left on.
/// </summary>
public class ZoomUI : Component
{
    public EquipCategory curCategory = EquipCategory.Facial;
    public EquipCategory newCategory;
    public CustomPartTog? curFacialPart;
    public CustomPartTog? curClothesPart;
    public CustomPartTog? newPart;
    public Vector3 zoomInPositon;
    public float zoomInScale = 1;
    public Vector3 zoomOutPositon;
    public float zoomOutScale = 1;
    public float zoomDuration = 0.5f;

    protected override void Start()
    {
        EventBus.Register<TabSwitchedEvent>(e => Zoom(e.SelectedTab)).BindTo(SceneObject);
        EventBus.Register<CategorySwitchedEvent>(_ => Zoom()).BindTo(SceneObject);
    }

    /// <summary>A tab switch: the tab's framing, and the tab is remembered for its category.</summary>
    public void Zoom(CustomPartTog tab)
    {
        ArgumentNullException.ThrowIfNull(tab);
        newPart = tab;
        ZoomBy(tab.zoom, isTabSwitch: true);
        if (curCategory == EquipCategory.Facial) curFacialPart = tab;
        else curClothesPart = tab;
    }

    /// <summary>A category switch: the framing of the tab the other category was left on.</summary>
    public void Zoom()
    {
        newCategory = curCategory == EquipCategory.Clothes ? EquipCategory.Facial : EquipCategory.Clothes;
        var part = newCategory == EquipCategory.Facial ? curFacialPart : curClothesPart;
        if (part != null) ZoomBy(part.zoom, isTabSwitch: false);
        curCategory = newCategory;
    }

    private void ZoomBy(CustomPartTog.Zoom zoom, bool isTabSwitch)
    {
        OnZoom(zoom, isTabSwitch);
        if (zoom == CustomPartTog.Zoom.HalfBody) DoZoom(zoomInPositon, zoomInScale, zoom);
        else DoZoom(zoomOutPositon, zoomOutScale, zoom);
    }

    /// <summary>What a framing change does besides moving and scaling.</summary>
    protected virtual void OnZoom(CustomPartTog.Zoom zoom, bool isTabSwitch) { }

    public void DoZoom(Vector3 position, float scale, CustomPartTog.Zoom zoom)
    {
        EventBus.Send(new CharacterZoomingEvent(zoom));
        if (IsDestroyed) return;
        Transform.KillTweens();
        Transform.TweenLocalMove(position, zoomDuration).SetEase(Ease.OutCubic);
        Transform.TweenScale(scale, zoomDuration).SetEase(Ease.OutCubic);
    }
}
