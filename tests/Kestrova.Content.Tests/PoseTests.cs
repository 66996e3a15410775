/*
 * Samples the avatar's animations and judges the result by slot matrices and by painted pixels.
 * PosedPlaces gives each slot's matrix at a moment; Near compares such matrices, while Mask paints
 * chosen slots with them and turns the picture into a grid of solid cells. Torn and Bounds work on
 * those masks to find joints that open and bodies that leave the canvas. The pictures and skeleton
 * come from the shared PosedBuild, and each mask or sheet row gets its own dresser. The last test
 * also writes a contact sheet to the temp folder.
 */
using Kestrova.Content.Art;
using Kestrova.Content.Catalogue;
using Kestrova.Content.Preview;
using Kestrova.Content.Rig;
using SkiaSharp;

namespace Kestrova.Content.Tests;

/// <summary>The picture poses: each ends in a held key pose, and every item on every body stays whole in every one.</summary>
public sealed class PoseTests(PosedBuild posed) : IClassFixture<PosedBuild>
{
    /// <summary>Masks are painted at this share of the design canvas: joints are tens of pixels wide, so a tear still shows.</summary>
    private const float MaskScale = 0.5f;

    /// <summary>
    /// The settle test loops over AvatarPoses.Names directly, so idle is not held to its rules.
    /// </summary>
    private static IEnumerable<string> AllPoses => ["idle", .. AvatarPoses.Names];

    [Fact]
    public void Every_pose_holds_its_key_pose_from_the_settle_time_to_its_end()
    {
        Assert.True(AvatarPoses.Names.Count >= 6);
        foreach (var name in AvatarPoses.Names)
        {
            var animation = posed.Data.FindAnimation(name);
            Assert.NotNull(animation);
            Assert.Equal(AvatarPoses.Length, animation.Duration);
            var settled = PosedPlaces.Of(posed.Data, name, AvatarPoses.Settle);
            var end = PosedPlaces.Of(posed.Data, name, AvatarPoses.Length);
            var start = PosedPlaces.Of(posed.Data, name, 0);
            var moved = false;
            // The end of the animation is the yardstick: every slot must already be there at the
            // settle time, while the start has to differ in at least one slot.
            foreach (var (slot, matrix) in end)
            {
                Assert.True(Near(settled[slot], matrix), $"{name}: {slot} still moves after the settle time");
                moved |= !Near(start[slot], matrix);
            }
            Assert.True(moved, $"{name} does not move from the standing pose");
        }
    }

    [Fact]
    public void The_heart_pose_holds_up_its_heart_and_no_other_pose_or_the_setup_shows_a_prop()
    {
        foreach (var name in AllPoses.Append("setdown2"))
        {
            // A new skeleton for each animation keeps a prop shown by one from lingering into the
            // next, and lets the setup state be checked before anything is applied.
            var skeleton = new Kestrova.Skeleton.Skeleton(posed.Data);
            Assert.Null(skeleton.FindSlot(AvatarProps.HeartSlot)!.Attachment);
            var animation = posed.Data.FindAnimation(name)!;
            // Applied at its full duration without looping, so the final state is what gets
            // inspected.
            animation.Apply(skeleton, animation.Duration, loop: false);
            var shown = skeleton.FindSlot(AvatarProps.HeartSlot)!.Attachment?.Name;
            Assert.Equal(name == "heart" ? AvatarProps.Heart : null, shown);
        }
    }

    public static TheoryData<string> Poses() => new(AllPoses);

    /// <summary>
    /// Torn means two pictures that meet at a joint standing (a sleeve's upper and lower halves, trousers at the
    /// hip, an arm at the shoulder) no longer meet in the pose. Pairs on one bone, or on a bone and its parent,
    /// are checked, for each body on its own and for each item's own pictures.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void Every_body_and_every_item_stays_in_one_piece_and_in_the_picture(string pose)
    {
        var places = PosedPlaces.Of(posed.Data, pose, AvatarPoses.Length);
        // Failures are gathered rather than asserted one by one, so a single run names every torn
        // joint of the pose.
        var failures = new List<string>();
        foreach (var (name, body) in posed.Build.Bodies)
        {
            var slots = AvatarRig.BodySlots.ToHashSet();
            failures.AddRange(Torn($"body {name}", d => d.Equip(body, name), slots, places));
            var bounds = Bounds(Mask(d => d.Equip(body, name), places, slots.Contains));
            var frame = new SKRectI(0, 0, MaskWidth, MaskHeight);
            // Right and bottom are exclusive, so a right edge equal to the width means the last
            // column is painted. The test therefore asks for at least one clear pixel on all four
            // sides.
            if (bounds.Left <= 0 || bounds.Top <= 0 || bounds.Right >= frame.Right || bounds.Bottom >= frame.Bottom)
                failures.Add($"body {name} leaves the picture: {bounds}");
        }
        foreach (var entry in posed.Build.Entries)
        {
            var asset = posed.Build.Assets[entry.Code];
            // Items are checked only for tears, in the slots their own pictures fill; the frame
            // check above is for bodies.
            failures.AddRange(Torn($"{entry.Code} ({entry.Type})", d => d.Equip(asset, entry.Design.SkinType), ItemSlots(asset), places));
        }
        Assert.True(failures.Count == 0, $"{pose}:\n" + string.Join("\n", failures));
    }

