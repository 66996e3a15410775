/*
 * Holds a fixed list of saved looks and turns it into two outputs: seed documents and PNG
 * pictures. Documents and WritePictures both resolve a Wear through the AccountDocuments they are
 * given, so pass the same one to both or a picture may show other items than its document refers
 * to. Look ids tie the two together, since PicturePath gives both the document's photo_path and
 * the file's place under the blob folder.
 */
using System.Text.Json.Nodes;
using Kestrova.Content.Art;
using Kestrova.Content.Catalogue;
using Kestrova.Content.Preview;
using Kestrova.Content.Rig;
using SkiaSharp;
using static Kestrova.Content.Seed.Value;

namespace Kestrova.Content.Seed;

/// <summary>A saved look of the demo: its id, name, when it was saved and what it holds.</summary>
public sealed record DemoLook(string Id, string Maker, string AvatarId, string Name, DateTime Saved, IReadOnlyList<Wear> Items);

/// <summary>
/// The demo's saved looks: Alice's twin has three (the newest holds items she does not own: a save of it goes
/// through the buy panel), Bob none. Each has its document in "looks" and its picture under "looks/{id}.png",
/// painted from the generated art as the avatar photos are.
/// </summary>
public static class DemoLooks
{
    /// <summary>
    /// Paint's scale and foot margin are fixed numbers, so raising this alone adds clear space
    /// around the figure and does not enlarge it.
    /// </summary>
    public const int PicturePixels = 256;

    /// <summary>
    /// Maker becomes a reference under users/, while AvatarId is stored as plain text; here both
    /// are "user-alice". The list runs oldest first, but readers that want the newest first must
    /// sort by created_at.
    /// </summary>
    public static IReadOnlyList<DemoLook> Looks { get; } =
    [
        new("look-alice-harbour", "user-alice", "user-alice", "Harbour walk", new DateTime(2026, 12, 20, 10, 0, 0, DateTimeKind.Utc),
        [
            new(EquipType.Skin, 2, "CL_SK", 3), new(EquipType.Face, 0, "CL_SK", 3), new(EquipType.Hair, 0, "CL_HR_0", 2),
            new(EquipType.Eyes, 1, "CL_EY", 3), new(EquipType.Eyebrow, 0, "CL_EB", 2), new(EquipType.Nose, 0), new(EquipType.Mouth, 2, "CL_MT", 2),
            new(EquipType.Tshirt, 2), new(EquipType.Trousers, 4), new(EquipType.Coat, 4), new(EquipType.Shoes, 3), new(EquipType.Glasses, 0),
        ]),
        new("look-alice-cosy", "user-alice", "user-alice", "Cosy", new DateTime(2026, 12, 24, 18, 30, 0, DateTimeKind.Utc),
        [
            new(EquipType.Skin, 2, "CL_SK", 3), new(EquipType.Face, 0, "CL_SK", 3), new(EquipType.Hair, 1, "CL_HR_0", 4),
            new(EquipType.Eyes, 0, "CL_EY", 3), new(EquipType.Eyebrow, 0, "CL_EB", 2), new(EquipType.Nose, 0), new(EquipType.Mouth, 0, "CL_MT", 2),
            new(EquipType.Tshirt, 0), new(EquipType.Trousers, 0), new(EquipType.Shoes, 3), new(EquipType.Hat, 1),
        ]),
        new("look-alice-sunday", "user-alice", "user-alice", "Sunday best", new DateTime(2026, 12, 28, 9, 15, 0, DateTimeKind.Utc),
        [
            new(EquipType.Skin, 2, "CL_SK", 3), new(EquipType.Face, 0, "CL_SK", 3), new(EquipType.Hair, 5, "CL_HR_0", 1),
            new(EquipType.Eyes, 0, "CL_EY", 3), new(EquipType.Eyebrow, 0, "CL_EB", 2), new(EquipType.Nose, 0), new(EquipType.Mouth, 0, "CL_MT", 2),
            new(EquipType.Tshirt, 5), new(EquipType.Skirt, 3), new(EquipType.Shoes, 5), new(EquipType.Hat, 2), new(EquipType.Necklace, 0),
        ]),
    ];

    public static string PicturePath(string lookId) => $"looks/{lookId}.png";

    /// <summary>
    /// Evaluated lazily: the documents are built when the result is enumerated, and built anew each
    /// time, so a bad item or colour index surfaces then and not at the call.
    /// </summary>
    public static IEnumerable<SeedDocument> Documents(string projectId, AccountDocuments accounts) =>
        Looks.Select(look => new SeedDocument($"looks/{look.Id}", new JsonObject
        {
            ["created_by"] = Reference(projectId, $"users/{look.Maker}"),
            ["avatar_id"] = Text(look.AvatarId),
            ["name"] = Text(look.Name),
            ["equips"] = Value.Array(look.Items.Select(w =>
            {
                // A Wear without a palette has no colour, and its three colour fields are written
                // as empty text. With one, Color is a zero-based index: hair with "CL_HR_0" and 2
                // takes that palette's third entry.
                var color = w.Palette is null ? null : Palettes.For(w.Palette).Colors[w.Color];
                return Map(new JsonObject
                {
                    ["equip_ref"] = Reference(projectId, $"equips/{accounts.Item(w).Id}"),
                    ["color_top"] = Text(color?.RenderTop ?? ""),
                    ["color_mid"] = Text(color?.RenderMid ?? ""),
                    ["color_bottom"] = Text(color?.RenderBot ?? ""),
                });
            })),
            ["photo_path"] = Text(PicturePath(look.Id)),
            ["created_at"] = Time(look.Saved),
            ["updated_at"] = Time(look.Saved),
        }));

    public static void WritePictures(ContentBuild build, AccountDocuments accounts, string blobDir)
    {
        foreach (var look in Looks)
        {
            // Each item is paired with its Wear because the catalogue entry alone does not say
            // which colour was chosen. The bitmap belongs to this loop, which frees it after every
            // file.
            using var picture = Paint(DemoPackGenerator.Dressed(build, look.Items.Select(w => (accounts.Item(w), w)).ToList()));
            PackFiles.WritePng(Path.Combine(blobDir, PicturePath(look.Id)), picture);
        }
    }

    /// <summary>The whole figure, square and on a clear ground, as the scene's look camera frames it.</summary>
    private static SKBitmap Paint(Dresser avatar)
    {
        // Handed to the caller, who must dispose it; only the canvas is released here.
        var bmp = new SKBitmap(new SKImageInfo(PicturePixels, PicturePixels, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        // The last transform applies to a point first: the middle of the rig's canvas at foot
        // level moves to the origin, shrinks to 0.32 and lands at (128, 248), 8 pixels above the
        // bottom edge. A point 100 rig units above the feet lands at y = 248 - 32 = 216, and about
        // 775 units of height fit in the picture.
        canvas.Translate(PicturePixels / 2f, PicturePixels - 8);
        canvas.Scale(0.32f);
        canvas.Translate(-AvatarRig.CanvasWidth / 2f, -Figure.FootBottom);
        avatar.Paint(canvas);
        return bmp;
    }
}
