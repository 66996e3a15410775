/*
 * Drives the photo booth panel inside the real customisation scene by tapping named controls and
 * stepping frames, then checks toggles, pixels and the files it leaves on disk. The constructor
 * redirects the pictures folder to a temp path and pins the clock, so the file names can be
 * predicted; Dispose removes that folder. Most tests go through OpenBooth first, and those that
 * save go through Save, which finds the new file by comparing Kept before and after the tap.
 * Outfit takes snapshots that show the booth leaves the avatar's equipment alone.
 */
using Kestrova.Avatar.Tests.Equips;
using Kestrova.Engine;
using Kestrova.Engine.Files;
using Kestrova.Engine.Images;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Custom;

/// <summary>The photo booth in the customisation scene on Alice's twin, driven as a person uses it: camera, choices, save, sticker, close.</summary>
public sealed class PhotoBoothTests : CustomSceneTest
{
    /// <summary>
    /// Held constant so that each save in a test gets the same stamp, 20270103-141502, which also
    /// forces the name clash the sticker test relies on.
    /// </summary>
    private static readonly DateTime Time = new(2027, 1, 3, 14, 15, 2);
    private readonly string pictures = Path.Combine(Path.GetTempPath(), "kestrova-booth-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The redirect has to come before any save, or pictures would go to the folder in use until
    /// then. The folder itself is not created here, so Kept and Dispose both allow for its absence.
    /// </summary>
    public PhotoBoothTests(EquipsCloudFixture cloud) : base(cloud) => PicturesFolder.Use(pictures, () => Time);

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(pictures)) Directory.Delete(pictures, recursive: true);
    }

    private static PhotoBoothPanel Booth => Find(nameof(PhotoBoothPanel)).GetComponent<PhotoBoothPanel>()!;

    private static bool IsOn(string toggle) => Find(toggle).GetComponent<Toggle>()!.IsOn;

    private void OpenBooth()
    {
        OpenReady();
        Tap(PhotoBoothPanel.BtnPhotoName);
        Assert.True(Find(nameof(PhotoBoothPanel)).ActiveInHierarchy);
        EngineRuntime.RunFrames(2);
    }

    /// <summary>
    /// Full paths in ordinal order, or an empty array while no save has created the folder.
    /// </summary>
    private string[] Kept() => Directory.Exists(pictures) ? Directory.GetFiles(pictures).Order(StringComparer.Ordinal).ToArray() : [];

    /// <summary>Presses a save button and waits for its file; the picture is decoded back.</summary>
    private (string Path, DecodedImage Image) Save(string button)
    {
        // Taken before the tap, so that Except leaves just the file this press added. Two new
        // files would make SingleOrDefault throw instead of passing unnoticed.
        var before = Kept();
        Tap(button);
        // Done when the toast names the new file: the file is written a moment before the booth says so.
        Assert.True(StepUntil(() => Kept().Except(before).SingleOrDefault() is { } kept
            && Toast.CurrentText?.EndsWith(Path.GetFileName(kept), StringComparison.Ordinal) == true), "no picture was kept");
        var path = Kept().Except(before).Single();
        return (path, ImageCodec.Decode(File.ReadAllBytes(path)));
    }

    /// <summary>
    /// Alpha is every fourth byte, starting at index 3. Any alpha above zero counts, so soft edges
    /// are included: in a 512x512 picture a share of 0.08 is about 20,970 of 262,144 pixels.
    /// </summary>
    private static double OpaqueShare(DecodedImage image)
    {
        long opaque = 0;
        for (int i = 3; i < image.Rgba.Length; i += 4) if (image.Rgba[i] > 0) opaque++;
        return opaque / (double)(image.Width * image.Height);
    }

    /// <summary>
    /// A new dictionary of item codes, so later edits to the live selection cannot alter the
    /// snapshot; an empty slot stays in it as null.
    /// </summary>
    private Dictionary<EquipType, string?> Outfit() => Equips.selectedEquipsDict.ToDictionary(kv => kv.Key, kv => kv.Value?.ItemCode);

    [Fact]
    public void The_camera_opens_the_booth_with_every_choice_and_closing_it_either_way_changes_nothing()
    {
        OpenBooth();
        var poses = Booth.poses;
        Assert.Equal("idle", poses[0]);
        Assert.True(poses.Count >= 7);
        foreach (var pose in poses) Find(PhotoBoothPanel.PoseToggleName(pose));
        Assert.True(IsOn("PoseIdle"));
        var backdrops = Booth.backdrops.Select(b => PhotoBoothPanel.BackdropToggleName(b.Name)).ToList();
        Assert.Equal("BackdropNone", backdrops[0]);
        Assert.Contains("BackdropHarborTown", backdrops);
        Assert.Contains("BackdropMeadowVale", backdrops);
        Assert.True(Booth.backdrops.Count(b => !b.IsBare && b.WorldId == null) >= 5);
        foreach (var name in backdrops.Append("TogFramingHead").Append("TogFramingBody").Append("TogSize512").Append("TogSize1024").Append("TogSize2048"))
            Find(name);
        Assert.True(IsOn("TogFramingBody") && IsOn("TogSize1024"));

        // Both snapshots precede the pose and backdrop taps, so a booth choice that leaked into
        // the outfit or its unsaved flag would show at the end.
        var outfit = Outfit();
        var notSaved = Equips.IsNotSaved;
        Tap("PoseWave");
        Tap("BackdropNone");
        Press(Key.Escape);
        // Find also returns inactive objects, so a closed panel is recognised by its active state
        // and not by its absence.
        Assert.False(Find(nameof(PhotoBoothPanel)).ActiveInHierarchy);
        Tap(PhotoBoothPanel.BtnPhotoName);
        // PoseIdle was on at first, so finding PoseWave on can only come from the earlier tap
        // surviving the Escape close.
        Assert.True(IsOn("PoseWave"), "a reopened booth keeps its choices");
        Tap(PhotoBoothPanel.BtnCloseName);
        Assert.False(Find(nameof(PhotoBoothPanel)).ActiveInHierarchy);
        Assert.Equal(outfit, Outfit());
        Assert.Equal(notSaved, Equips.IsNotSaved);
        Assert.Empty(Kept());
    }

    [Fact]
    public void The_preview_is_the_picture_and_follows_an_outfit_edit_not_yet_saved()
    {
        OpenBooth();
        // The same texture object is read again after the booth reopens, so the panel must redraw
        // into it; assigning a new texture would leave this one stale and fail the test.
        var preview = Find("BoothPreview").GetComponent<RawImage>()!.Texture!;
        Assert.Equal(Booth.Draw(Booth.CurrentShot(PhotoBoothPanel.PreviewSize)), preview.Pixels);
        // Copied, because a redraw in place would otherwise change both sides of the later
        // comparison.
        var before = preview.Pixels.ToArray();
        Tap(PhotoBoothPanel.BtnCloseName);

        Tap("TogHair");
        var grid = Objects.curContent!.GetComponent<EquipAssetSOLoader>()!;
        Assert.True(StepUntil(() => grid.IsButtonInitialized));
        EngineRuntime.RunFrames(2);
        // The card must be one not worn, or tapping it would not give the avatar different hair.
        // The pattern also passes over buttons whose EquipItem is null.
        var card = grid.Buttons.First(b => b.EquipItem is { IsEquipped: false });
        Tap(card.SceneObject);
        // The tap takes effect over later frames, so the booth is reopened only once the selection
        // holds the card's code.
        Assert.True(StepUntil(() => Equips.selectedEquipsDict.GetValueOrDefault(EquipType.Hair)?.ItemCode == card.EquipItem!.ItemCode));
        EngineRuntime.RunFrames(3);

        Tap(PhotoBoothPanel.BtnPhotoName);
        Assert.NotEqual(before, preview.Pixels);
        Assert.Equal(Booth.Draw(Booth.CurrentShot(PhotoBoothPanel.PreviewSize)), preview.Pixels);
    }

    /// <summary>
    /// Bounds are shares between 0 and 1. The head framing fills more of the picture than the body
    /// framing, hence its higher range, while 1 to 1 demands that a backdrop leave no fully
    /// transparent pixel.
    /// </summary>
    public static TheoryData<string, string, string, int, double, double> Shots() => new()
    {
        // pose, backdrop, framing, size, least and most of the picture the avatar covers on a bare ground
        { "PoseIdle", "BackdropNone", "TogFramingBody", 512, 0.08, 0.3 },
        { "PoseJump", "BackdropNone", "TogFramingBody", 1024, 0.08, 0.3 },
        { "PoseHeart", "BackdropNone", "TogFramingHead", 512, 0.35, 0.85 },
        { "PoseWave", "BackdropBlush", "TogFramingBody", 2048, 1, 1 },
        { "PoseShrug", "BackdropHarborTown", "TogFramingHead", 512, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_kept_picture_has_the_chosen_size_and_a_bare_ground_keeps_its_transparency(
        string pose, string backdrop, string framing, int size, double least, double most)
    {
        OpenBooth();
        foreach (var toggle in new[] { pose, backdrop, framing, PhotoBoothPanel.SizePrefix + size }) Tap(toggle);
        var (path, image) = Save(PhotoBoothPanel.BtnSavePictureName);
        // xUnit builds a new instance for each row, so the folder starts empty and the name
        // carries no counter: user, date 2027-01-03, time 14:15:02.
        Assert.Equal(Path.Combine(pictures, "alice-20270103-141502.png"), path);
        Assert.Equal((size, size), (image.Width, image.Height));
        var share = OpaqueShare(image);
        Assert.InRange(share, least, most);
        // Index 3 is the alpha of the first pixel, a corner the avatar should not reach.
        if (backdrop == "BackdropNone") Assert.Equal(0, image.Rgba[3]);
        Assert.Equal(PhotoBoothPanel.SavedToastPrefix + PhotoBoothService.ShortPath(path, Environment.GetEnvironmentVariable("HOME")), Toast.CurrentText);
        Assert.Single(LogSink.Messages(), m => m == $"Booth picture saved: {path}");
    }

    [Fact]
    public void A_sticker_is_the_pose_cut_out_and_ringed_in_white_and_a_second_save_keeps_the_first()
    {
        OpenBooth();
        Tap("PoseCheer");
        var (picturePath, _) = Save(PhotoBoothPanel.BtnSavePictureName);
        var (path, sticker) = Save(PhotoBoothPanel.BtnSaveStickerName);
        Assert.EndsWith("alice-20270103-141502-sticker.png", path, StringComparison.Ordinal);
        Assert.True(File.Exists(picturePath));
        // No size was tapped, so the default of 1024 applies; a sticker below that on both sides
        // must have been cut down to the figure.
        Assert.True(sticker.Width < 1024 && sticker.Height < 1024, $"a sticker of {sticker.Width}x{sticker.Height} is not cropped");
        Assert.Equal(0, sticker.Rgba[3]);

        // Along every tenth row, the first solid pixel from either side is the white ring, at least a few pixels wide.
        int rows = 0;
        for (int y = 0; y < sticker.Height; y += 10)
            foreach (var dir in new[] { 1, -1 })
            {
                // Starts at the left edge for 1 and at the right edge for -1, then walks inwards
                // past transparent and partly transparent pixels until alpha is 255.
                int x = dir > 0 ? 0 : sticker.Width - 1;
                while (x >= 0 && x < sticker.Width && sticker.Rgba[(y * sticker.Width + x) * 4 + 3] < 255) x += dir;
                // The walk left the picture, so this row has no solid pixel and does not count.
                if (x < 0 || x >= sticker.Width) continue;
                for (int k = 0; k < 5; k++)
                {
                    // Steps on inwards from the edge found: from the right with x = 280, pixels
                    // 280 down to 276 must be pure white.
                    int i = (y * sticker.Width + x + dir * k) * 4;
                    Assert.True(sticker.Rgba[i] == 255 && sticker.Rgba[i + 1] == 255 && sticker.Rgba[i + 2] == 255,
                        $"row {y}: pixel {x + dir * k} is not the white ring");
                }
                rows++;
            }
        // Keeps the loop from passing on rows it skipped. At a height of 600, 60 rows are sampled
        // from two sides, giving at most 120 hits, and more than 30 are required.
        Assert.True(rows > sticker.Height / 20);

        // The clock has not moved, so the plain name is taken and the booth must add -2 instead of
        // overwriting the first picture.
        var (again, _) = Save(PhotoBoothPanel.BtnSavePictureName);
        Assert.EndsWith("alice-20270103-141502-2.png", again, StringComparison.Ordinal);
        Assert.Equal(3, Kept().Length);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gets_a_toast_and_nothing_else_changes()
    {
        // Replaces the folder set in the constructor. On Linux, /proc is a kernel file system in
        // which no ordinary folder can be created, so the save fails whatever the user's rights.
        PicturesFolder.Use("/proc/kestrova-booth", () => Time);
        OpenBooth();
        var outfit = Outfit();
        Tap(PhotoBoothPanel.BtnSavePictureName);
        Assert.True(StepUntil(() => Toast.CurrentText?.StartsWith("Can't save to /proc/kestrova-booth", StringComparison.Ordinal) == true),
            $"toast: {Toast.CurrentText}");
        Assert.True(Find(nameof(PhotoBoothPanel)).ActiveInHierarchy);
        // The button must be usable after the failure, so that the person can try again.
        Assert.True(Find(PhotoBoothPanel.BtnSavePictureName).GetComponent<Button>()!.Interactable);
        Assert.Equal(outfit, Outfit());
        // An unwritable folder is reported to the person by toast and must not be logged as an
        // error.
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }
}