    /// <summary>
    /// Mask, Touch and Bounds all index cells as y * MaskWidth + x, so they must share these sizes.
    /// </summary>
    private static int MaskWidth => (int)(AvatarRig.CanvasWidth * MaskScale);
    private static int MaskHeight => (int)(AvatarRig.CanvasHeight * MaskScale);

    /// <summary>
    /// Compares each pair of neighbouring slots standing and posed, and yields a message for a pair
    /// that touched before and no longer does. The caller must enumerate the result for any work to
    /// happen.
    /// </summary>
    private IEnumerable<string> Torn(string what, Action<Dresser> dress, IReadOnlySet<string> slots, IReadOnlyDictionary<string, SKMatrix> places)
    {
        // Each slot is painted alone, since a joint picture could not tell which two parts meet.
        // Null places means the standing pose.
        var standing = slots.ToDictionary(s => s, s => Mask(dress, null, n => n == s));
        var inPose = slots.ToDictionary(s => s, s => Mask(dress, places, n => n == s));
        // Ordinal order keeps the messages in a stable order, and starting j after i visits each
        // pair once: 4 slots give 6 pairs.
        var list = slots.OrderBy(s => s, StringComparer.Ordinal).ToArray();
        for (var i = 0; i < list.Length; i++)
            for (var j = i + 1; j < list.Length; j++)
            {
                string a = list[i], b = list[j];
                if (!Neighbours(AvatarRig.Slot(a).Bone, AvatarRig.Slot(b).Bone)) continue;
                // Parts that were already apart when standing are no tear, so they are not
                // reported.
                if (Touch(standing[a], standing[b]) && !Touch(inPose[a], inPose[b])) yield return $"{what}: {a} and {b} come apart";
            }
    }

    /// <summary>
    /// Two bones with a common parent do not count: a left and a right arm hung from one torso may
    /// move apart freely.
    /// </summary>
    private static bool Neighbours(string a, string b) =>
        a == b || AvatarRig.Bone(a).Parent == b || AvatarRig.Bone(b).Parent == a;

    /// <summary>The slots the item's own pictures fill (a suit's pieces', not the body beneath).</summary>
    private static IReadOnlySet<string> ItemSlots(EquipAsset asset)
    {
        var slots = new HashSet<string>();
        void Add(EquipAsset a)
        {
            // Pieces are collected first, then a suit returns before the hook lookup, so it adds
            // only what its pieces fill.
            foreach (var piece in a.SuitEquipAssets) Add(piece);
            if (a.EquipType == EquipType.Suit) return;
            var hook = EquipHooks.For(a.EquipType);
            // Sprites pair with slots by index, and the loop stops at the shorter list. A null
            // sprite leaves its slot out but keeps the later pairs aligned.
            for (var i = 0; i < hook.SlotsToEquip.Count && i < a.Sprites.Count; i++)
                if (a.Sprites[i] is not null) slots.Add(hook.SlotsToEquip[i]);
        }
        Add(asset);
        return slots;
    }

