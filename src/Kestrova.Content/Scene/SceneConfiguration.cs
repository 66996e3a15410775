using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrova.Content.Scene;

/// <summary>One entry of the equip hook table: the slots an equip type fills, tints and re-skins, and its template skin.</summary>
public sealed record EquipHookConfig(
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("slotsToEquip")] IReadOnlyList<string> SlotsToEquip,
    [property: JsonPropertyName("slotsToColor")] IReadOnlyList<string> SlotsToColor,
    [property: JsonPropertyName("realatedSkinSlots")] IReadOnlyList<string> RealatedSkinSlots,
    [property: JsonPropertyName("skin")] string Skin = "default");

/// <summary>A backdrop of the photo booth: its name, its picture beside the skeleton, and the world it belongs to, if one.</summary>
public sealed record BackdropConfig(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("image")] string Image,
    [property: JsonPropertyName("worldId")] string? WorldId = null);

/// <summary>A palette of colour buttons: its code and the equip type its colours apply to.</summary>
public sealed record ColorPaletteConfig(
    [property: JsonPropertyName("code")] string Code,
    [property: JsonPropertyName("equipType")] string EquipType);

/// <summary>
/// What the customisation scene is set up with: the skeleton files, the hook table, the body
/// variants and blank picture (by address in the "avatar-base" bundle), the base and default
/// pieces (by item code), which types may be left empty and how the types split into tabs.
/// Equip types are written by member name.
/// </summary>
public sealed record SceneConfiguration
{
    public const string FileName = "scene-config.json";
    public const string Format = "kestrova-scene-config";

    [JsonPropertyName("format")] public string FormatName { get; init; } = Format;
    [JsonPropertyName("version")] public int Version { get; init; } = 1;
    [JsonPropertyName("skeleton")] public required string Skeleton { get; init; }
    [JsonPropertyName("atlas")] public required string Atlas { get; init; }
    [JsonPropertyName("templateSkinName")] public string TemplateSkinName { get; init; } = "default";
    [JsonPropertyName("idleAnimation")] public string IdleAnimation { get; init; } = "idle";
    [JsonPropertyName("greetingAnimation")] public string GreetingAnimation { get; init; } = "setdown2";
    /// <summary>The poses a picture can be taken in, by animation name, the standing one first.</summary>
    [JsonPropertyName("poses")] public IReadOnlyList<string> Poses { get; init; } = ["idle"];
    [JsonPropertyName("backdrops")] public IReadOnlyList<BackdropConfig> Backdrops { get; init; } = [];
    [JsonPropertyName("equipHooks")] public required IReadOnlyList<EquipHookConfig> EquipHooks { get; init; }
    [JsonPropertyName("bodyAssets")] public required IReadOnlyDictionary<string, string> BodyAssets { get; init; }
    [JsonPropertyName("emptySprite")] public required string EmptySprite { get; init; }
    [JsonPropertyName("basePieces")] public required IReadOnlyList<string> BasePieces { get; init; }
    [JsonPropertyName("defaultEquipAssets")] public required IReadOnlyList<string> DefaultEquipAssets { get; init; }
    [JsonPropertyName("equipTypesCanUnequip")] public required IReadOnlyList<string> EquipTypesCanUnequip { get; init; }
    [JsonPropertyName("facialEquipType")] public required IReadOnlyList<string> FacialEquipType { get; init; }
    [JsonPropertyName("clothesEquipType")] public required IReadOnlyList<string> ClothesEquipType { get; init; }
    [JsonPropertyName("colorPalettes")] public required IReadOnlyList<ColorPaletteConfig> ColorPalettes { get; init; }

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public static SceneConfiguration Parse(string json)
    {
        var config = JsonSerializer.Deserialize<SceneConfiguration>(json, Options)
            ?? throw new InvalidDataException("the scene configuration is empty");
        if (config.FormatName != Format || config.Version != 1)
            throw new InvalidDataException($"not a scene configuration of format {Format} version 1");
        return config;
    }

    public static SceneConfiguration Load(string path) => Parse(File.ReadAllText(path));

    public string ToJson() => JsonSerializer.Serialize(this, Options) + "\n";
}
