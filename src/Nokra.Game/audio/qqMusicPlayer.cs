using Nokra.Engine.Audio;
using Nokra.Engine.Scene;

namespace Nokra.Game.Audio;

public enum qqMusicPlayerStatus { Playing = 0, FadingOut = 1, FadingIn = 2 }

/// <summary>
/// Changes music tracks on the emitter's source: the old track fades out, then the new one fades
/// in, both along a cubic ease-in-out curve. The fades follow the clock, stepped once a frame.
/// <see cref="qqMusicPlayerStatus.Playing"/> also means idle (the source stopped, nothing queued).
/// </summary>
public sealed class qqMusicPlayer : Behaviour
{
    public qqMusicPlayerStatus status = qqMusicPlayerStatus.Playing;
    public AudioClip? nextclip;
    public float fadeOut, fadeIn;
    public float fadeStart;
    public float volume = 1f;
    public bool smoothVolume;
    public float smoothVolumeBeginValue, smoothVolumeDuration, smoothVolumeStart;

    private AudioSource? source_;

    /// <summary>The music source on the emitter (added if the object has none).</summary>
    public AudioSource source => source_ ??= Node.Get<AudioSource>() ?? Node.Add(new AudioSource { Loop = true, Channel = AudioChannel.Music });

    private float Now => (float)(Engine.Host.GameHost.Current?.Clock.Time ?? 0);

    public void playMusic(AudioClip clip, float fadeOut, float fadeIn)
    {
        Node.Name = "Music Emitter - " + clip.Name;
        if (source.IsPlaying)
        {
            this.fadeOut = fadeOut;
            this.fadeIn = fadeIn;
            nextclip = clip;
            status = qqMusicPlayerStatus.FadingOut;
        }
        else
        {
            this.fadeIn = fadeIn;
            source.Volume = 0;
            source.Clip = clip;
            source.Play();
            status = qqMusicPlayerStatus.FadingIn;
        }
        fadeStart = Now;
    }

    /// <summary>Fades the music out and stops it; a track queued before still starts afterwards.</summary>
    public void stopMusic(float fadeOut)
    {
        this.fadeOut = fadeOut;
        status = qqMusicPlayerStatus.FadingOut;
        fadeStart = Now;
    }

    public void pauseMusic() => source.Pause();

    public void unpauseMusic()
    {
        if (source.IsPlaying) return;
        if (source.IsPaused) source.UnPause();
        else source.Play();
    }

    public void setMusicVolume(float volume, float duration)
    {
        this.volume = volume <= 0 ? 0 : volume > 1 ? 1 : volume;
        smoothVolumeBeginValue = source.Volume;
        smoothVolumeDuration = duration;
        smoothVolumeStart = Now;
        if (duration > 0) smoothVolume = true;
        else if (status == qqMusicPlayerStatus.Playing) source.Volume = this.volume;
    }

    /// <summary>Cubic ease-in-out from <paramref name="b"/> by <paramref name="c"/> over <paramref name="d"/>, at time <paramref name="t"/>.</summary>
    public static float cubicInOut(float t, float b, float c, float d)
    {
        var u = t / (d / 2);
        if (u < 1) return c / 2 * u * u * u + b;
        var v = u - 2;
        return c / 2 * (v * v * v + 2) + b;
    }

    protected override void Update()
    {
        var now = Now;

        if (smoothVolume)
        {
            if (status is qqMusicPlayerStatus.FadingOut or qqMusicPlayerStatus.FadingIn)
                smoothVolume = false;
            else
            {
                var e = now - smoothVolumeStart;
                var b = smoothVolumeBeginValue;
                if (b < volume) source.Volume = b + cubicInOut(e, 0, volume - b, smoothVolumeDuration);
                else if (b > volume) source.Volume = b - cubicInOut(e, 0, b - volume, smoothVolumeDuration);
                if (now > smoothVolumeStart + smoothVolumeDuration)
                {
                    source.Volume = volume;
                    smoothVolume = false;
                }
            }
        }

        if (status == qqMusicPlayerStatus.FadingIn)
        {
            if (now < fadeStart + fadeIn) source.Volume = cubicInOut(now - fadeStart, 0, volume, fadeIn);
            else
            {
                source.Volume = volume;
                status = qqMusicPlayerStatus.Playing;
            }
        }

        if (status == qqMusicPlayerStatus.FadingOut)
        {
            if (now < fadeStart + fadeOut) source.Volume = volume - cubicInOut(now - fadeStart, 0, volume, fadeOut);
            else
            {
                source.Stop();
                source.Volume = 0;
                status = qqMusicPlayerStatus.Playing;
                if (nextclip != null)
                {
                    source.Clip = nextclip;
                    source.Play();
                    nextclip = null;
                    fadeStart = now;
                    status = qqMusicPlayerStatus.FadingIn;
                }
            }
        }
    }
}
