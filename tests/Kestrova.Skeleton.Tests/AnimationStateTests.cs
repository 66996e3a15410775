/*
 * Drives AnimationState over the fixture figure and reads the resulting pose from the skeleton's
 * bones and slots. Time moves only through Update, and the pose changes only when Apply runs, so
 * most tests go through Step, which does both in that order. The expected numbers rest on the
 * fixture's animations: "nod" turns the neck over 2 seconds and "jump" lifts the hip over 1
 * second. CurveTests checks the easing between keys and the time order of keys without a skeleton.
 */
using Kestrova.Engine;

namespace Kestrova.Skeleton.Tests;

public class AnimationStateTests
{
    private readonly Skeleton skeleton = new(Fixtures.Figure());
    private readonly AnimationState state;

    /// <summary>
    /// Built from the data of the skeleton it will pose, because Apply refuses a skeleton with
    /// other data.
    /// </summary>
    public AnimationStateTests() => state = new AnimationState(skeleton.Data);

    private float Neck => skeleton.FindBone("neck")!.Rotation;
    private float HipY => skeleton.FindBone("hip")!.Y;

    private void Step(float seconds)
    {
        state.Update(seconds);
        state.Apply(skeleton);
    }

    /// <summary>
    /// The neck goes from -90 to -60 in the first second and back in the next. Looped, 2.5 s is the
    /// same as 0.5 s, halfway up at -75; a one-shot stays at its last key, -90.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, -75)]
    [InlineData(true, 2.5f, -75)]
    [InlineData(false, 2.5f, -90)]
    [InlineData(false, 1f, -60)]
    public void Looping_wraps_time_and_a_one_shot_holds_its_last_pose(bool loop, float seconds, float neck)
    {
        state.SetAnimation(0, "nod", loop);

        Step(seconds);

        Assert.Equal(neck, Neck, 3);
    }

    /// <summary>
    /// The hip rises evenly from 40 to 60 by 0.5 s, so 0.25 s gives 50. The stepped key then holds
    /// 60 until the key at 1 s puts it back to 40 at once.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 50)]
    [InlineData(0.5f, 60)]
    [InlineData(0.75f, 60)]
    [InlineData(1f, 40)]
    public void A_stepped_key_holds_until_the_next_key(float seconds, float hipY)
    {
        state.SetAnimation(0, "jump", false);

        Step(seconds);

        Assert.Equal(hipY, HipY, 3);
    }

    [Fact]
    public void An_animation_added_to_an_empty_track_waits_for_its_delay()
    {
        // With nothing before it, the delay counts from now. At 1 s nothing plays, so Apply
        // answers false and the neck keeps its setup angle; 1.5 s later nod is 2.5 - 2 = 0.5 s in,
        // at -75.
        state.AddAnimation(0, "nod", true, 2);

        state.Update(1);
        Assert.False(state.Apply(skeleton));
        Assert.Equal(-90, Neck, 3);

        Step(1.5f);
        Assert.Equal(-75, Neck, 3);
    }

    [Fact]
    public void A_queued_animation_follows_the_end_of_the_one_before_and_undoes_its_pose()
    {
        state.SetAnimation(0, "jump", false);
        // A delay of 0 means the end of the entry before. Jump lasts 1 s, so after 0.75 + 0.5 s
        // nod is 0.25 s in: -90 + 30 * 0.25 = -82.5. The hip is back at its setup 40, since nod
        // does not move it.
        state.AddAnimation(0, "nod", false, 0);

        Step(0.75f);
        Assert.Equal("jump", state.GetCurrent(0)!.Animation.Name);
        Step(0.5f);

        var current = state.GetCurrent(0)!;
        Assert.Equal("nod", current.Animation.Name);
        Assert.Equal(0.25f, current.TrackTime, 4);
        Assert.Equal(-82.5f, Neck, 3);
        Assert.Equal(40, HipY, 3);
    }

    [Fact]
    public void A_positive_delay_counts_from_the_start_of_the_entry_before()
    {
        state.SetAnimation(0, "nod", true);
        state.AddAnimation(0, "jump", false, 0.3f);

        // Jump starts at 0.3 s although nod loops on, and the 0.1 s past that point carries over
        // into its track time.
        state.Update(0.4f);

        var current = state.GetCurrent(0)!;
        Assert.Equal("jump", current.Animation.Name);
        Assert.Equal(0.1f, current.TrackTime, 4);
    }

    [Fact]
    public void Setting_an_animation_drops_the_queue_and_ends_the_one_playing()
    {
        var ended = new List<string>();
        state.End += e => ended.Add(e.Animation.Name);
        state.SetAnimation(0, "nod", true);
        state.AddAnimation(0, "jump", false, 0.1f);

        // The queued jump never started, so it gets no End event; only nod does. Flash stays
        // current after its end, as nothing follows it.
        state.SetAnimation(0, "flash", false);
        state.Update(5);

        Assert.Equal("flash", state.GetCurrent(0)!.Animation.Name);
        Assert.Null(state.GetCurrent(0)!.Next);
        Assert.Equal(new[] { "nod" }, ended);
    }

