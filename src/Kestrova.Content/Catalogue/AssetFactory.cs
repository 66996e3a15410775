/*
 * Builds equip assets by fetching painted parts from the part library and fitting them to each
 * slot's frame. Make serves ordinary items and suits, adding an icon, while MakeBody serves body
 * variants, which have none. Sprite lists follow slot order and hold null where nothing was
 * painted, so positions stay meaningful to BundleBuilder. A suit's icon is assembled from its
 * finished pieces, so those must be made first and passed in.
 */
using Kestrova.Content.Art;
using Kestrova.Content.Rig;
using SkiaSharp;

namespace Kestrova.Content.Catalogue;

/// <summary>Turns painted designs into the pack's asset objects: frame-sized slot pictures in slot order and an icon.</summary>
public sealed class AssetFactory
{
    private readonly PartLibrary parts;

    public AssetFactory(PartLibrary parts, IReadOnlyDictionary<string, SKRectI> frames)
    {
        this.parts = parts;
        Frames = frames;
    }

    /// <summary>
    /// Maps a slot name to its rectangle. A painted slot missing from the map makes the lookup
    /// throw.
    /// </summary>
    public IReadOnlyDictionary<string, SKRectI> Frames { get; }

    public EquipAsset Make(string code, ItemDesign design, IReadOnlyList<EquipAsset> pieces)
    {
        var hook = EquipHooks.For(design.Type);
        // Ids combine code and slot, as in "TSn230130024/tshirt_torso", so the same slot in two
        // items does not collide when a bundle removes repeated ids.
        var sprites = hook.SlotsToEquip.Select(slot => Picture(design, slot, $"{code}/{slot}", slot)).ToList();
        var icon = new SpriteImage(code, code, Icon(design, pieces));
        return new EquipAsset(code, design.Type, icon, sprites, pieces, design.SkinType);
    }

    /// <summary>A body variant: its sprites are named after the body slots they fill, in the skin hook's order.</summary>
    public EquipAsset MakeBody(string name, IReadOnlyDictionary<string, Paint> painters)
    {
        // A body has no ItemDesign, so the painters dictionary itself is the owner under which its
        // parts are looked up.
        var owner = (object)painters;
        var sprites = AvatarRig.BodySlots.Select(slot =>
        {
            var part = parts.Get(owner, slot);
            return part?.Image is null ? null : new SpriteImage($"{name}/{slot}", slot, part.InFrame(Frames[slot]), slot);
        }).ToList();
        // The body's name also serves as its skin type.
        return new EquipAsset(name, EquipType.Skin, null, sprites, [], name);
    }

    /// <summary>The colour a slot shows in an untouched outfit: the default of the palette whose type tints it.</summary>
    public static SKColor? SlotTint(string slot)
    {
        // The first hook that colours the slot wins; null means no hook does, so no tint is given.
        var hook = EquipHooks.All.FirstOrDefault(h => h.SlotsToColor.Contains(slot));
        return hook is null ? null : Palettes.DefaultTint(hook.Type);
    }

    private SpriteImage? Picture(ItemDesign design, string slot, string id, string name)
    {
        var part = parts.Get(design, slot);
        return part?.Image is null ? null : new SpriteImage(id, name, part.InFrame(Frames[slot]), slot);
    }

    private SKBitmap Icon(ItemDesign design, IReadOnlyList<EquipAsset> pieces)
    {
        var layers = new List<(SKBitmap, SKRectI, SKColor?)>();
        if (design.Type == EquipType.Suit)
        {
            // Slots form the outer loop so layers follow the rig's slot order across all pieces.
            // With pieces outside, one whole garment would be stacked on the next.
            foreach (var slot in AvatarRig.Slots)
                foreach (var piece in pieces)
                {
                    var sprite = piece.Sprites.FirstOrDefault(s => s?.Slot == slot.Name);
                    // Piece pictures are already frame-sized, so they are placed by the slot's
                    // frame; the branch below places each part's own image by its bounds.
                    if (sprite is not null) layers.Add((sprite.Bitmap, Frames[slot.Name], SlotTint(slot.Name)));
                }
            return IconPainter.Paint(layers);
        }
        foreach (var slot in AvatarRig.Slots)
        {
            var part = parts.Get(design, slot.Name);
            // Slots the design does not paint add no layer.
            if (part?.Image is null) continue;
            layers.Add((part.Image, part.Bounds, SlotTint(slot.Name)));
        }
        return IconPainter.Paint(layers);
    }
}
