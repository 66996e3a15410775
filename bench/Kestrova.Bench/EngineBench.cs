/*
 * Run boots one engine for the frame and event measurements and shuts it down, then Dispatcher
 * boots another for the cross-thread test. Frames advance only through explicit Step calls on the
 * calling thread, which is also where queued dispatcher actions are run and counted.
 */
using Kestrova.Engine;

namespace Kestrova.Bench;

/// <summary>Frame cost of a big scene, event fan-out, and dispatcher throughput.</summary>
public sealed class EngineBench : IBenchGroup
{
    private const string Group = "engine";

    public string Name => Group;

    private sealed class Ticker : Component
    {
        public long Ticks;
        protected override void Update() => Ticks++;
    }

    private readonly record struct Ping(int N);

    public void Run(BenchReport report)
    {
        Log.ConsoleEnabled = false;
        EngineRuntime.Boot();
        try
        {
            FrameWithManyObjects(report);
            EventFanOut(report);
        }
        finally
        {
            EngineRuntime.Shutdown();
        }
        Dispatcher(report);
    }

    private static void FrameWithManyObjects(BenchReport report)
    {
        // Taken before any object exists, as the baseline for the ratio below.
        var empty = BenchReport.MedianMs(() => EngineRuntime.Step(), 200);
        var roots = new List<SceneObject>();
        // 100 roots with 99 children each make 10,000 objects. Children 0, 10, ... 90 get a
        // Ticker, ten per root, so 1,000 updates.
        for (int i = 0; i < 100; i++)
        {
            var root = new SceneObject("root" + i);
            roots.Add(root);
            for (int j = 0; j < 99; j++)
            {
                var o = new SceneObject("child" + j, root);
                if (j % 10 == 0) o.AddComponent<Ticker>();
            }
        }
        var frame = BenchReport.MedianMs(() => EngineRuntime.Step(), 200);
        report.Figure(Group, "frame_10000_objects_1000_updates_us", frame * 1000, "us");
        // The floor keeps an empty frame measured as 0 ms from dividing by zero.
        report.Figure(Group, "frame_vs_empty_frame", frame / Math.Max(empty, 1e-6), "x");
        foreach (var r in roots) SceneObject.DestroyImmediate(r);
    }

    private static void EventFanOut(BenchReport report)
    {
        long sum = 0;
        // ToList makes the registrations happen now; the lazy Select alone would register nothing
        // before the sends.
        var bindings = Enumerable.Range(0, 100).Select(_ => EventBus.Register<Ping>(p => sum += p.N)).ToList();
        const int sends = 10_000;
        var ms = BenchReport.MedianMs(() => { for (int i = 0; i < sends; i++) EventBus.Send(new Ping(1)); }, 20);
        // The time covers 10,000 sends, so 20 ms would report 2 us per send, or 20 ns per handler.
        report.Figure(Group, "send_to_100_handlers_us", ms * 1000 / sends, "us");
        foreach (var b in bindings) b.Dispose();
    }

    private static void Dispatcher(BenchReport report)
    {
        // Eight producers against the one main thread that drains the module's dispatcher each frame.
        EngineRuntime.Boot();
        try
        {
            const int producers = 8, perProducer = 50_000;
            long ran = 0;
            var sw = System.Diagnostics.Stopwatch.StartNew();
            var dispatcher = new SceneObject("MainThreadController").AddComponent<MainThreadController>();
            // A plain increment is enough because only the stepping thread runs the queued
            // actions. The loop below ends only when all 400,000 have run, so a lost action would
            // keep it going.
            void Count() => ran++;
            var threads = Enumerable.Range(0, producers).Select(_ => new Thread(() =>
            {
                for (int i = 0; i < perProducer; i++) dispatcher.Enqueue(Count);
            })).ToList();
            threads.ForEach(t => t.Start());
            while (Interlocked.Read(ref ran) < producers * perProducer) EngineRuntime.Step();
            threads.ForEach(t => t.Join());
            // The clock started before the threads were created, so their start-up counts: 400,000
            // actions in 0.5 s would report 800,000 per second.
            var perSecond = producers * perProducer / sw.Elapsed.TotalSeconds;
            report.Figure(Group, "dispatcher_actions_per_s_8_producers", perSecond, "/s");
        }
        finally
        {
            EngineRuntime.Shutdown();
        }
    }

}
