/*
 * Rejects a timeline whose slot index reaches the skeleton's slot count: with 5 slots, 4 passes
 * and 5 throws.
 */
namespace Kestrova.Skeleton;

internal static class SlotTimelineChecks
{
    public static void Check(Timeline timeline, int slotIndex, SkeletonData data)
    {
        if (slotIndex >= data.Slots.Count)
            throw new ArgumentException($"{timeline.GetType().Name} keys slot {slotIndex}, but skeleton '{data.Name}' has {data.Slots.Count} slots");
    }
}
