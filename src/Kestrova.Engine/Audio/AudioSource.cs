namespace Kestrova.Engine;

/// <summary>
/// Plays a clip. Output is silent, but playback state and timing behave as with sound, so code that waits
/// for a sound to end or tidies up finished sources works the same.
/// </summary>
public sealed class AudioSource : Component
{
    private double startedAt;
    private double pausedAt = -1;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public bool IsPaused => pausedAt >= 0;

    public bool IsPlaying
    {
        get
        {
            if (Clip == null || startedAt < 0 || IsPaused) return false;
            return Loop || GameTime.UnscaledTime - startedAt < Clip.Length;
        }
    }

    public void Play()
    {
        startedAt = GameTime.UnscaledTime;
        pausedAt = -1;
    }

    public void Pause()
    {
        if (IsPlaying) pausedAt = GameTime.UnscaledTime;
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        startedAt += GameTime.UnscaledTime - pausedAt;
        pausedAt = -1;
    }

    public void Stop()
    {
        startedAt = -1;
        pausedAt = -1;
    }

    protected override void Awake() => startedAt = -1;
}
