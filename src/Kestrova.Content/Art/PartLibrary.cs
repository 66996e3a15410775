using Kestrova.Content.Rig;
using SkiaSharp;

namespace Kestrova.Content.Art;

/// <summary>
/// Renders every part once and works out each slot's frame: the union of what any item paints in
/// that slot. Frames are what the skeleton's template attachments are sized to.
/// </summary>
public sealed class PartLibrary : IDisposable
{
    private const int Padding = 3;
    private readonly Dictionary<(object Owner, string Slot), RenderedPart> parts = new();

    // One canvas for every part: a fresh one per part churns the C heap into pieces it never gives back.
    private readonly SKBitmap canvas = RenderedPart.Canvas();

    public void Add(object owner, IReadOnlyDictionary<string, Paint> painters)
    {
        foreach (var (slot, paint) in painters)
        {
            _ = AvatarRig.Slot(slot);
            parts[(owner, slot)] = RenderedPart.Render(paint, canvas);
        }
    }

    public RenderedPart? Get(object owner, string slot) => parts.GetValueOrDefault((owner, slot));

    public IReadOnlyDictionary<string, SKRectI> Frames()
    {
        var frames = new Dictionary<string, SKRectI>();
        foreach (var slot in AvatarRig.Slots)
        {
            var union = SKRectI.Empty;
            foreach (var ((_, s), part) in parts)
            {
                if (s != slot.Name || part.Bounds.IsEmpty) continue;
                union = union.IsEmpty ? part.Bounds : SKRectI.Union(union, part.Bounds);
            }
            if (union.IsEmpty)
            {
                // A slot nobody paints still needs a place for its template.
                var bone = AvatarRig.Bone(slot.Bone).Origin;
                union = new SKRectI((int)bone.X - 2, (int)bone.Y - 2, (int)bone.X + 2, (int)bone.Y + 2);
            }
            union.Inflate(Padding, Padding);
            union.Intersect(new SKRectI(0, 0, AvatarRig.CanvasWidth, AvatarRig.CanvasHeight));
            frames[slot.Name] = union;
        }
        return frames;
    }

    public void Dispose()
    {
        foreach (var part in parts.Values) part.Dispose();
        parts.Clear();
        canvas.Dispose();
    }
}
