/// <summary>One worn item as the save function receives it.</summary>
public struct AvatarEquipModel
{
    /// <summary>Every entry the module sends is a single item; suits are sent as one entry too.</summary>
    public const string SingleType = "single";

    public string? EquipPath;
    public string? EquipCollectionId;
    public int StarCount;
    public bool IsNotChange;
    public bool IsBuy;
    public bool IsFree;
    public bool IsChangeColor;
    public string? ColorTop;
    public string? ColorMid;
    public string? ColorBottom;
    public string? Type;

    public AvatarEquipModel(
        string? equipPath,
        string? equipCollectionId,
        int starCount,
        bool isNotChange,
        bool isBuy,
        bool isFree,
        bool isChangeColor,
        string? colorTop,
        string? colorMid,
        string? colorBottom,
        string? type)
    {
        EquipPath = equipPath;
        EquipCollectionId = equipCollectionId;
        StarCount = starCount;
        IsNotChange = isNotChange;
        IsBuy = isBuy;
        IsFree = isFree;
        IsChangeColor = isChangeColor;
        ColorTop = colorTop;
        ColorMid = colorMid;
        ColorBottom = colorBottom;
        Type = type;
    }

    /// <summary>
    /// A price as the save function counts it. Checked on purpose: a price beyond 32 bits is a
    /// catalogue error and must not be sent as a wrapped-around charge.
    /// </summary>
    /// <exception cref="OverflowException">The price does not fit a signed 32-bit integer.</exception>
    public static int ToStarCount(long actualPrice) => checked((int)actualPrice);

    /// <summary>The entry as the function's argument map, keys in the order the server documents them.</summary>
    public readonly Dictionary<string, object?> ToMap() => new()
    {
        ["equip_path"] = EquipPath,
        ["equip_collection_id"] = EquipCollectionId,
        ["star_count"] = StarCount,
        ["is_not_change"] = IsNotChange,
        ["is_buy"] = IsBuy,
        ["is_free"] = IsFree,
        ["is_change_color"] = IsChangeColor,
        ["color_top"] = ColorTop,
        ["color_mid"] = ColorMid,
        ["color_bottom"] = ColorBottom,
        ["type"] = Type,
    };
}
