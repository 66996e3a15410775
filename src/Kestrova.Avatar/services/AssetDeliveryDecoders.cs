using System.Numerics;
using Kestrova.Cloud.Assets;
using Kestrova.Engine;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// Builds the engine's objects from the remote asset store's raw assets: sprites, whole textures and
/// item descriptions. Pictures are shared within a bundle, so an item's icon and the icon loaded on
/// its own are one sprite over one texture.
/// </summary>
public static class AssetDeliveryDecoders
{
    public const string SpriteType = "Sprite";
    public const string Texture2DType = "Texture2D";
    public const string EquipAssetSOType = "EquipAssetSO";

    public static void Register(AssetDecoders decoders)
    {
        decoders.Register(SpriteType, DecodeSprite);
        decoders.Register(Texture2DType, DecodeTexture);
        decoders.Register(EquipAssetSOType, DecodeEquipAsset);
    }

    // Named by its address: the catalogue joins icons to records by the picture's name, and an
    // aliased address must read as itself, not as the picture it shares.
    private static Sprite DecodeSprite(AssetPayload payload)
    {
        var sprite = SpriteOf(payload.Bundle, Required(payload, "sprite"));
        return sprite.Name == payload.Address ? sprite : new Sprite(sprite.Texture, sprite.Rect, sprite.Pivot, payload.Address, sprite.PixelsPerUnit);
    }

    private static Texture2D DecodeTexture(AssetPayload payload)
    {
        var texture = payload.Bundle.GetTexture(Required(payload, "texture"));
        var decoded = TextureOf(payload.Bundle, texture.Image);
        decoded.Name = payload.Address;
        return decoded;
    }

    private static EquipAssetSO DecodeEquipAsset(AssetPayload payload)
    {
        var bundle = payload.Bundle;
        var type = payload.Text("equipType");
        return new EquipAssetSO
        {
            name = payload.Address,
            equipType = type is not null && Enum.IsDefined(typeof(EquipType), type) ? Enum.Parse<EquipType>(type) : EquipType.UnSupport,
            visualSprite = payload.Text("visualSprite") is { } icon ? SpriteOf(bundle, icon) : null,
            // Positions matter (one per slot of the type), so an empty slot stays in the list as null.
            sprites = payload.Texts("sprites").Select(id => id is null ? null! : SpriteOf(bundle, id)).ToList(),
            SuitEquipAssets = payload.Texts("suitEquipAssets").OfType<string>().Select(payload.LoadAsset<EquipAssetSO>).ToList(),
            skinType = payload.Text("skinType") ?? "",
        };
    }

    private static Sprite SpriteOf(AssetBundleContent bundle, string id) => bundle.Shared("sprite:" + id, () =>
    {
        var s = bundle.GetSprite(id);
        var texture = TextureOf(bundle, s.Image);
        if (s.X < 0 || s.Y < 0 || s.X + s.Width > texture.Width || s.Y + s.Height > texture.Height)
            throw new AssetDecodeException($"The sprite \"{id}\" of the bundle \"{bundle.Name}\" reaches outside its {texture.Width}x{texture.Height} " +
                "picture.");
        return new Sprite(texture, new Rect(s.X, s.Y, s.Width, s.Height), new Vector2(s.PivotX, s.PivotY), s.Name, s.PixelsPerUnit);
    });

    private static Texture2D TextureOf(AssetBundleContent bundle, string image) =>
        bundle.Shared("texture:" + image, () => TextureImages.LoadTexture(bundle.ReadEntry(image), image));

    private static string Required(AssetPayload payload, string member) =>
        payload.Text(member) ?? throw new AssetDecodeException($"The {payload.TypeName} \"{payload.BundleAddress}\" of the bundle \"{payload.Bundle.Name}\" " +
            $"has no \"{member}\".");
}
