using System.Text.Json.Nodes;
using Kestrova.Content.Catalogue;
using static Kestrova.Content.Seed.Value;

namespace Kestrova.Content.Seed;

/// <summary>The demo accounts' favourite items: one "favourites" document per user, named by the user's id.</summary>
public static class DemoFavourites
{
    private static readonly DateTime Saved = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Alice keeps five: a hat, a coat, glasses, shoes and a T-shirt (by type and place in the type's list).</summary>
    public static readonly IReadOnlyList<(string Uid, Wear[] Items)> Users =
    [
        ("user-alice", [new(EquipType.Hat, 3), new(EquipType.Coat, 1), new(EquipType.Glasses, 2), new(EquipType.Shoes, 2), new(EquipType.Tshirt, 4)]),
    ];

    public static IEnumerable<SeedDocument> Build(string projectId, IReadOnlyList<CatalogueEntry> catalogue)
    {
        foreach (var (uid, items) in Users)
        {
            var equips = items.Select(w => catalogue.Where(e => e.Type == w.Type && e.IsActive && !e.IsDeleted).ElementAtOrDefault(w.Index)
                                            ?? throw new ArgumentOutOfRangeException(nameof(catalogue), $"the catalogue has no {w.Type} number {w.Index}"))
                .Select(e => Reference(projectId, $"equips/{e.Id}"));
            yield return new SeedDocument($"favourites/{uid}", new JsonObject
            {
                ["created_by"] = Reference(projectId, $"users/{uid}"),
                ["equips"] = Array(equips),
                ["updated_at"] = Time(Saved),
            });
        }
    }
}
