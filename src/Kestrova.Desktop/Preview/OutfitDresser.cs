using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Desktop.Preview;

/// <summary>
/// Puts outfits on the avatar with the module's own skeleton assembly and colours, by the rules the
/// customisation screen opens with: the base pieces first, then each item with its own skin type (a suit
/// by its pieces, with the suit's skin type; a skirt gives way to trousers), then the default piece of
/// every type that may not be left bare; the chosen palette colours last. Main thread.
/// </summary>
public sealed class OutfitDresser
{
    private readonly PreviewAvatar avatar;
    private readonly IReadOnlyList<EquipAssetSO> basePieces;
    private readonly IReadOnlyList<EquipAssetSO> defaults;
    private readonly HashSet<EquipType> mayBeBare;
    private HashSet<EquipType> drawn = [];

    private OutfitDresser(PreviewAvatar avatar, IReadOnlyList<EquipAssetSO> basePieces, IReadOnlyList<EquipAssetSO> defaults)
    {
        this.avatar = avatar;
        this.basePieces = basePieces;
        this.defaults = defaults;
        mayBeBare = [.. avatar.Equips.EquipTypesCanUnequip];
    }

    /// <summary>
    /// Loads from the cloud what every outfit stands on (the four bodies, the blank picture, the base and
    /// default pieces), hands it to the skeleton assembly and takes each palette's default colour.
    /// </summary>
    /// <remarks>
    /// The pieces are kept, their loads are given back: a bundle held open keeps every item decoded from
    /// it since, so holding the base pieces' bundles would keep each outfit's pictures for the whole run.
    /// </remarks>
    public static async Task<OutfitDresser> PrepareAsync(PreviewAvatar avatar, PreviewWardrobe wardrobe)
    {
        var config = avatar.Config;
        var system = avatar.EquipSystem;
        var loaded = new List<string>();
        system.empty = await Required(PreviewAssets.Load<Sprite>(config.EmptySprite), config.EmptySprite);
        PreviewAssets.Release<Sprite>(config.EmptySprite);
        system.nude = await Body(SkinTypeConstants.Nude);
        system.nude_underwear = await Body(SkinTypeConstants.NudeUnderwear);
        system.special00 = await Body(SkinTypeConstants.Special00);
        system.special01 = await Body(SkinTypeConstants.Special01);
        var basePieces = new List<EquipAssetSO>();
        foreach (var code in config.BasePieces) basePieces.Add(await Piece(code));
        var defaults = new List<EquipAssetSO>();
        foreach (var code in config.DefaultEquipAssets)
            if (await PreviewAssets.Load<EquipAssetSO>(code) is { } piece)
            {
                loaded.Add(code);
                defaults.Add(piece);
            }
        avatar.Equips.DefaultEquipAssets = [.. defaults];
        foreach (var code in loaded) PreviewAssets.Release<EquipAssetSO>(code);

        // As the palette buttons record them: the first entry flagged default, the first palette of a type winning.
        var colours = ColorsManager.GetInstance();
        foreach (var palette in config.ColorPalettes)
        {
            var type = Enum.Parse<EquipType>(palette.EquipType);
            var entry = wardrobe.Palettes.FirstOrDefault(p => p?.ColorSettingCode == palette.Code)?.ColorSettings?.FirstOrDefault(c =>
                c is { IsDefault: true });
            if (entry != null && !colours.defaultColorsDict.ContainsKey(type))
                colours.defaultColorsDict[type] = colours.ParseEquipsColorRecord2EquipSelectedColorRecord(entry);
        }
        return new OutfitDresser(avatar, basePieces, defaults);

        Task<EquipAssetSO> Body(string skinType) => Piece(config.BodyAssets[skinType]);

        async Task<EquipAssetSO> Piece(string code)
        {
            var piece = await Required(PreviewAssets.Load<EquipAssetSO>(code), code);
            loaded.Add(code);
            return piece;
        }
    }

    /// <summary>Dresses the avatar in <paramref name="outfit"/>; the items that loaded and can be seen come back, in drawing order.</summary>
    public async Task<IReadOnlyList<EquipsRecord>> PutOn(PreviewOutfit outfit)
    {
        var loads = outfit.Items.Select(r => (Record: r, Asset: PreviewAssets.Load<EquipAssetSO>(r.ItemCode!))).ToList();
        await Task.WhenAll(loads.Select(l => l.Asset));
        var worn = loads.Where(l => l.Asset.Result != null).Select(l => (l.Record, Asset: l.Asset.Result!)).ToList();
        if (worn.Any(w => DrawnTypes(w.Asset).Contains(EquipType.Trousers)))
            worn.RemoveAll(w => w.Asset.equipType == EquipType.Skirt);

        var types = new HashSet<EquipType>(basePieces.Select(p => p.equipType).Concat(worn.SelectMany(w => DrawnTypes(w.Asset))));
        var fallbacks = defaults.Where(d => !types.Contains(d.equipType) && !mayBeBare.Contains(d.equipType))
            .DistinctBy(d => d.equipType).ToList();
        types.UnionWith(fallbacks.Select(d => d.equipType));

        var system = avatar.EquipSystem;
        foreach (var type in drawn.Except(types)) system.Unequip(type);
        foreach (var piece in basePieces) system.Equip(piece, SkinTypeConstants.Nude);
        foreach (var (record, asset) in worn)
        {
            if (asset.equipType == EquipType.Suit)
                foreach (var piece in asset.SuitEquipAssets) system.Equip(piece, record.SkinType);
            else system.Equip(asset, record.SkinType);
        }
        foreach (var piece in fallbacks) system.Equip(piece, SkinTypeConstants.Nude);
        drawn = types;
        // The pictures of the outfit taken off go; a preview that never ends would keep every item's.
        system.ForgetClonesExcept(basePieces.Concat(defaults).Concat(worn.Select(w => w.Asset)));

        Select(worn);
        foreach (var (record, _) in worn) PreviewAssets.Release<EquipAssetSO>(record.ItemCode!);
        // An item whose slots a suit's piece drew over stays selected but is no longer seen.
        var underSuit = worn.Where(w => w.Asset.equipType == EquipType.Suit).SelectMany(w => DrawnTypes(w.Asset)).ToHashSet();
        return worn.Where(w => w.Asset.equipType == EquipType.Suit || !underSuit.Contains(w.Asset.equipType)).Select(w => w.Record).ToList();

        void Select(List<(EquipsRecord Record, EquipAssetSO Asset)> items)
        {
            var selection = avatar.Equips.selectedEquipsDict;
            selection.Clear();
            foreach (var (record, asset) in items)
                selection[record.Type] = new EquipAssetItemModel
                {
                    EquipType = record.Type,
                    ItemCode = record.ItemCode,
                    SkinType = record.SkinType,
                    Record = record,
                    EquipAsset = asset,
                };
            var colours = ColorsManager.GetInstance();
            colours.selectedColorsDict.Clear();
            foreach (var (type, colour) in outfit.Colours)
                if (selection.ContainsKey(type)) colours.ColorSelected(colour, type);
            colours.UpdateAllColor();
        }
    }

    private static IEnumerable<EquipType> DrawnTypes(EquipAssetSO asset) =>
        asset.equipType == EquipType.Suit ? asset.SuitEquipAssets.Select(p => p.equipType) : [asset.equipType];

    private static async Task<T> Required<T>(Task<T?> load, string address) where T : class =>
        await load ?? throw new InvalidOperationException($"\"{address}\" did not load from the cloud's asset store (see the log)");
}
