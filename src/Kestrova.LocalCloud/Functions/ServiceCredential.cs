namespace Kestrova.LocalCloud.Functions;

/// <summary>The bearer token the functions show the documents store: the store's admin token, or an access token that expires.</summary>
internal interface IServiceCredential
{
    ValueTask<string> TokenAsync();
}

/// <summary>A token that never changes: the local cloud's admin token.</summary>
internal sealed class StaticServiceToken(string token) : IServiceCredential
{
    public ValueTask<string> TokenAsync() => new(token);

    public override string ToString() => nameof(StaticServiceToken);
}
