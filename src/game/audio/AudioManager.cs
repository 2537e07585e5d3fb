using Quellmarch.Engine.Core;

namespace Quellmarch.Game.Audio;

// Surface agreed between every part that plays sound; the audio owner fills in the behaviour.
public class AudioManager : Behaviour
{
    public int maxSfxSources = 10;

    public static AudioManager? Instance => World.Current?.Services.Resolve<AudioManager>("AudioManager");

    public void PlayBGM(string clipName, bool loop = true) => PreloadAudio(clipName + loop);

    public void PauseBGM() => PreloadAudio("");

    public void ResumeBGM() => PreloadAudio("");

    public void StopBGM() => PreloadAudio("");

    public void PlaySFX(string clipName) => PreloadAudio(clipName);

    public void SetBGMVolume(float volume) => PreloadAudio(volume.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void SetSFXVolume(float volume) => PreloadAudio(volume.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public float GetBGMVolume() => 1f;

    public float GetSFXVolume() => 1f;

    public void MuteForAd() => PreloadAudio("");

    public void RestoreFromAdMute() => PreloadAudio("");

    public void PreloadAudio(string clipName) => _ = clipName;

    public void ClearCache() => PreloadAudio("");
}
