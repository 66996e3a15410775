/*
 * Eases a slot's colour between keys of four numbers, stored in the order R, G, B, A that GetColor
 * and Apply read back.
 */
using Kestrova.Engine;

namespace Kestrova.Skeleton;

/// <summary>A slot's colour, replacing the setup colour.</summary>
public sealed class ColorTimeline : CurveTimeline
{
    public ColorTimeline(int slotIndex) : base(4)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slotIndex);
        SlotIndex = slotIndex;
    }

    public int SlotIndex { get; }

    public ColorTimeline AddFrame(float time, Color color, Curve curve = default)
    {
        AddFrame(time, curve, stackalloc float[] { color.R, color.G, color.B, color.A });
        return this;
    }

    public Color GetColor(int frame) => new(GetValue(frame, 0), GetValue(frame, 1), GetValue(frame, 2), GetValue(frame, 3));

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        var slot = skeleton.Slots[SlotIndex];
        Span<float> v = stackalloc float[4];
        if (!Evaluate(time, v))
        {
            // Before the first key the setup colour returns in full, whatever the alpha; other
            // blends leave the slot's colour alone.
            if (blend == MixBlend.Setup) slot.Color = slot.Data.Color;
            return;
        }
        // Starting from setup makes repeated calls give the same colour. Otherwise the blend
        // starts from what was posed before, so a red of 0 keyed to 1 becomes 0.25 at alpha 0.25.
        var from = blend == MixBlend.Setup ? slot.Data.Color : slot.Color;
        slot.Color = Color.Lerp(from, new Color(v[0], v[1], v[2], v[3]), alpha);
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var slot = skeleton.Slots[SlotIndex];
        slot.Color = slot.Data.Color;
    }

    public override void CheckTarget(SkeletonData data) => SlotTimelineChecks.Check(this, SlotIndex, data);
}
