/*
 * Checks the event bus: Send calls the handlers before it returns, on the sender's own thread, and
 * an event nobody handles is dropped. A handler bound to a scene object goes away with that
 * object, which the tests see through HandlerCount.
 */
namespace Kestrova.Engine.Tests.Core;

public class EventBusTests : EngineTest
{
    private readonly record struct Ping(int N);

    [Fact]
    public void Handlers_run_synchronously_in_registration_order()
    {
        var calls = new List<string>();
        EventBus.Register<Ping>(p => calls.Add("a" + p.N));
        EventBus.Register<Ping>(p => calls.Add("b" + p.N));
        EventBus.Send(new Ping(1));
        Assert.Equal(["a1", "b1"], calls);
    }

    [Fact]
    public void Nothing_is_queued_for_later_handlers()
    {
        // No handler exists yet; the send must neither throw nor be kept.
        EventBus.Send(new Ping(1));
        int got = 0;
        EventBus.Register<Ping>(_ => got++);
        Assert.Equal(0, got);
    }

    [Fact]
    public void Binding_to_an_object_unregisters_when_it_is_destroyed()
    {
        int got = 0;
        var owner = new SceneObject("owner");
        EventBus.Register<Ping>(_ => got++).BindTo(owner);
        EventBus.Send(new Ping(0));
        SceneObject.Destroy(owner);
        // Destroy takes effect at the end of a frame, so without this step the second send would
        // still be counted.
        EngineRuntime.Step();
        EventBus.Send(new Ping(0));
        Assert.Equal(1, got);
        Assert.Equal(0, EventBus.HandlerCount<Ping>());
    }

    [Fact]
    public void Leaving_and_reentering_a_scene_leaves_one_handler()
    {
        // Each load of Room adds a handler bound to a new object. The count goes 1, 0, 1; without
        // the binding it would end at 2.
        SceneManager.Register("Room", _ =>
        {
            var o = new SceneObject("listener");
            EventBus.Register<Ping>(_ => { }).BindTo(o);
        });
        SceneManager.Register("Other", _ => { });
        SceneManager.LoadScene("Room");
        SceneManager.LoadScene("Other");
        SceneManager.LoadScene("Room");
        Assert.Equal(1, EventBus.HandlerCount<Ping>());
    }

    [Fact]
    public void Send_runs_on_the_senders_thread()
    {
        int? handledOn = null;
        EventBus.Register<Ping>(_ => handledOn = Environment.CurrentManagedThreadId);
        int worker = 0;
        var thread = new Thread(() => { EventBus.Send(new Ping(0)); worker = Environment.CurrentManagedThreadId; });
        thread.Start();
        // Both ids are written on the worker, so wait for it before comparing.
        thread.Join();
        Assert.Equal(worker, handledOn);
    }
}
