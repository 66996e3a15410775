/*
 * Turns catalogue entries into "equips" documents, each a path plus fields wrapped in typed form
 * by the Value helpers. Build passes every entry through Document, which fills the common fields,
 * takes the nested "equips_property" map from Property, and adds period fields only for an entry
 * that has a Routine or Serie. CanCustomColor gates the palette code, so the colour flag and the
 * colour type in a document agree.
 */
using System.Text.Json.Nodes;
using Kestrova.Content.Art;
using Kestrova.Content.Catalogue;
using static Kestrova.Content.Seed.Value;

namespace Kestrova.Content.Seed;

/// <summary>The "equips" documents of the catalogue, with the stored field names the module reads.</summary>
public static class CatalogueDocuments
{
    /// <summary>
    /// A type outside this set is written with an empty "custom_color_type", even if a palette
    /// names that type.
    /// </summary>
    private static readonly IReadOnlySet<EquipType> Colourable = new HashSet<EquipType>
    {
        EquipType.Skin, EquipType.Face, EquipType.Hair, EquipType.Eyebrow, EquipType.Eyes, EquipType.Mouth, EquipType.Moustache,
    };

    public static bool CanCustomColor(EquipType type) => Colourable.Contains(type);

    /// <summary>The palette an item's colours come from; a face takes skin colours.</summary>
    public static string PaletteCode(EquipType type) => type == EquipType.Face
        ? "CL_SK"
        : Palettes.All.FirstOrDefault(p => p.EquipType == type)?.Code ?? "";

    /// <summary>
    /// Runs lazily: each enumeration builds the documents afresh.
    /// </summary>
    public static IEnumerable<SeedDocument> Build(IEnumerable<CatalogueEntry> entries) => entries.Select(Document);

    public static SeedDocument Document(CatalogueEntry e)
    {
        // The sequence doubles as a day offset, so creation times follow catalogue order: sequence
        // 3 is created 3 days after BadgeCatalogue.Created and updated 33 days after it.
        var created = BadgeCatalogue.Created.AddDays(e.Sequence);
        var fields = new JsonObject
        {
            ["display_name"] = Text(e.DisplayName),
            ["description"] = Text(e.Description),
            ["gender"] = Text("unisex"),
            ["skin_type"] = Text(e.Design.SkinType),
            ["original_price"] = Int(e.OriginalPrice),
            ["current_price"] = Int(e.CurrentPrice),
            ["rarity"] = Int(e.Rarity),
            ["type"] = Text(e.Type.ToString()),
            ["sub_type"] = Text(e.Design.SubType),
            ["item_code"] = Text(e.Code),
            ["can_custom_color"] = Bool(CanCustomColor(e.Type)),
            ["custom_color_type"] = Text(CanCustomColor(e.Type) ? PaletteCode(e.Type) : ""),
            ["equips_property"] = Map(Property(e)),
            ["can_sell_alone"] = Bool(true),
            ["sequence"] = Int(e.Sequence),
            ["is_default"] = Bool(e.IsDefault),
            ["is_discount"] = Bool(e.IsDiscount),
            ["is_active"] = Bool(e.IsActive),
            ["is_deleted"] = Bool(e.IsDeleted),
            ["is_production"] = Bool(e.IsProduction),
            ["created_at"] = Time(created),
            ["updated_at"] = Time(created.AddDays(30)),
            ["routine_superscript_id"] = Text(e.Routine?.BadgeCode ?? ""),
            ["serie_superscript_id"] = Text(e.Serie?.BadgeCode ?? ""),
        };
        // Without a routine the two period fields are absent, not null, while
        // "routine_superscript_id" is still written as an empty string. The serie below follows
        // the same rule independently, so an entry may carry both periods.
        if (e.Routine is { } r)
        {
            fields["routine_started_at"] = Time(r.StartsAt);
            fields["routine_ended_at"] = Time(r.EndsAt);
        }
        if (e.Serie is { } s)
        {
            fields["serie_started_at"] = Time(s.StartsAt);
            fields["serie_ended_at"] = Time(s.EndsAt);
        }
        return new SeedDocument($"equips/{e.Id}", fields);
    }

    /// <summary>
    /// Returns bare fields, which Document wraps with Map. The keys are the same for every type:
    /// other than shoes get height 0, other than hair get empty strings.
    /// </summary>
    private static JsonObject Property(CatalogueEntry e)
    {
        var hair = e.Type == EquipType.Hair ? Palettes.For("CL_HR_0").Default : null;
        return new JsonObject
        {
            ["heel_height"] = Int(e.Type == EquipType.Shoes ? ShoesArt.HeelHeight(e.Design) : 0),
            ["hair_overlay_color_top"] = Text(hair?.RenderTop ?? ""),
            ["hair_overlay_color_mid"] = Text(hair?.RenderMid ?? ""),
            ["hair_overlay_color_bottom"] = Text(hair?.RenderBot ?? ""),
            ["hair_default_color_code"] = Text(hair?.Code ?? ""),
        };
    }
}