    [Fact]
    public void A_loop_completes_once_per_pass()
    {
        int completes = 0;
        var entry = state.SetAnimation(0, "nod", true);
        entry.Complete += _ => completes++;

        // 9 steps of 0.5 s make 4.5 s, which passes the end of the 2 s loop at 2 and at 4.
        for (int i = 0; i < 9; i++) state.Update(0.5f);

        Assert.Equal(2, completes);
    }

    [Fact]
    public void Higher_tracks_pose_over_lower_ones_and_cleared_tracks_return_to_setup()
    {
        state.SetAnimation(0, "nod", true);
        state.SetAnimation(1, "jump", true);

        Step(0.5f);
        Assert.Equal(-75, Neck, 3);
        Assert.Equal(60, HipY, 3);

        // With no track left, Apply answers false but still puts the bones back to setup, which is
        // why the pose is read after it.
        state.ClearTracks();
        Assert.False(state.Apply(skeleton));
        Assert.Equal(-90, Neck, 3);
        Assert.Equal(40, HipY, 3);
    }

    [Fact]
    public void Slot_timelines_tint_and_switch_attachments()
    {
        // The body's green falls while its red stays at 1, and the hat's attachment is gone at
        // 0.25 s and back at 0.75 s.
        var hat = skeleton.FindSlot("hat")!;
        var body = skeleton.FindSlot("body")!;
        state.SetAnimation(0, "flash", false);

        Step(0.25f);
        Assert.Null(hat.Attachment);
        Assert.Equal(0.75f, body.Color.G, 3);
        Assert.Equal(1, body.Color.R, 3);

        Step(0.5f);
        Assert.Same(skeleton.GetAttachment(2, "hat"), hat.Attachment);
    }

    [Fact]
    public void A_mix_fades_the_new_animation_in_over_its_duration()
    {
        state.DefaultMix = 1;
        state.SetAnimation(0, "nod", true);
        Step(0.1f);
        state.SetAnimation(0, "jump", true);

        // Halfway through the 1 s mix jump counts half: its hip of 60 against the setup 40 gives
        // 50. MixingFrom still holds nod until the mix is over.
        Step(0.5f);
        Assert.Equal(50, HipY, 3);
        Assert.NotNull(state.GetCurrent(0)!.MixingFrom);

        Step(0.6f);
        Assert.Null(state.GetCurrent(0)!.MixingFrom);
        // Applies once more without moving time, now that nod has left the mix; the neck must be
        // back at its setup angle.
        Step(0);
        Assert.Equal(-90, Neck, 3);
    }

    [Fact]
    public void Unknown_names_and_bad_steps_are_refused()
    {
        Assert.Contains("dance", Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "dance", true)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => state.Update(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => state.SetAnimation(-1, "nod", true));
        // This skeleton comes from a second Fixtures.Figure() call and not from the state's own
        // data, so it is refused.
        Assert.Throws<ArgumentException>(() => state.Apply(new Skeleton(Fixtures.Figure())));
    }
}

public class CurveTests
{
    /// <summary>
    /// A stepped curve stays at 0 right up to the next key and jumps to 1 only at t = 1.
    /// </summary>
    [Theory]
    [InlineData(CurveKind.Linear, 0.3f, 0.3f)]
    [InlineData(CurveKind.Stepped, 0.99f, 0f)]
    [InlineData(CurveKind.Stepped, 1f, 1f)]
    public void Simple_curves_ease_as_named(CurveKind kind, float t, float expected)
    {
        Assert.Equal(expected, new Curve(kind).Evaluate(t), 4);
    }

    [Fact]
    public void A_bezier_eases_in_and_out_symmetrically()
    {
        // The control points (0.5, 0) and (0.5, 1) mirror each other around the middle, so the
        // value at 0.8 must be 1 minus the value at 0.2.
        var curve = Curve.Bezier(0.5f, 0, 0.5f, 1);

        Assert.Equal(0.5f, curve.Evaluate(0.5f), 3);
        Assert.True(curve.Evaluate(0.2f) < 0.2f);
        Assert.Equal(1 - curve.Evaluate(0.2f), curve.Evaluate(0.8f), 3);
        // A control point's x must lie within 0 to 1; beyond that the curve could run backwards in
        // time.
        Assert.Throws<ArgumentOutOfRangeException>(() => Curve.Bezier(1.5f, 0, 0.5f, 1));
    }

    [Fact]
    public void Keys_out_of_time_order_are_refused()
    {
        var timeline = new RotateTimeline(0).AddFrame(1, 10);

        Assert.Throws<ArgumentException>(() => timeline.AddFrame(0.5f, 0));
    }
}
