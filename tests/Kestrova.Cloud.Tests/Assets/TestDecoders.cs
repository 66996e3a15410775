/*
 * Turns bundle payloads into the plain records the tests compare. RegisterAll ties each stored
 * type name to a decoder, and both decoders get their pictures through Picture, which caches them
 * in the bundle by sprite id.
 */
using Kestrova.Cloud.Assets;
using SkiaSharp;

namespace Kestrova.Cloud.Tests.Assets;

/// <summary>Decoders for the test types, reading the payloads as an app's decoders would.</summary>
public static class TestDecoders
{
    public static void RegisterAll(AssetDecoders decoders)
    {
        // The with expression copies the shared picture, so naming it after the address does not
        // alter the one that items use.
        decoders.Register("Sprite", payload => Picture(payload.Bundle, payload.Text("sprite")!) with { Name = payload.Address });
        decoders.Register("EquipAssetSO", payload => new TestItem(
            payload.Address,
            payload.Text("equipType") ?? "",
            payload.Text("visualSprite") is { } icon ? Picture(payload.Bundle, icon) : null,
            payload.Texts("sprites").Select(id => id is null ? null : Picture(payload.Bundle, id)).ToList(),
            payload.Texts("suitEquipAssets").Select(a => payload.LoadAsset<TestItem>(a!)).ToList()));
    }

    /// <summary>
    /// The prefix keeps picture keys apart from other objects shared under the same id.
    /// </summary>
    private static TestPicture Picture(AssetBundleContent bundle, string id) => bundle.Shared("picture:" + id, () =>
    {
        var sprite = bundle.GetSprite(id);
        // SKBitmap.Decode returns null for bytes it cannot read; that becomes a decode error here
        // instead of a null reference later.
        using var bitmap = SKBitmap.Decode(bundle.ReadEntry(sprite.Image)) ?? throw new AssetDecodeException($"{sprite.Image} is not a picture");
        var centre = bitmap.GetPixel(bitmap.Width / 2, bitmap.Height / 2);
        return new TestPicture(sprite.Name, sprite.Id, (int)sprite.Width, (int)sprite.Height, (uint)centre);
    });
}
