namespace Kestrova.Content;

/// <summary>Settings of a generated pack. The defaults make the demo pack; every value ends up in the pack, none in server code.</summary>
public sealed record PackOptions
{
    /// <summary>Password of every demo account, written into the seed's settings file.</summary>
    public string DefaultPassword { get; init; } = "kestrova-demo";

    /// <summary>Token of the local cloud's administrator; null derives a fixed one from the password so runs stay identical.</summary>
    public string? AdminToken { get; init; }

    public string ProjectId { get; init; } = "kestrova-demo";

    public string Bucket { get; init; } = "kestrova-demo.appspot.com";

    public bool WritePreview { get; init; } = true;
}
