namespace Kestrova.Content.Catalogue;

/// <summary>A badge: its code (also its picture's address), its name and whether it is a routine or a series badge.</summary>
public sealed record Badge(string Code, string Name, string Type, string Glyph, string Color);

public static class BadgeCatalogue
{
    public static readonly DateTime Created = new(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // Fixed instants keep the pack the same on every run: well before, around and well after any demo day.
    public static readonly DateTime PastStart = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime PastEnd = new(2024, 12, 31, 23, 59, 59, DateTimeKind.Utc);
    public static readonly DateTime OpenStart = new(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime OpenEnd = new(2039, 12, 31, 23, 59, 59, DateTimeKind.Utc);
    public static readonly DateTime FutureStart = new(2040, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime FutureEnd = new(2041, 12, 31, 23, 59, 59, DateTimeKind.Utc);

    public static Badge New { get; } = new("BGnew", "new", "Routine", "NEW", "FF6F91");
    public static Badge Hot { get; } = new("BGhot", "hot", "Routine", "HOT", "FF8A3D");
    public static Badge Sale { get; } = new("BGsale", "sale", "Routine", "SALE", "3DB8A8");
    public static Badge Spring { get; } = new("BGspring", "Spring Picnic", "Serie", "flower", "F48FB1");
    public static Badge Starry { get; } = new("BGstarry", "Starry Night", "Serie", "star", "7E8CE0");
    public static Badge Cozy { get; } = new("BGcozy", "Cozy Club", "Serie", "heart", "E57373");

    public static IReadOnlyList<Badge> All { get; } = [New, Hot, Sale, Spring, Starry, Cozy];

    public static BadgeWindow Open(Badge b) => new(b.Code, OpenStart, OpenEnd);
    public static BadgeWindow Past(Badge b) => new(b.Code, PastStart, PastEnd);
    public static BadgeWindow Future(Badge b) => new(b.Code, FutureStart, FutureEnd);
}
