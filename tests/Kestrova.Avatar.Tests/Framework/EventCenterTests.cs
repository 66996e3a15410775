/*
 * Tests EventCenter, which calls listeners by event name, with or without a typed payload.
 */
namespace Kestrova.Avatar.Tests.Framework;

public class EventCenterTests : EngineTest
{
    [Fact]
    public void Both_payload_forms_add_trigger_and_remove()
    {
        var center = EventCenter.GetInstance();
        int plain = 0;
        var got = new List<int>();
        void Plain() => plain++;
        center.AddEventListener("Ping", Plain);
        center.AddEventListener<int>("Value", got.Add);

        center.EventTrigger("Ping");
        center.EventTrigger("Value", 7);
        // The method group makes a new delegate here, but delegates compare by method and target,
        // so it still removes the first one.
        center.RemoveEventListener("Ping", Plain);
        center.EventTrigger("Ping");
        center.EventTrigger("Unknown");

        Assert.Equal(1, plain);
        Assert.Equal([7], got);
    }

    /// <summary>
    /// The name is bound to int by its first listener, so the text trigger, the bare trigger and
    /// the bare listener are ignored, and the final 1 still arrives.
    /// </summary>
    [Fact]
    public void A_payload_kind_mismatch_changes_nothing()
    {
        var center = EventCenter.GetInstance();
        var got = new List<int>();
        center.AddEventListener<int>("Value", got.Add);
        center.EventTrigger("Value", "text");
        center.EventTrigger("Value");
        center.AddEventListener("Value", () => got.Add(-1));
        center.EventTrigger("Value", 1);
        Assert.Equal([1], got);
    }
}
