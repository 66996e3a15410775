/*
 * Checks the registry of reset actions that engine shutdown runs. An owner is a name with one
 * action: registering it again replaces the action, and running it does not use it up. The
 * registry is shared by the tests, so they look for their own owner names and ignore the rest.
 */
namespace Kestrova.Engine.Tests.Core;

public class LifetimeRegistryTests : EngineTest
{
    // The registry lives for the process: each test registers owners of its own.
    private static string Owner(string what) => $"{what}-{Guid.NewGuid():N}";

    [Fact]
    public void Every_shutdown_resets_what_was_registered_once()
    {
        var resets = 0;
        var owner = Owner("counter");
        LifetimeRegistry.Register(owner, () => resets++);

        // Two shutdowns after a single registration must give two resets.
        EngineRuntime.Shutdown();
        EngineRuntime.Boot();
        EngineRuntime.Shutdown();
        EngineRuntime.Boot();

        Assert.Equal(2, resets);
        Assert.Single(LifetimeRegistry.Owners, o => o == owner);
    }

    [Fact]
    public void Registering_an_owner_again_replaces_its_reset()
    {
        var calls = new List<string>();
        var owner = Owner("replaced");
        LifetimeRegistry.Register(owner, () => calls.Add("first"));
        // Same owner name, so only this action may run.
        LifetimeRegistry.Register(owner, () => calls.Add("second"));

        EngineRuntime.Shutdown();

        Assert.Equal(["second"], calls);
        Assert.Single(LifetimeRegistry.Owners, o => o == owner);
    }

    [Fact]
    public void A_failing_reset_is_logged_and_the_others_still_run_latest_first()
    {
        var calls = new List<string>();
        var failing = Owner("failing");
        LifetimeRegistry.Register(Owner("store"), () => calls.Add("store"));
        var thrown = false;
        // Fails at this shutdown only: the registration outlives the test.
        LifetimeRegistry.Register(failing, () =>
        {
            if (thrown) return;
            thrown = true;
            throw new InvalidOperationException("broken");
        });
        // Registered as store, failing, cache and run in reverse. "store" comes after the failing
        // one, so its presence shows that the exception did not end the loop.
        LifetimeRegistry.Register(Owner("cache"), () => calls.Add("cache"));

        EngineRuntime.Shutdown();

        Assert.Equal(["cache", "store"], calls);
        Assert.Contains(LogSink.Messages(LogLevel.Error), m => m.StartsWith($"Resetting {failing} at shutdown failed", StringComparison.Ordinal));
    }

    [Fact]
    public void An_owner_needs_a_name_and_a_reset()
    {
        // Assert.Throws wants the exact type, so ArgumentNullException would not pass for an empty
        // name.
        Assert.Throws<ArgumentException>(() => LifetimeRegistry.Register("", () => { }));
        Assert.Throws<ArgumentNullException>(() => LifetimeRegistry.Register(Owner("no-reset"), null!));
    }
}
