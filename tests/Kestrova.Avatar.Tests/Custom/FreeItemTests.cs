/*
 * Walks the facial and clothes categories type by type and checks the marks at the foot of each
 * unequipped card in the real grids. Each grid must have finished making its buttons before its
 * cards are read, so every tab tap is followed by a wait.
 */
using Kestrova.Avatar.Tests.Equips;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Avatar.Tests.Custom;

/// <summary>What a free item shows in the real scene: "Free" where a price would be, and never a blank foot.</summary>
public class FreeItemTests(EquipsCloudFixture cloud) : CustomSceneTest(cloud)
{
    [Fact]
    public void Every_card_of_every_tab_shows_a_price_an_owned_mark_or_free_at_its_foot()
    {
        OpenReady();
        var freeCards = 0;
        foreach (var (category, types) in new[] { ("TogFacial", Equips.FacialEquipType), ("TogClothes", Equips.ClothesEquipType) })
        {
            Tap(category);
            foreach (var type in types)
            {
                var tab = SceneObject.FindAll<Toggle>().FirstOrDefault(t => t.Name == "Tog" + type);
                // A type for which no toggle is found under this name is passed over, so the lists
                // may hold types without a tab.
                if (tab == null) continue;
                Tap(tab.SceneObject);
                // The skin tab is a palette, not a grid of cards.
                if (Objects.curContent!.GetComponent<EquipAssetSOLoader>() is not { } grid) continue;
                Assert.True(StepUntil(() => grid.IsButtonInitialized));
                EngineRuntime.RunFrames(2);
                foreach (var card in grid.Buttons.Where(b => b.EquipItem is { IsEquipped: false }))
                {
                    var item = card.EquipItem!;
                    var marks = new[] { card.Price!.ActiveSelf, card.CheckMark!.ActiveSelf, card.FreeTag!.ActiveSelf };
                    Assert.Equal(1, marks.Count(m => m));
                    // Ownership goes before price: a free item that Alice owns must not carry the
                    // free tag, and so shows one of the other two marks.
                    Assert.Equal(!item.IsOwned && item.IsFree, card.FreeTag.ActiveSelf);
                    if (!card.FreeTag.ActiveSelf) continue;
                    freeCards++;
                    Assert.Equal(EquipButton.FreeCaption, card.FreeTag.Find("Text")!.GetComponent<TextLabel>()!.Text);
                    Assert.True(((RectTransform)card.FreeTag.Transform).ScreenRect.Height > 10);
                }
            }
        }
        // The caption and height checks run only for cards with the tag, so without this count
        // they could pass by never running.
        Assert.True(freeCards > 0, "the demo catalogue shows no free item Alice lacks");
    }
}
