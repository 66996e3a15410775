/*
 * Paints the art once into a ContentBuild and derives the whole pack from it. Write sets the
 * order: the avatar folder comes first because its atlas page also goes into the asset bundles,
 * then the account documents, whose outfits the photos are painted from. The build owns its
 * bitmaps, so the writers must finish before its using ends. WriteAvatar, WriteAssets and
 * WritePreview work on a build the caller holds open.
 */
using System.Text.Json.Nodes;
using Kestrova.Content.Bundles;
using Kestrova.Content.Booth;
using Kestrova.Content.Catalogue;
using Kestrova.Content.Preview;
using Kestrova.Content.Rig;
using Kestrova.Content.Scene;
using Kestrova.Content.Seed;
using Kestrova.Skeleton;
using SkiaSharp;

namespace Kestrova.Content;

/// <summary>
/// Makes the demo content pack: seed.json and documents/ for the local cloud, blobs/ for its bucket
/// (asset catalogue, bundles, badge pictures, avatar photos), avatar/ for the scene (skeleton, atlas,
/// scene configuration) and a preview contact sheet.
/// </summary>
public static class DemoPackGenerator
{
    public const string PreviewFileName = "preview-grid.png";
    public const string BlobsFolder = "blobs";
    public const string AvatarFolder = "avatar";
    /// <summary>
    /// These two names go to the scene configuration as well as to the files WriteAvatar writes, so
    /// the reference and the file change together.
    /// </summary>
    public const string SkeletonFile = "avatar.skeleton.json";
    public const string AtlasFile = "avatar.atlas.json";
    public const string WorldsFile = "demo-worlds.json";

    public static void Generate(string outDir) => Generate(outDir, new PackOptions());

    public static void Generate(string outDir, PackOptions options)
    {
        // Write's using disposes the build before control returns here, whether it ends or throws,
        // so this finally has to stay outside that scope.
        try
        {
            Write(outDir, options);
        }
        finally
        {
            // The pictures are gone by now; their memory is not, until the allocator is told.
            NativeHeap.ReturnFreed();
        }
    }

    private static void Write(string outDir, PackOptions options)
    {
        Directory.CreateDirectory(outDir);
        using var build = ContentBuild.Create();
        var blobs = Path.Combine(outDir, BlobsFolder);
        // Whoever calls WriteAvatar owns the page it returns; here it stays open until WriteAssets
        // has put it into the bundles.
        using (var atlasPage = WriteAvatar(build, Path.Combine(outDir, AvatarFolder)).Page)
            WriteAssets(build, blobs, options.Bucket, atlasPage);

        // One result feeds the seed, the photos and the looks, so the avatar ids in them come from
        // the same run.
        var accounts = new AccountDocuments(options.ProjectId, options.Bucket, build.Entries).Build(DemoAccounts.Users);
        var documents = CatalogueDocuments.Build(build.Entries)
            .Concat(SettingsDocuments.Build(options.Bucket))
            .Concat(accounts.Documents)
            .Concat(DemoLooks.Documents(options.ProjectId, accounts))
            .Concat(DemoFavourites.Build(options.ProjectId, build.Entries));
        SeedWriter.Write(outDir, options, DemoAccounts.Users.Select(u => new SeedAccount(u.Uid, u.Email, u.DisplayName)), documents);
        WritePhotos(build, accounts, blobs);
        DemoLooks.WritePictures(build, accounts, blobs);
        PackFiles.WriteJson(Path.Combine(outDir, WorldsFile), new JsonArray(DemoAccounts.Worlds
            .Select(w => (JsonNode)new JsonObject { ["id"] = w.Id, ["name"] = w.Name }).ToArray()));
        if (options.WritePreview) WritePreview(build, Path.Combine(outDir, PreviewFileName));
    }

