using Kestrova.Avatar.Tests.Equips;
using Kestrova.Engine;
using Kestrova.Engine.UI;
using Kestrova.Skeleton;

namespace Kestrova.Avatar.Tests.Custom;

/// <summary>
/// Every frame drawn while a change comes in shows the state before it or the finished state, never one
/// half-made: a tab opened for the first time, whose cards wait for the type's icons, and a random outfit,
/// whose pieces and colours load one after another.
/// </summary>
public class FirstFrameTests(EquipsCloudFixture cloud) : CustomSceneTest(cloud)
{
    [Theory]
    [InlineData("TogHair", "Hair")]
    [InlineData("TogClothes", "TogGlasses", "Glasses")]
    public void A_tab_opened_for_the_first_time_shows_the_grid_before_it_until_its_cards_are_all_there(params string[] path)
    {
        OpenReady();
        var tabs = path[..^1];
        string type = path[^1];
        foreach (var tab in tabs[..^1]) Tap(tab);
        EngineRuntime.RunFrames(40);
        var before = ShownGrids().Single();
        Assert.NotEqual(type, before.Name);
        Assert.False(Grid(type).IsButtonInitialized, $"the {type} grid was made before its tab was opened");

        Press(Find(tabs[^1]));
        int frame = 0;
        bool arrived = StepUntil(() =>
        {
            // Each look is taken after a frame has run, as that frame drew it.
            if (frame++ == 0) return false;
            var shown = ShownGrids();
            Assert.True(shown.Count == 1, $"frame {frame}: {shown.Count} grids in view ({string.Join(", ", shown.Select(g => g.Name))})");
            var grid = shown[0];
            int cards = Cards(grid);
            Assert.True(cards > 0, $"frame {frame}: the {grid.Name} grid in view has no cards");
            if (grid.Name == type)
            {
                // The frame it shows in is its finished one: every item of the type has its card.
                Assert.Equal(Equips.equipAssetsByEquipType[Enum.Parse<KestrovaXU3D.Assets.Scripts.Constants.EquipType>(type)].Count, cards);
                return true;
            }
            Assert.Same(before, grid);
            // Once the new grid is on its way, the one standing in takes no presses meant for it.
            if (Grid(type).SceneObject.ActiveInHierarchy)
                Assert.False(CanvasGroup.AllowsRaycasts(grid.Buttons.First().SceneObject), $"frame {frame}: the stand-in grid takes presses");
            return false;
        }, 60000);
        Assert.True(arrived, $"the {type} grid never showed");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void A_random_outfit_shows_only_once_all_its_pieces_and_colours_are_in(int seed)
    {
        OpenReady();
        var skeleton = Find("Avatar").GetComponent<SkeletonAnimation>()!.Skeleton!;
        var before = Drawn(skeleton);
        var frames = new List<Look>();

        var task = OutfitRandomizer.Randomize(new Random(seed));
        Assert.True(StepUntil(() =>
        {
            frames.Add(Drawn(skeleton));
            return task.IsCompleted;
        }, 60000), "the random outfit did not finish");
        Assert.True(task.IsCompletedSuccessfully, $"the random outfit failed: {task.Exception?.GetBaseException().Message}");
        EngineRuntime.Step();
        var after = Drawn(skeleton);
        frames.Add(after);

        Assert.NotEqual(before, after);
        for (int i = 0; i < frames.Count; i++)
            Assert.True(frames[i].Equals(before) || frames[i].Equals(after), $"frame {i} of {frames.Count} draws a mix: {frames[i].Difference(before, after)}");
    }

    /// <summary>The item grids in the sheet that a person sees: active and not faded out.</summary>
    private static List<EquipAssetSOLoader> ShownGrids() =>
        SceneObject.FindAll<EquipAssetSOLoader>()
            .Where(g => g.SceneObject.ActiveInHierarchy && (g.GetComponent<CanvasGroup>()?.Alpha ?? 1) > 0)
            .ToList();

    private static EquipAssetSOLoader Grid(string type) => SceneObject.FindAll<EquipAssetSOLoader>(includeInactive: true).Single(g => g.Name == type);

    private static int Cards(EquipAssetSOLoader grid) => grid.Buttons.Count(b => b.SceneObject.ActiveSelf);

    private static void Press(SceneObject control)
    {
        var at = ((RectTransform)control.Transform).ScreenRect.Center;
        PointerInput.Down(at);
        PointerInput.Up(at);
    }

    /// <summary>What the avatar's slots draw: each slot's attachment (by identity) and colour.</summary>
    private static Look Drawn(Kestrova.Skeleton.Skeleton skeleton) =>
        new(skeleton.Slots.Select(s => (s.Data.Name, s.Attachment, s.Color)).ToList());

    private sealed record Look(List<(string Slot, Attachment? Attachment, Color Color)> Slots)
    {
        public bool Equals(Look? other) =>
            other != null && Slots.Count == other.Slots.Count
            && Slots.Zip(other.Slots).All(p => p.First.Slot == p.Second.Slot && Same(p.First, p.Second));

        public override int GetHashCode() => Slots.Count;

        /// <summary>The slots that match neither the look before nor the look after.</summary>
        public string Difference(Look before, Look after) =>
            string.Join(", ", Slots.Where((s, i) => !Same(s, before.Slots[i]) && !Same(s, after.Slots[i])).Select(s => s.Slot));

        private static bool Same((string, Attachment?, Color) a, (string, Attachment?, Color) b) =>
            ReferenceEquals(a.Item2, b.Item2) && a.Item3 == b.Item3;
    }
}
