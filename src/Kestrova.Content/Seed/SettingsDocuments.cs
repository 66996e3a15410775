/*
 * Builds two "system_settings" documents, one listing the palettes and one the badges, each
 * keeping its list inside "extra". Build yields them in that order, using Palette and Badge to
 * turn each item into a map value. The bucket affects only the badges' thumbnail locations.
 */
using System.Text.Json.Nodes;
using Kestrova.Content.Catalogue;
using static Kestrova.Content.Seed.Value;

namespace Kestrova.Content.Seed;

/// <summary>The "system_settings" documents: the colour palettes and the badges.</summary>
public static class SettingsDocuments
{
    /// <summary>
    /// Serves as document id, "name" value and key inside "extra", so changing it moves all three
    /// together.
    /// </summary>
    public const string ColorsId = "equips_colors";
    public const string BadgesId = "equip_superscripts";

    public static IEnumerable<SeedDocument> Build(string bucket)
    {
        yield return new SeedDocument($"system_settings/{ColorsId}", new JsonObject
        {
            ["enable"] = Bool(true),
            ["name"] = Text(ColorsId),
            ["extra"] = Map(new JsonObject { [ColorsId] = Array(Palettes.All.Select(Palette)) }),
        });
        yield return new SeedDocument($"system_settings/{BadgesId}", new JsonObject
        {
            ["enable"] = Bool(true),
            ["name"] = Text(BadgesId),
            ["extra"] = Map(new JsonObject { [BadgesId] = Array(BadgeCatalogue.All.Select(b => Badge(b, bucket))) }),
        });
    }

    /// <summary>
    /// The result is already wrapped by Map, as Array expects of its elements; wrapping it again
    /// would nest one map value in another.
    /// </summary>
    private static JsonObject Palette(Palette p) => Map(new JsonObject
    {
        ["color_setting_code"] = Text(p.Code),
        ["color_settings"] = Array(p.Colors.Select(c => Map(new JsonObject
        {
            ["color_code"] = Text(c.Code),
            ["is_default"] = Bool(c.IsDefault),
            ["ui_code_top"] = Text(c.UiTop),
            ["ui_code_mid"] = Text(c.UiMid),
            ["ui_code_bot"] = Text(c.UiBot),
            ["unity_code_top"] = Text(c.RenderTop),
            ["unity_code_mid"] = Text(c.RenderMid),
            ["unity_code_bot"] = Text(c.RenderBot),
        }))),
    });

    private static JsonObject Badge(Badge b, string bucket) => Map(new JsonObject
    {
        ["created_at"] = Time(BadgeCatalogue.Created),
        ["item_code"] = Text(b.Code),
        ["name"] = Text(b.Name),
        ["thumbnail_url"] = Text($"gs://{bucket}/{BadgePicturePath(b.Code)}"),
        ["type"] = Text(b.Type),
    });

    public static string BadgePicturePath(string code) => $"assets/badges/{code}.png";
}
