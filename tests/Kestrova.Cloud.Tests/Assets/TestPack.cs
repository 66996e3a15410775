/*
 * Writes the blobs the asset tests load: four good bundles of sprites and items, one damaged and
 * one missing, with the catalogue that lists all six. Write builds the bundles in memory, lets the
 * catalogue writer store them, and only then spoils the last two, so the catalogue still describes
 * them as intact. The addresses, labels, sizes and colours set here are what the test classes
 * assert, so a change here must be matched there.
 */
using Kestrova.Content.Bundles;
using Kestrova.Content.Catalogue;
using SkiaSharp;

namespace Kestrova.Cloud.Tests.Assets;

/// <summary>
/// A small remote asset store written with the content pack's own bundle and catalogue writers, plus
/// two bundles that go wrong on purpose: one whose stored bytes are damaged, one that is not stored at all.
/// </summary>
public static class TestPack
{
    public const string BrokenBundle = "t-broken";
    public const string MissingBundle = "t-missing";

    /// <summary>
    /// Public because a load test compares it with the centre pixel of the decoded HR1.
    /// </summary>
    public static readonly SKColor HairRed = new(200, 30, 40);

    public static void Write(string blobDir, string bucket)
    {
        var hair = new BundleBuilder("t-hair");
        var hr1 = Picture("HR1", HairRed);
        // The sides differ, 6 by 4 here and 4 by 6 for the back, so swapped width and height would
        // show.
        var front = new SpriteImage("HR1/front", "hair_front", Bitmap(new SKColor(10, 20, 30), 6, 4), "hair_front");
        var back = new SpriteImage("HR1/back", "hair_back", Bitmap(new SKColor(40, 50, 60), 4, 6), "hair_back");
        hair.AddSprite("HR1", hr1, "Hair", "Red");
        // The address HR1 now names both a sprite and an item, which use the same image. The null
        // between front and back is the empty slot the tests look for.
        hair.AddEquipAsset(new EquipAsset("HR1", EquipType.Hair, hr1, [front, null, back], [], "nude"), "Hair");
        hair.AddSprite("HR2", Picture("HR2", new SKColor(20, 200, 40)), "Hair");

        var eyes = new BundleBuilder("t-eyes");
        eyes.AddSprite("EY1", Picture("EY1", new SKColor(30, 30, 220)), "Eyes", "Red");

        var suit = new BundleBuilder("t-suit");
        var top = new EquipAsset("TS1", EquipType.Tshirt, Picture("TS1", SKColors.White), [Picture("TS1/body", SKColors.Gray)], [], "nude");
        var bottom = new EquipAsset("TR1", EquipType.Trousers, Picture("TR1", SKColors.Black), [Picture("TR1/legs", SKColors.Gray)], [], "nude");
        // Each piece is stored under its own address as a sprite and as an item, so it can be
        // loaded alone as well as through the suit.
        foreach (var piece in new[] { top, bottom })
        {
            suit.AddSprite(piece.Name, piece.VisualSprite!, piece.EquipType.ToString());
            suit.AddEquipAsset(piece, piece.EquipType.ToString());
        }
        suit.AddEquipAsset(new EquipAsset("ST1", EquipType.Suit, Picture("ST1", SKColors.Yellow), [], [top, bottom], "nude_underwear"), "Suit");

        var tags = new BundleBuilder("t-tags");
        tags.AddSprite("BG1", Picture("BG1", SKColors.Orange), BundleFormat.EquipsTag);

        var broken = new BundleBuilder(BrokenBundle);
        broken.AddSprite("BR1", Picture("BR1", SKColors.Pink), "Broken");
        var missing = new BundleBuilder(MissingBundle);
        missing.AddSprite("MS1", Picture("MS1", SKColors.Purple), "Missing");

        // Must run before the files are spoiled below: the catalogue has to hold the hash of the
        // good t-broken and an entry for t-missing.
        AssetCatalogWriter.Write(blobDir, bucket, [hair, eyes, suit, tags, broken, missing]);

        var brokenPath = Path.Combine(blobDir, BundleFormat.BundleFolder, BrokenBundle + ".zip");
        var bytes = File.ReadAllBytes(brokenPath);
        // Reversing keeps the file's length, so the damage shows in the content hash and not in
        // the size.
        Array.Reverse(bytes);
        File.WriteAllBytes(brokenPath, bytes);
        File.Delete(Path.Combine(blobDir, BundleFormat.BundleFolder, MissingBundle + ".zip"));
    }

    private static SpriteImage Picture(string code, SKColor colour) => new(code, code, Bitmap(colour, 8, 8));

    /// <summary>
    /// The whole bitmap gets one flat colour, so the centre pixel a decoder samples is that colour
    /// at any size.
    /// </summary>
    private static SKBitmap Bitmap(SKColor colour, int width, int height)
    {
        var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        bitmap.Erase(colour);
        return bitmap;
    }
}
