/*
 * Builds six bundles in memory, has AssetCatalogWriter write them with their catalogue under the
 * blob folder, and then deletes one bundle file so that a download can fail. The public codes are
 * the keys the tests load by, and pictures are plain colour fills of a few pixels, which keeps the
 * store small. Write has to finish before anything reads the folder.
 */
using Kestrova.Content.Bundles;
using Kestrova.Content.Catalogue;
using SkiaSharp;

namespace Kestrova.Avatar.Tests.Assets;

/// <summary>
/// A small remote asset store written with the content pack's writers: two hair items, an eye item,
/// a suit with its pieces, a tag sprite and the atlas texture, plus a bundle whose file is missing
/// from the bucket.
/// </summary>
public static class AssetPack
{
    public const string Hair = "HRp230201035";
    public const string OtherHair = "HRn230201001";
    public const string Eyes = "EYn230130002";
    public const string Suit = "STn230201001";
    public const string Tag = "BGnew";
    public const string Missing = "MSn000000001";
    public const string MissingLabel = "Missing";

    public static readonly SKColor HairColour = new(180, 40, 50);

    public static void Write(string blobDir, string bucket)
    {
        var hair = new BundleBuilder("equips-hair");
        // One picture serves as both the standalone sprite and the equip asset's image, so the two
        // entries show the same 10 by 8 fill.
        var icon = Picture(Hair, HairColour, 10, 8);
        hair.AddSprite(Hair, icon, "Hair");
        // The null leaves a gap between the back and front hair, so code reading the piece list
        // has to cope with an empty place.
        hair.AddEquipAsset(new EquipAsset(Hair, EquipType.Hair, icon,
            [Piece(Hair, "hair_back", 6, 6), null, Piece(Hair, "hair_front", 4, 2)], [], "nude"), "Hair");
        hair.AddSprite(OtherHair, Picture(OtherHair, SKColors.Brown, 8, 8), "Hair");

        var eyes = new BundleBuilder("equips-eyes");
        eyes.AddSprite(Eyes, Picture(Eyes, SKColors.Blue, 8, 8), "Eyes");

        var suit = new BundleBuilder("equips-suit");
        var top = new EquipAsset("TSn230130024", EquipType.Tshirt, Picture("TSn230130024", SKColors.White, 8, 8),
            [Piece("TSn230130024", "body", 4, 4)], [], "nude");
        var bottom = new EquipAsset("TRn230201008", EquipType.Trousers, Picture("TRn230201008", SKColors.Black, 8, 8),
            [Piece("TRn230201008", "legs", 4, 4)], [], "nude");
        // Top and bottom are stored in their own right, labelled with their type's name such as
        // "Tshirt", and the same objects are nested in the suit below. The sprite is never null
        // here because both were built with a picture.
        foreach (var piece in new[] { top, bottom })
        {
            suit.AddSprite(piece.Name, piece.VisualSprite!, piece.EquipType.ToString());
            suit.AddEquipAsset(piece, piece.EquipType.ToString());
        }
        suit.AddEquipAsset(new EquipAsset(Suit, EquipType.Suit, Picture(Suit, SKColors.Gold, 8, 8), [], [top, bottom], "nude_underwear"), "Suit");

        var tags = new BundleBuilder("equips-tags");
        tags.AddSprite(Tag, Picture(Tag, SKColors.Orange, 6, 6), BundleFormat.EquipsTag);

        var avatar = new BundleBuilder("avatar-base");
        avatar.AddTexture("avatar-atlas", Bitmap(SKColors.Teal, 16, 8), BundleFormat.AvatarBaseLabel);

        var missing = new BundleBuilder("equips-missing");
        missing.AddSprite(Missing, Picture(Missing, SKColors.Purple, 4, 4), MissingLabel);

        AssetCatalogWriter.Write(blobDir, bucket, [hair, eyes, suit, tags, avatar, missing]);
        // Deleting comes after writing, so the catalogue still lists the bundle. A load of Missing
        // therefore gets as far as storage and ends in a 404, not in an unknown key.
        File.Delete(Path.Combine(blobDir, BundleFormat.BundleFolder, "equips-missing.zip"));
    }

    private static SpriteImage Picture(string code, SKColor colour, int width, int height) => new(code, code, Bitmap(colour, width, height));

    /// <summary>
    /// The code prefix keeps names apart when two items fill the same slot, as in
    /// "HRp230201035/hair_back", while the slot name is also passed on its own.
    /// </summary>
    private static SpriteImage Piece(string code, string slot, int width, int height) =>
        new($"{code}/{slot}", slot, Bitmap(SKColors.Gray, width, height), slot);

    private static SKBitmap Bitmap(SKColor colour, int width, int height)
    {
        // The colour type is given explicitly because SkiaSharp's default byte order depends on
        // the platform.
        var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        bitmap.Erase(colour);
        return bitmap;
    }
}
