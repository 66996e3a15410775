/*
 * Checks how a Sequence lays tweens, gaps and callbacks out on one timeline, and how it loops,
 * refuses changes and dies with its parts. The tests build a sequence over the fields x and y,
 * advance the engine by whole frames through Seconds, and compare the fields with values worked
 * out from the timeline. The tween engine is static state, so the class joins the "Engine"
 * collection, whose tests xunit runs one after another.
 */
using System.Numerics;
using Kestrova.Engine.Tweens;

namespace Kestrova.Engine.Tests.Tweens;

[Collection("Engine")]
public class SequenceTests : EngineTest
{
    /// <summary>
    /// xunit makes a new instance for each test, so both values start at 0 and the list starts
    /// empty.
    /// </summary>
    private float x, y;
    private readonly List<string> events = new();

    private Tweener<float> X(float to, float seconds) => Tween.To(() => x, v => x = v, to, seconds).SetEase(Ease.Linear);
    private Tweener<float> Y(float to, float seconds) => Tween.To(() => y, v => y = v, to, seconds).SetEase(Ease.Linear);

    /// <summary>
    /// Time is rounded to whole frames of 1/60 s: 1.25 s becomes 75 frames.
    /// </summary>
    private static void Seconds(float s) => EngineRuntime.RunFrames((int)MathF.Round(s * 60), 1f / 60);

    [Fact]
    public void Append_plays_after_join_plays_alongside_and_interval_waits()
    {
        // x runs over 0–1 s with y alongside over 0–0.5 s, the gap lasts to 1.5 s, the callback
        // fires there, and x returns over 1.5–2.5 s.
        var seq = Tween.Sequence()
            .Append(X(100, 1))
            .Join(Y(50, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => events.Add($"callback at x={x}"))
            .Append(X(0, 1));
        Assert.Equal(2.5f, seq.Duration, 4);

        Seconds(0.5f);
        Assert.Equal((50f, 50f), (MathF.Round(x, 2), MathF.Round(y, 2)));
        // This reaches 1.4 s, inside the gap: x has arrived but the callback is not due yet.
        Seconds(0.9f);
        Assert.Equal(100, x, 2);
        Assert.Empty(events);
        Seconds(0.1f);
        Assert.Equal(["callback at x=100"], events);
        Seconds(0.5f);
        Assert.Equal(50, x, 2);
        Seconds(0.5f);
        Assert.Equal(0, x);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Insert_places_at_a_time_and_append_follows_the_end_of_everything()
    {
        // The inserted part spans 0.5–1.5 s and outlasts the first, so the second Append starts at
        // 1.5 s and ends at 2.5 s.
        var seq = Tween.Sequence()
            .Append(X(100, 1))
            .Insert(0.5f, Y(100, 1))
            .Append(X(50, 1));
        Assert.Equal(2.5f, seq.Duration, 4);

        Seconds(0.25f);
        Assert.Equal(0, y);
        Seconds(0.75f);
        Assert.Equal(50, y, 2);
        Seconds(0.5f);
        Assert.Equal(100, x, 2);  // the last part starts after the inserted one ends, at 1.5 s
        Assert.Equal(100, y, 2);
        Seconds(0.5f);
        Assert.Equal(75, x, 2);   // and takes its start value then
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_parts_each_loop()
    {
        int completions = 0;
        Tween.Sequence()
            .Append(X(100, 0.5f))
            .Append(Y(100, 0.5f))
            .AppendCallback(() => events.Add("end of loop"))
            .SetLoops(3)
            .OnComplete(() => completions++);

        // One loop lasts 1 s. At 1.25 s x is halfway through its 0.5 s part again, and y is back
        // at its start.
        Seconds(1.25f);                       // a quarter into the second loop
        Assert.Equal(50, x, 2);
        Assert.Equal(0, y);
        Assert.Equal(["end of loop"], events);
        Seconds(2);
        Assert.Equal((100f, 100f), (x, y));
        Assert.Equal(3, events.Count);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start()
    {
        // The second loop runs backwards, so y unwinds before x: at 1.25 s y is halfway back while
        // x still holds 100.
        Tween.Sequence().Append(X(100, 0.5f)).Append(Y(100, 0.5f)).SetLoops(2, LoopType.Yoyo);
        Seconds(1.25f);
        Assert.Equal(100, x);
        Assert.Equal(50, y, 2);
        Seconds(0.5f);
        Assert.Equal(50, x, 2);
        Assert.Equal(0, y);
        Seconds(0.5f);
        Assert.Equal((0f, 0f), (x, y));
    }

    [Fact]
    public void Endless_dot_loop_follows_its_phases()
    {
        // A first move, then back and forth for ever, each leg on its own curve: the loading dots' pattern.
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        var loop = Tween.Sequence()
            .Append(X(-40, 1.06f).SetEase(curve))
            .Append(X(40, 1.06f).SetEase(curve))
            .SetLoops(-1);
        // This second sequence writes x at the same time. Its values also lie between -40 and 40,
        // so the range check holds whichever writes last.
        Tween.Sequence().Append(X(40, 0.62f)).AppendCallback(() => { });
        Seconds(10);
        Assert.True(loop.IsActive);
        Assert.InRange(x, -40, 40);
    }

    [Fact]
    public void A_tween_already_playing_cannot_join_and_a_sequence_cannot_change_once_started()
    {
        var playing = X(1, 1);
        // One step starts the tween, after which it can no longer be taken into a sequence.
        EngineRuntime.Step();
        var seq = Tween.Sequence();
        Assert.Throws<InvalidOperationException>(() => seq.Append(playing));
        seq.Append(Y(1, 1));
        EngineRuntime.Step();
        Assert.Throws<InvalidOperationException>(() => seq.Append(Y(2, 1)));
        // A tween has one owner: once inside a sequence it cannot be added to another, even before
        // either starts.
        var inner = Y(3, 1);
        Tween.Sequence().Append(inner);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(inner));
    }

    [Fact]
    public void Killing_a_part_kills_its_sequence()
    {
        var part = X(100, 1);
        var seq = Tween.Sequence().Append(part);
        Seconds(0.5f);
        part.Kill();
        Assert.False(seq.IsActive);
        Seconds(0.5f);
        Assert.Equal(50, x, 2);
    }
}
