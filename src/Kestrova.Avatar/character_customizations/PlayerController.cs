using Kestrova.Engine;
using Kestrova.Skeleton;

/// <summary>
/// Keeps the avatar animated: track 0 plays <see cref="track0"/> after a short pause, track 1 plays
/// <see cref="track1"/> at once, and the space key queues the "setdown2" greeting.
/// </summary>
public class PlayerController : Component
{
    public const string GreetingAnimation = "setdown2";
    public const float Track0Delay = 2f;

    public SkeletonAnimation? skeletonAnimation;
    public string? track0;
    public string? track1;
    public string? curTrack0;
    public string? curTrack1;
    public bool track0Loop = true;
    public bool track1Loop = true;

    protected override void Start() => skeletonAnimation = GetComponentInChildren<SkeletonAnimation>();

    protected override void Update()
    {
        var state = skeletonAnimation is { IsDestroyed: false } s ? s.AnimationState : null;
        if (state == null) return;

        // The current name is taken before playing, so an animation the skeleton lacks is reported
        // once instead of on every frame.
        if (!string.IsNullOrEmpty(track0) && (string.IsNullOrEmpty(curTrack0) || curTrack0 != track0))
        {
            curTrack0 = track0;
            state.AddAnimation(0, track0, track0Loop, Track0Delay);
        }
        if (!string.IsNullOrEmpty(track1) && (string.IsNullOrEmpty(curTrack1) || curTrack1 != track1))
        {
            curTrack1 = track1;
            state.SetAnimation(1, track1, track1Loop);
        }
        // A space typed into a text field is part of the text.
        if (Input.GetKeyDown(Key.Space) && !Kestrova.Engine.UI.KeyboardNavigation.IsTyping) state.AddAnimation(0, GreetingAnimation, false, 0);
    }
}
