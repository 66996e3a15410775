namespace Kestrova.LocalCloud.Tests.Support;

/// <summary>
/// What the tests of avatar_equip's orders start from: a local cloud on one implementation of the purchase's
/// transactions, Alice signed in, and her orders' builder. A test class adds its own documents in <see cref="ArrangeAsync"/>.
/// </summary>
public abstract class EquipOrderTests(PurchaseStoreKind store) : IAsyncLifetime
{
    protected TestCloud cloud = null!;
    protected EquipOrders orders = null!;
    protected string alice = null!;

    public async Task InitializeAsync()
    {
        cloud = await TestCloud.StartAsync(store);
        orders = new EquipOrders(cloud);
        alice = await cloud.SignInAsync("alice");
        await ArrangeAsync();
    }

    protected virtual Task ArrangeAsync() => Task.CompletedTask;

    public Task DisposeAsync() => cloud.DisposeAsync();
}
