using Kestrova.Engine.Rendering;

/// <summary>
/// A backdrop the booth offers: its name (its toggle is "Backdrop" + it), the world it belongs to if one, and its
/// picture, read by the loader the scene data gives only when the booth first opens and given back when the booth
/// goes; none for the bare, transparent ground. Main thread.
/// </summary>
public sealed class BoothBackdrop(string name, Func<Texture2D>? load, string? worldId = null)
{
    private Texture2D? picture;

    public string Name { get; } = name;
    public string? WorldId { get; } = worldId;

    /// <summary>The transparent ground: no picture at all.</summary>
    public bool IsBare => load == null;

    public Texture2D? Picture => load == null ? null : picture ??= load();

    /// <summary>Lets the picture go; the next use reads it again.</summary>
    public void Release()
    {
        picture?.Dispose();
        picture = null;
    }
}
