using System.Diagnostics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Bench;

/// <summary>
/// In the ready customisation scene: a key press in the item search to the frame that draws its results,
/// each press typed as the window's keyboard types it and its frame run whole (update, layout, drawing).
/// </summary>
public static class SearchKeypressBench
{
    public const double FrameBudgetMs = 1000.0 / 60;

    /// <summary>The median over the presses of typing words and taking them back, letter by letter.</summary>
    public static double Ms()
    {
        Tap(SceneObject.Find("BtnSearch")!);
        var results = SceneObject.Find("SearchResults")!.GetComponent<ItemCardGrid>()!;
        var deadline = Environment.TickCount64 + 60_000;
        while (!(FindingCatalogue.GetInstance() is { IsReady: true } && results.Cards.Any()))
        {
            if (Environment.TickCount64 > deadline) throw new TimeoutException("the search's list of items was not made");
            EngineRuntime.Step();
        }
        EngineRuntime.RunFrames(10);
        var times = new List<double>();
        for (int round = 0; round < 6; round++)
        {
            foreach (var word in new[] { "hat", "blue ja", "shoe" })
            {
                foreach (var c in word) times.Add(Press(() => Input.InjectCharacter(c)));
                foreach (var _ in word) times.Add(Press(() => { Input.InjectKey(Key.Backspace, true); Input.InjectKey(Key.Backspace, false); }));
            }
        }
        Tap(SceneObject.Find("BtnClearSearch")!);
        times.Sort();
        return times[times.Count / 2];
    }

    private static double Press(Action key)
    {
        key();
        var sw = Stopwatch.StartNew();
        EngineRuntime.Step();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static void Tap(SceneObject control)
    {
        var at = control.GetComponent<RectTransform>()!.ScreenRect.Center;
        PointerInput.Down(at);
        PointerInput.Up(at);
        EngineRuntime.Step();
        EngineRuntime.Step();
    }
}
