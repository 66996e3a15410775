using System.Reflection;
using System.Runtime.CompilerServices;
using Kestrova.Engine;

namespace Kestrova.Desktop.Tests;

/// <summary>
/// State that outlives a run has one owner: every static field of the program's assemblies that can be written
/// after start belongs to a type registered with the lifetime registry, or is on the short list below.
/// </summary>
public class ProcessStateTests : EngineTest
{
    private static readonly string[] Assemblies =
        ["Kestrova.Engine", "Kestrova.Skeleton", "Kestrova.Cloud", "Kestrova.LocalCloud", "Kestrova.Content", "Kestrova.Avatar", "Kestrova"];

    /// <summary>Static state that is the process's, not a run's: set up around the runs and never by one.</summary>
    private static readonly Dictionary<string, string> NotRunState = new()
    {
        // Where log lines go is chosen by whoever hosts the runs (the program's flags, a test's sink) and undone by it.
        ["Kestrova.Engine.Log.sinks"] = "log sinks",
        ["Kestrova.Engine.Log.<ConsoleEnabled>k__BackingField"] = "log to the console",
        ["Kestrova.Engine.Log.<ConsoleLevel>k__BackingField"] = "console log level",
        // The process's hook for task failures nobody observed: set once, at the first boot, and never undone.
        ["Kestrova.Engine.BackgroundWork.watching"] = "unobserved failures watched",
        // The native window of the process, which its own Dispose gives back; a run only borrows it.
        ["Kestrova.Engine.Window.WindowHost.openCount"] = "one window per process",
    };

    private static IEnumerable<Type> SourceTypes() =>
        Assemblies.Select(Assembly.Load).SelectMany(a => a.GetTypes());

    /// <summary>The static fields a running program can write; a lambda cache the compiler made is not state.</summary>
    private static IEnumerable<FieldInfo> WritableStatics(Type type) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.DeclaringType?.IsDefined(typeof(CompilerGeneratedAttribute)) == true
            ? []
            : type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && !f.IsLiteral);

    /// <summary>
    /// The types that hold the state, as the program uses them: a generic one in each form the program's types
    /// give it (a singleton base closed over its subclass).
    /// </summary>
    private static IEnumerable<Type> Holders(IReadOnlyList<Type> all, Type holder)
    {
        if (!holder.IsGenericTypeDefinition) return [holder];
        return all.SelectMany(t => BaseTypes(t)).Where(b => b.IsGenericType && b.GetGenericTypeDefinition() == holder).Distinct();
    }

    private static IEnumerable<Type> BaseTypes(Type t)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType) yield return b;
    }

    private static string Key(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";

    [Fact]
    public void Every_writable_static_field_is_registered_with_the_lifetime_registry_or_is_not_run_state()
    {
        var all = SourceTypes().ToList();
        var fields = all.SelectMany(WritableStatics).ToList();
        Assert.NotEmpty(fields);
        var owners = fields.Where(f => !NotRunState.ContainsKey(Key(f))).GroupBy(f => f.DeclaringType!)
            .Select(g => (Fields: g, Holders: Holders(all, g.Key).ToList())).ToList();
        // An owner registers in the static constructor of the type that holds the state, before it holds any; a
        // layer that knows no engine (the cloud client) is registered by the module when it loads.
        foreach (var holder in owners.SelectMany(o => o.Holders)) RuntimeHelpers.RunClassConstructor(holder.TypeHandle);
        var registered = LifetimeRegistry.StateTypes;
        var unowned = owners.Where(o => o.Holders.Count == 0 || !o.Holders.All(registered.Contains)).SelectMany(o => o.Fields.Select(Key)).ToList();
        Assert.True(unowned.Count == 0, "static state that no owner registers (register it with LifetimeRegistry.Register(typeof(Holder), "
            + "reset) in the static constructor of the type that holds it):\n" + string.Join('\n', unowned));
        // The list stays short and true: every entry names a field that is there.
        Assert.All(NotRunState.Keys, k => Assert.Contains(k, fields.Select(Key)));
    }

    [Fact]
    public void A_new_run_starts_at_the_default_screen_with_nothing_left_by_the_last()
    {
        int resized = 0;
        Screen.SetSize(1280, 720);
        Screen.SafeArea = new Rect(0, 40, 1280, 640);
        Screen.Resized += () => resized++;

        EngineRuntime.Shutdown();
        EngineRuntime.Boot();

        Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (Screen.Width, Screen.Height));
        Assert.Equal(new Rect(0, 0, Screen.DefaultWidth, Screen.DefaultHeight), Screen.SafeArea);
        Screen.SetSize(800, 600);
        Assert.Equal(0, resized);
    }

    [Fact]
    public void The_run_itself_is_forgotten_last_after_its_state()
    {
        bool runningDuringReset = false, contextDuringReset = false;
        LifetimeRegistry.Register($"probe-{Guid.NewGuid():N}", () =>
        {
            runningDuringReset = EngineRuntime.IsRunning;
            contextDuringReset = MainThreadContext.Instance != null;
        });

        EngineRuntime.Shutdown();

        Assert.True(runningDuringReset && contextDuringReset, "state is forgotten while the run can still be seen");
        Assert.False(EngineRuntime.IsRunning);
        Assert.Null(MainThreadContext.Instance);
        Assert.Equal(-1, ThreadGuard.MainThreadId);
        EngineRuntime.Boot();
    }
}