    /// <summary>Where the painted slots are more than faintly opaque.</summary>
    private bool[] Mask(Action<Dresser> dress, IReadOnlyDictionary<string, SKMatrix>? places, Func<string, bool> slots)
    {
        // A new dresser for each mask keeps clothes from an earlier call out of the picture.
        var dresser = new Dresser(posed.Build.Frames, posed.Build.Bodies);
        dress(dresser);
        using var bitmap = new SKBitmap(new SKImageInfo(MaskWidth, MaskHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(MaskScale);
            dresser.Paint(canvas, places, slots);
        }
        var pixels = bitmap.GetPixelSpan();
        var solid = new bool[MaskWidth * MaskHeight];
        // Four bytes a pixel with alpha last, hence the offset 3. Alpha must exceed 40 of 255,
        // about 16 percent, so faint soft edges do not count as contact.
        for (var i = 0; i < solid.Length; i++) solid[i] = pixels[i * 4 + 3] > 40;
        return solid;
    }

    /// <summary>Whether the two masks overlap or lie within a pixel of each other.</summary>
    private static bool Touch(bool[] a, bool[] b)
    {
        int w = MaskWidth, h = MaskHeight;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                if (!a[y * w + x]) continue;
                for (var dy = -1; dy <= 1; dy++)
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        // Looks at the cell and its eight neighbours: (10,5) touches (11,6) but
                        // not (12,5). The range check stops x from wrapping into the next row.
                        int nx = x + dx, ny = y + dy;
                        if (nx >= 0 && ny >= 0 && nx < w && ny < h && b[ny * w + nx]) return true;
                    }
            }
        return false;
    }

    private static SKRectI Bounds(bool[] mask)
    {
        // The corners start inverted so the first solid cell replaces them all: a lone cell at
        // (3,7) gives 3, 7, 4, 8. An empty mask returns the start values, with left greater than
        // right.
        int left = MaskWidth, top = MaskHeight, right = 0, bottom = 0;
        for (var i = 0; i < mask.Length; i++)
        {
            if (!mask[i]) continue;
            int x = i % MaskWidth, y = i / MaskWidth;
            (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x + 1), Math.Max(bottom, y + 1));
        }
        return new SKRectI(left, top, right, bottom);
    }

    /// <summary>A sheet of outfits (rows) in every pose (columns) is kept in the temp folder to look at; every cell shows a figure.</summary>
    [Fact]
    public void A_sheet_of_outfits_in_every_pose_shows_a_figure_in_every_cell()
    {
        const int cellW = 260, cellH = 410;
        var outfits = OutfitPicker.Pick(posed.Build.Entries, 4, seed: 7);
        var poses = AllPoses.ToArray();
        // Sized from the number of outfits returned, not from the four asked for.
        using var sheet = new SKBitmap(new SKImageInfo(cellW * poses.Length, cellH * outfits.Count, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(Tone.Hex("FBF7FF"));
            for (var row = 0; row < outfits.Count; row++)
            {
                var dresser = OutfitDressing.Dress(posed.Build, outfits[row]);
                for (var col = 0; col < poses.Length; col++)
                {
                    canvas.Save();
                    // The shift comes before the scale, so it is in sheet pixels: row 1, column 2
                    // starts at (520, 410). Save and Restore keep the shifts from adding up.
                    canvas.Translate(col * cellW, row * cellH);
                    canvas.Scale(MaskScale);
                    dresser.Paint(canvas, PosedPlaces.Of(posed.Data, poses[col], AvatarPoses.Length));
                    canvas.Restore();
                }
            }
        }
        // The fixed name means each run replaces the sheet of the last one.
        using (var file = File.Create(Path.Combine(Path.GetTempPath(), "kestrova-poses.png")))
            sheet.Encode(file, SKEncodedImageFormat.Png, 100);
        for (var row = 0; row < outfits.Count; row++)
            for (var col = 0; col < poses.Length; col++)
            {
                var ink = 0;
                // Every fourth pixel both ways gives 65 by 103, or 6695 samples a cell; more than
                // 400 of them, about 6 percent, must differ from the background.
                for (var y = row * cellH; y < (row + 1) * cellH; y += 4)
                    for (var x = col * cellW; x < (col + 1) * cellW; x += 4)
                        if (sheet.GetPixel(x, y) != Tone.Hex("FBF7FF")) ink++;
                Assert.True(ink > 400, $"outfit {row} in {poses[col]} shows almost nothing");
            }
    }

    /// <summary>
    /// Shifts are in canvas units and get a looser tolerance than the scale and skew factors, where
    /// a small error grows with distance from the origin.
    /// </summary>
    private static bool Near(SKMatrix a, SKMatrix b) =>
        Math.Abs(a.ScaleX - b.ScaleX) < 1e-3 && Math.Abs(a.SkewX - b.SkewX) < 1e-3 && Math.Abs(a.SkewY - b.SkewY) < 1e-3
        && Math.Abs(a.ScaleY - b.ScaleY) < 1e-3 && Math.Abs(a.TransX - b.TransX) < 0.05 && Math.Abs(a.TransY - b.TransY) < 0.05;
}
