/*
 * Plays music and effects through channels that Awake builds once the single-instance claim
 * succeeds; the stored volumes are then fetched from AudioSettingsPanel. A play call gets its clip
 * from LoadAudioClip, which fills the cache on first use, and copies the current volume onto the
 * channel it starts. The volume setters write the same fields and push them to the existing
 * channels, so a change is heard at once. Muting for an ad goes through those setters too, with
 * the earlier volumes kept aside until the restore.
 */
using Quellmarch.Engine.Audio;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Services;

namespace Quellmarch.Game.Audio;

/// <summary>
/// The one player of music and effects: clips by short name from "Audio/", cached, on one looping music
/// channel and a fixed pool of effect channels. It survives scene loads so music runs from menu to game.
/// It stores no settings: the audio settings panel owns them and hands it the effective volumes, the stored
/// ones as soon as it starts.
/// </summary>
public class AudioManager : Behaviour
{
    /// <summary>
    /// Read once, when the channels are built, so a later change does not resize the pool. At 0 the
    /// pool stays empty and PlaySFX plays nothing.
    /// </summary>
    public int maxSfxSources = 10;

    [RuntimeState]
    public AudioSource? bgmSource;

    [RuntimeState]
    public List<AudioSource> sfxSourcePool = [];

    [RuntimeState]
    public float bgmVolume = 1f;

    [RuntimeState]
    public float sfxVolume = 1f;

    /// <summary>
    /// Stays set when the track is paused or ends by itself; only StopBGM clears it. PlayBGM
    /// therefore also asks isPlaying before it treats a request as already met.
    /// </summary>
    [RuntimeState]
    public string? currentBGM;

    [RuntimeState]
    public float savedBGMVolume;

    [RuntimeState]
    public float savedSFXVolume;

    [RuntimeState]
    public bool isMutedForAd;

    private static readonly SingleInstance<AudioManager> Single =
        SingleInstance.Component<AudioManager>(InstancePolicy.SurvivesLoads | InstancePolicy.CreatedOnFirstUse);

    private Dictionary<string, AudioClip>? audioClipCache;

    /// <summary>The registered manager; without one, a new "AudioManager" object that survives scene loads.</summary>
    public static AudioManager? Instance => Single.Instance;

    protected override void Awake()
    {
        // A manager whose claim is refused builds no channels and no cache, so its PlayBGM returns
        // at once and its PlaySFX finds no channel.
        if (Single.Claim(this))
        {
            InitializeAudioManager();
        }
    }

    protected override void OnDestroy()
    {
        if (Single.Release(this))
        {
            ClearCache();
        }
    }

    private void InitializeAudioManager()
    {
        bgmSource = SceneObject.AddComponent<AudioSource>();
        bgmSource.loop = true;
        sfxSourcePool = [];
        for (int i = 0; i < maxSfxSources; i++)
        {
            AudioSource source = SceneObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            sfxSourcePool.Add(source);
        }

        audioClipCache = new Dictionary<string, AudioClip>(StringComparer.Ordinal);

        // The player's stored choices hold from the first sound on, not only once the settings panel opens.
        AudioSettingsPanel.ApplySavedSettings(this);
    }

    public void PlayBGM(string clipName, bool loop = true)
    {
        // A repeated request for the track now playing does not restart it, and its loop argument
        // is ignored.
        if (bgmSource is null || (clipName == currentBGM && bgmSource.isPlaying))
        {
            return;
        }

        AudioClip? clip = LoadAudioClip(clipName);
        // A missing clip leaves the previous track playing and currentBGM unchanged.
        if (clip is null)
        {
            return;
        }

        currentBGM = clipName;
        bgmSource.clip = clip;
        bgmSource.loop = loop;
        bgmSource.volume = bgmVolume;
        bgmSource.Play();
    }

    public void PauseBGM()
    {
        if (bgmSource is not null && bgmSource.isPlaying)
        {
            bgmSource.Pause();
        }
    }

    public void ResumeBGM()
    {
        if (bgmSource is not null && !bgmSource.isPlaying)
        {
            bgmSource.UnPause();
        }
    }

    public void StopBGM()
    {
        bgmSource?.Stop();
        currentBGM = null;
    }

    public void PlaySFX(string clipName)
    {
        AudioClip? clip = LoadAudioClip(clipName);
        AudioSource? channel = GetAvailableSFXSource();
        if (clip is null || channel is null)
        {
            return;
        }

        channel.clip = clip;
        channel.volume = sfxVolume;
        // Without looping the channel falls idle when its clip ends, and GetAvailableSFXSource can
        // hand it out again.
        channel.loop = false;
        channel.Play();
    }

    /// <summary>The first idle channel, or the first channel (cutting its sound) when all are busy.</summary>
    private AudioSource? GetAvailableSFXSource()
    {
        if (sfxSourcePool.Count == 0)
        {
            return null;
        }

        foreach (AudioSource source in sfxSourcePool)
        {
            if (!source.isPlaying)
            {
                return source;
            }
        }

        return sfxSourcePool[0];
    }

    public void SetBGMVolume(float volume)
    {
        bgmVolume = Math.Clamp(volume, 0f, 1f);
        if (bgmSource is not null)
        {
            bgmSource.volume = bgmVolume;
        }
    }

    public void SetSFXVolume(float volume)
    {
        sfxVolume = Math.Clamp(volume, 0f, 1f);
        foreach (AudioSource source in sfxSourcePool)
        {
            source.volume = sfxVolume;
        }
    }

    public float GetBGMVolume() => bgmVolume;

    public float GetSFXVolume() => sfxVolume;

    /// <summary>
    /// The flag guards the saved volumes: from 0.7, a first call saves 0.7 and sets 0, and a second
    /// would save that 0 and leave the restore silent.
    /// </summary>
    public void MuteForAd()
    {
        if (isMutedForAd)
        {
            return;
        }

        savedBGMVolume = bgmVolume;
        savedSFXVolume = sfxVolume;
        SetBGMVolume(0f);
        SetSFXVolume(0f);
        isMutedForAd = true;
    }

    public void RestoreFromAdMute()
    {
        if (!isMutedForAd)
        {
            return;
        }

        SetBGMVolume(savedBGMVolume);
        SetSFXVolume(savedSFXVolume);
        isMutedForAd = false;
    }

    /// <summary>
    /// A missing clip is passed over without a log entry and is not remembered, so a later play
    /// tries again and reports it.
    /// </summary>
    public void PreloadAudio(string clipName)
    {
        if (audioClipCache is null || audioClipCache.ContainsKey(clipName))
        {
            return;
        }

        if (Resources.Load<AudioClip>("Audio/" + clipName) is { } clip)
        {
            audioClipCache[clipName] = clip;
        }
    }

    public void ClearCache()
    {
        // The dictionary is emptied first so that it no longer refers to the clips when unused
        // resources are unloaded. Later plays load their clips again.
        audioClipCache?.Clear();
        Resources.UnloadUnused();
    }

    /// <summary>
    /// Only successful loads are cached, so each request for a missing name searches and logs
    /// again.
    /// </summary>
    private AudioClip? LoadAudioClip(string clipName)
    {
        if (audioClipCache is not null && audioClipCache.TryGetValue(clipName, out AudioClip? cached))
        {
            return cached;
        }

        AudioClip? clip = Resources.Load<AudioClip>("Audio/" + clipName);
        if (clip is null)
        {
            Log.Error("Audio clip not found: " + clipName);
            return null;
        }

        if (audioClipCache is not null)
        {
            audioClipCache[clipName] = clip;
        }

        return clip;
    }
}
