using Kestrova.Content.Catalogue;
using Kestrova.Content.Rig;
using SkiaSharp;

namespace Kestrova.Content.Preview;

/// <summary>
/// Puts items on the avatar the way the customisation scene does (slots by position, empty slots,
/// body variants under clothes, slot tints) and paints the result from the generated pictures,
/// so the art can be judged before the engine draws skeletons.
/// </summary>
public sealed class Dresser
{
    private readonly Dictionary<string, SKBitmap?> pictures = new();
    private readonly Dictionary<string, SKColor> tints = new();
    private readonly IReadOnlyDictionary<string, SKRectI> frames;
    private readonly IReadOnlyDictionary<string, EquipAsset> bodies;

    public Dresser(IReadOnlyDictionary<string, SKRectI> frames, IReadOnlyDictionary<string, EquipAsset> bodies)
    {
        this.frames = frames;
        this.bodies = bodies;
    }

    public void Equip(EquipAsset asset, string skinType)
    {
        if (asset.EquipType == EquipType.Suit)
        {
            foreach (var piece in asset.SuitEquipAssets) Equip(piece, asset.SkinType);
            return;
        }
        var hook = EquipHooks.For(asset.EquipType);
        for (var i = 0; i < hook.SlotsToEquip.Count; i++)
            pictures[hook.SlotsToEquip[i]] = i < asset.Sprites.Count ? asset.Sprites[i]?.Bitmap : null;
        if (hook.RelatedSkinSlots.Count == 0) return;
        var body = bodies.TryGetValue(skinType, out var b) ? b : bodies["nude"];
        foreach (var slot in hook.RelatedSkinSlots)
        {
            var sprite = body.Sprites.FirstOrDefault(s => s?.Name == slot);
            if (sprite is not null) pictures[slot] = sprite.Bitmap;
        }
    }

    public void Unequip(EquipType type)
    {
        var hook = EquipHooks.For(type);
        foreach (var slot in hook.SlotsToEquip) pictures[slot] = null;
        foreach (var slot in hook.RelatedSkinSlots)
        {
            var sprite = bodies["nude_underwear"].Sprites.FirstOrDefault(s => s?.Name == slot);
            if (sprite is not null) pictures[slot] = sprite.Bitmap;
        }
    }

    public void Tint(EquipType type, SKColor color)
    {
        foreach (var slot in EquipHooks.For(type).SlotsToColor) tints[slot] = color;
    }

    /// <summary>Paints the avatar in design-canvas coordinates; the caller's matrix places and scales it.</summary>
    public void Paint(SKCanvas canvas) => Paint(canvas, null);

    /// <summary>Paints the avatar in a pose: each slot's picture carried by its matrix from <see cref="PosedPlaces"/>.</summary>
    public void Paint(SKCanvas canvas, IReadOnlyDictionary<string, SKMatrix>? places, Func<string, bool>? slots = null)
    {
        foreach (var slot in AvatarRig.Slots)
        {
            if (slots != null && !slots(slot.Name)) continue;
            if (!pictures.TryGetValue(slot.Name, out var picture) || picture is null) continue;
            var frame = frames[slot.Name];
            using var paint = new SKPaint { IsAntialias = true };
            if (tints.TryGetValue(slot.Name, out var tint))
                paint.ColorFilter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate);
            canvas.Save();
            if (places != null) canvas.Concat(places[slot.Name]);
            canvas.DrawBitmap(picture, frame.Left, frame.Top, paint);
            canvas.Restore();
        }
    }
}

public static class OutfitDressing
{
    /// <summary>Dresses a fresh avatar: the underwear body first, then every item, then the colours.</summary>
    public static Dresser Dress(ContentBuild build, Outfit outfit)
    {
        var dresser = new Dresser(build.Frames, build.Bodies);
        dresser.Equip(build.Bodies["nude_underwear"], "nude");
        var wearsTrousers = outfit.Items.Any(i => i.Type == EquipType.Trousers ||
            (i.Type == EquipType.Suit && i.Pieces.Any(p => p.Design.Type == EquipType.Trousers)));
        foreach (var item in outfit.Items)
        {
            // The same rule as the scene's opening: trousers win over a skirt.
            if (item.Type == EquipType.Skirt && wearsTrousers) continue;
            dresser.Equip(build.Assets[item.Code], item.Design.SkinType);
        }
        foreach (var (type, color) in outfit.Colors) dresser.Tint(type, color);
        return dresser;
    }
}
