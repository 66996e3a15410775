using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// The picture on a type's tab: the icon of the first item of the type in the catalogue, so the strip
/// shows what each tab holds in the pack's own art. It starts with the working interface, when the
/// catalogue is in; a type without items keeps its caption only.
/// </summary>
public class TabIcon : Component
{
    public EquipType equipType;
    public Image? icon;

    protected override void Start() => Show().Forget($"The {equipType} tab's picture failed: ");

    private async Task Show()
    {
        var code = FirestoreDataManager.Instance.AllEquips.FirstOrDefault(r => r?.Type == equipType && !string.IsNullOrEmpty(r.ItemCode))?.ItemCode;
        if (code == null || icon == null) return;
        try
        {
            var sprite = await EquipAssetService.LoadSpriteByCode(code);
            if (sprite == null || IsDestroyed || icon.IsDestroyed) return;
            icon.Sprite = sprite;
            icon.Color = Color.White;
        }
        catch (Exception e)
        {
            Log.Warning($"The {equipType} tab has no picture: {e.Message}");
        }
    }
}