    public static AvatarSkeleton WriteAvatar(ContentBuild build, string avatarDir)
    {
        // The base body is found by its skin type name; if no variant bears that name, the indexer
        // throws.
        var skeleton = AvatarSkeletonBuilder.Build(build.Frames, build.Bodies["nude_underwear"], build.Empty);
        PackFiles.WriteBytes(Path.Combine(avatarDir, SkeletonFile), System.Text.Encoding.UTF8.GetBytes(SkeletonJson.Write(skeleton.Data) + "\n"));
        PackFiles.WriteBytes(Path.Combine(avatarDir, AtlasFile), System.Text.Encoding.UTF8.GetBytes(AtlasJson.Write(skeleton.Atlas) + "\n"));
        PackFiles.WritePng(Path.Combine(avatarDir, AvatarSkeletonBuilder.PageName), skeleton.Page);
        foreach (var backdrop in BackdropArt.All)
        {
            using var picture = BackdropArt.Paint(backdrop);
            PackFiles.WritePng(Path.Combine(avatarDir, backdrop.File), picture);
        }
        var config = SceneConfigurationFactory.Create(build.Entries, SkeletonFile, AtlasFile);
        PackFiles.WriteBytes(Path.Combine(avatarDir, SceneConfiguration.FileName), System.Text.Encoding.UTF8.GetBytes(config.ToJson()));
        return skeleton;
    }

    public static IReadOnlyList<BundleBuilder> WriteAssets(ContentBuild build, string blobDir, string bucket, SKBitmap atlasPage)
    {
        var bundles = AssetCatalogWriter.Bundles(build, atlasPage);
        AssetCatalogWriter.Write(blobDir, bucket, bundles);
        foreach (var (code, sprite) in build.Badges)
            PackFiles.WritePng(Path.Combine(blobDir, SettingsDocuments.BadgePicturePath(code)), sprite.Bitmap);
        return bundles;
    }

    private static void WritePhotos(ContentBuild build, AccountDocuments accounts, string blobDir)
    {
        for (var i = 0; i < accounts.Outfits.Count; i++)
        {
            var worn = accounts.Outfits[i];
            using var photo = AvatarPhoto.Paint(Dressed(build, worn.Items), i);
            PackFiles.WritePng(Path.Combine(blobDir, AccountDocuments.PhotoPath(worn.AvatarId)), photo);
        }
    }

    /// <summary>The avatar dressed in the items with their palette colours, the type's default colour elsewhere.</summary>
    public static Dresser Dressed(ContentBuild build, IReadOnlyList<(CatalogueEntry Entry, Wear Wear)> items)
    {
        // Hair has two palettes, and ToDictionary would throw on the repeated key without the
        // grouping. The first listed wins: CL_HR_0, whose default at position 3 is 8C5A3C.
        var colors = Palettes.All.GroupBy(p => p.EquipType).ToDictionary(g => g.Key, g => g.First().Default.Applied);
        // The wear's colour is a position in the palette, not the number in the colour's code: in
        // CL_EB position 8 comes just after the run of eight and is EB022. No palette is made for
        // Face, so a face's colour is stored as the skin's. A null palette leaves the default, and
        // a later item overwrites an earlier one of the same type.
        foreach (var (entry, wear) in items)
            if (wear.Palette is not null)
                colors[entry.Type == EquipType.Face ? EquipType.Skin : entry.Type] = Palettes.For(wear.Palette).Colors[wear.Color].Applied;
        return OutfitDressing.Dress(build, new Outfit(WithDefaults(build, items.Select(x => x.Entry).ToList()), colors));
    }

    /// <summary>The scene draws a default piece for every bare mandatory type; photos do the same.</summary>
    private static IReadOnlyList<CatalogueEntry> WithDefaults(ContentBuild build, List<CatalogueEntry> items)
    {
        // A suit counts as the types of its pieces, so one with a Tshirt piece keeps the default
        // Tshirt out, while mandatory types it lacks still get theirs.
        var worn = items.SelectMany(i => i.Type == EquipType.Suit ? i.Pieces.Select(p => p.Design.Type) : [i.Type]).ToHashSet();
        return build.Entries.Where(e => e.IsDefault && !worn.Contains(e.Type)).Concat(items).ToList();
    }

    public static void WritePreview(ContentBuild build, string path)
    {
        // The seed is a constant, so a sheet that differs between runs points to changed entries
        // or art, not to another seed.
        var outfits = OutfitPicker.Pick(build.Entries, 12, seed: 20250301);
        var avatars = outfits.Select(o => OutfitDressing.Dress(build, o)).ToList();
        using var sheet = PreviewSheet.Paint(avatars);
        PackFiles.WritePng(path, sheet);
    }
}
