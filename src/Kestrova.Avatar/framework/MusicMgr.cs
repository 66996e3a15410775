/*
 * Music plays on one reused source, while each sound effect gets its own source on a shared
 * object. Clips load through ResMgr and playback starts in the load's callback. A per-frame
 * update, hooked up through MonoMgr, destroys effect sources that have finished.
 */
using Kestrova.Engine;

/// <summary>Background music and sound effects, with one volume each.</summary>
public class MusicMgr : Singleton<MusicMgr>
{
    private AudioSource? BGMusic;
    private float BGVolume = 1f;
    private SceneObject? SFXObj;
    private readonly List<AudioSource> SFXList = new();
    private float SFXVolume = 1f;

    public MusicMgr() => MonoMgr.GetInstance().AddUpdateListener(Update);

    public float BackgroundVolume => BGVolume;
    public float SoundVolume => SFXVolume;
    public IReadOnlyList<AudioSource> SoundSources => SFXList;
    public AudioSource? BackgroundSource => BGMusic;

    private void Update()
    {
        // Runs backwards because RemoveAt shifts the later entries down; going forwards would skip
        // the one after each removal.
        for (int i = SFXList.Count - 1; i >= 0; --i)
        {
            if (SFXList[i].IsPlaying) continue;
            SceneObject.Destroy(SFXList[i]);
            SFXList.RemoveAt(i);
        }
    }

    public void PlayBGMusic(string name)
    {
        if (BGMusic == null || BGMusic.IsDestroyed)
            BGMusic = new SceneObject("BkMusic").AddComponent<AudioSource>();
        ResMgr.GetInstance().LoadAsync<AudioClip>("Sound/BackGoundMusic/" + name, clip =>
        {
            // The source may have been destroyed while the clip was loading.
            if (BGMusic == null || BGMusic.IsDestroyed) return;
            BGMusic.Clip = clip;
            BGMusic.Loop = true;
            // Read when the clip arrives, so a volume changed during the load still counts.
            BGMusic.Volume = BGVolume;
            BGMusic.Play();
        });
    }

    public void PauseBGMusic() => BGMusic?.Pause();

    public void StopBGMusic() => BGMusic?.Stop();

    public void ChangeBGVolume(float v)
    {
        BGVolume = v;
        if (BGMusic != null) BGMusic.Volume = v;
    }

    public void PlaySFX(string name, bool isLoop, Action<AudioSource>? callBack = null)
    {
        if (SFXObj == null || SFXObj.IsDestroyed) SFXObj = new SceneObject("SFX");
        ResMgr.GetInstance().LoadAsync<AudioClip>("Sound/SFX/" + name, clip =>
        {
            if (SFXObj == null || SFXObj.IsDestroyed) return;
            var source = SFXObj.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = isLoop;
            source.Volume = SFXVolume;
            source.Play();
            // Listed only after Play, so the update does not take it for a finished sound. A
            // looping source stays listed until StopSFX is called.
            SFXList.Add(source);
            callBack?.Invoke(source);
        });
    }

    public void ChangeSoundVolume(float value)
    {
        SFXVolume = value;
        foreach (var s in SFXList) s.Volume = value;
    }

    public void StopSFX(AudioSource source)
    {
        // A source that is no longer listed was already cleaned up or stopped, so nothing more is
        // done.
        if (!SFXList.Remove(source)) return;
        source.Stop();
        SceneObject.Destroy(source);
    }
}
