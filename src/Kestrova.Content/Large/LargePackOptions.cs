namespace Kestrova.Content.Large;

/// <summary>Size of a benchmark pack: catalogue items, owned copies per user, and users.</summary>
public sealed record LargePackOptions(int Items, int CopiesPerUser, int Users, PackOptions Pack);
