using Kestrova.Engine;

/// <summary>
/// What every outfit stands on, by address in the remote asset system: the four body variants, the blank
/// picture, the base pieces drawn under everything and the stand-by pieces of types that may not stay bare.
/// They live in bundles like the items, so they arrive with the scene's download and are handed to the
/// skeleton assembly, the opening handler and the equips manager before the avatar is dressed.
/// </summary>
public class AvatarBaseAssets : Component
{
    public string emptySprite = "";
    public string nude = "";
    public string nudeUnderwear = "";
    public string special00 = "";
    public string special01 = "";
    public List<string> basePieces = new();
    public List<string> defaultEquipAssets = new();

    /// <summary>Main thread. A missing body or blank picture fails the load; a missing stand-by piece is only left out.</summary>
    public async Task LoadAsync()
    {
        var system = EquipSystem.GetInstance() ?? throw new InvalidOperationException("no EquipSystem to hand the bodies to");
        system.empty = await EquipAssetService.LoadSpriteByCode(emptySprite) ?? throw Missing(emptySprite);
        system.nude = await Required(nude);
        system.nude_underwear = await Required(nudeUnderwear);
        system.special00 = await Required(special00);
        system.special01 = await Required(special01);

        var pieces = new List<EquipAssetSO?>();
        foreach (var code in basePieces) pieces.Add(await Required(code));
        if (InitialEquipHandler.GetInstance() is { IsDestroyed: false } opening) opening.equipAssetSOs = pieces;

        var defaults = new List<EquipAssetSO?>();
        foreach (var code in defaultEquipAssets)
            if (await EquipAssetService.LoadEquipAssetByCode(code) is { } piece) defaults.Add(piece);
        if (EquipsManager.GetInstance() is { IsDestroyed: false } equips) equips.DefaultEquipAssets = defaults;
    }

    private static async Task<EquipAssetSO> Required(string address) =>
        await EquipAssetService.LoadEquipAssetByCode(address) ?? throw Missing(address);

    private static InvalidOperationException Missing(string address) => new($"the avatar base asset \"{address}\" is not in the bundles");
}
