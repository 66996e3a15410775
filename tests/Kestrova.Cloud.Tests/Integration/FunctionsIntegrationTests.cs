/*
 * Calls functions on the local server through the client, covering a normal answer, errors raised
 * by a function and a caller without a user. Each test makes its own app from the shared fixture.
 */
namespace Kestrova.Cloud.Tests.Integration;

[Collection(LocalCloudCollection.Name)]
public class FunctionsIntegrationTests(LocalCloudFixture cloud)
{
    [Fact]
    public async Task A_callable_function_answers_with_its_result()
    {
        using var app = await cloud.SignedInAsync();

        var reply = (await app.Functions.GetHttpsCallable("getServerTimestamp").CallAsync(new Dictionary<string, object?>())).ToDictionary();

        Assert.Equal(1L, reply["code"]);
        var now = Assert.IsType<long>(reply["now"]);
        // Guards the unit: a present-day time in seconds, read as milliseconds, would fall in
        // January 1970.
        Assert.InRange(DateTimeOffset.FromUnixTimeMilliseconds(now).Year, 2024, 2200);
    }

    [Fact]
    public async Task A_function_error_arrives_with_its_status()
    {
        using var app = await cloud.SignedInAsync();
        var proxy = app.Functions.GetHttpsCallable("apiTransparentProxy");

        // The proxy itself exists; what is not found is the function it is asked to run.
        var unknown = await Assert.ThrowsAsync<CloudException>(() => proxy.CallAsync(new Dictionary<string, object?> { ["function_name"] = "no_such" }));
        var bad = await Assert.ThrowsAsync<CloudException>(() => proxy.CallAsync("not a map"));

        Assert.Equal(("functions", CloudErrorCodes.NotFound), (unknown.Service, unknown.ErrorCode));
        Assert.Equal(CloudErrorCodes.InvalidArgument, bad.ErrorCode);
    }

    [Fact]
    public async Task Functions_need_a_signed_in_caller()
    {
        using var app = cloud.NewApp();
        // The same function answers a signed-in user in the first test, so the refusal comes from
        // the missing user.
        var e = await Assert.ThrowsAsync<CloudException>(() => app.Functions.GetHttpsCallable("getServerTimestamp").CallAsync());
        Assert.Equal(CloudErrorCodes.Unauthenticated, e.ErrorCode);
    }
}
