using Nokra.Engine.Audio;
using Nokra.Engine.Host;
using Nokra.Engine.Storage;

namespace Nokra.Game;

/// <summary>How fast the story's letters appear.</summary>
public enum TextSpeed { Slow, Normal, Fast, AtOnce }

/// <summary>
/// The player's own settings, kept in the settings store: the music and effect volumes (percent, a
/// master gain beneath the music's fades; the game's own "Muted" switch stays apart), the text speed,
/// full screen or window, the window's size and place, and the story text's size. The defaults are
/// the game as it plays without them.
/// </summary>
public static class PlayerSettings
{
    public const string MusicKey = "musicVolume", EffectsKey = "effectVolume", TextSpeedKey = "textSpeed",
        FullScreenKey = "fullScreen", TextSizeKey = "textSize",
        WindowXKey = "windowX", WindowYKey = "windowY", WindowWKey = "windowW", WindowHKey = "windowH";

    public static readonly int[] TextSizes = { 100, 125, 150 };

    public static int Music(SettingsStore s) => Math.Clamp(s.GetInt(MusicKey, 100), 0, 100);
    public static int Effects(SettingsStore s) => Math.Clamp(s.GetInt(EffectsKey, 100), 0, 100);
    public static TextSpeed Speed(SettingsStore s) => s.GetInt(TextSpeedKey, (int)TextSpeed.Normal) is var v && Enum.IsDefined((TextSpeed)v) ? (TextSpeed)v : TextSpeed.Normal;
    public static bool FullScreen(SettingsStore s) => s.GetInt(FullScreenKey) == 1;
    public static int TextSize(SettingsStore s) => s.GetInt(TextSizeKey, 100) is var v && TextSizes.Contains(v) ? v : 100;

    /// <summary>Seconds per letter at this speed, where <paramref name="normal"/> is the story's own pace.</summary>
    public static float LetterSeconds(TextSpeed speed, float normal) => speed switch
    {
        TextSpeed.Slow => normal * 2,
        TextSpeed.Fast => normal / 2,
        TextSpeed.AtOnce => 0,
        _ => normal,
    };

    /// <summary>Seconds per letter now, in the current game.</summary>
    public static float LetterSeconds(float normal)
        => GameHost.Current is { } h ? LetterSeconds(Speed(h.Settings), normal) : normal;

    /// <summary>The story text's size now: the base size times the player's percentage.</summary>
    public static int StoryFontSize(int baseSize)
        => GameHost.Current is { } h ? (int)MathF.Round(baseSize * TextSize(h.Settings) / 100f) : baseSize;

    /// <summary>The window's remembered place and size, when one was kept.</summary>
    public static (int x, int y, int w, int h)? Window(SettingsStore s)
    {
        if (!s.HasKey(WindowWKey) || !s.HasKey(WindowHKey)) return null;
        int w = s.GetInt(WindowWKey), h = s.GetInt(WindowHKey);
        if (w < 64 || h < 64 || w > 8192 || h > 8192) return null;
        return (s.GetInt(WindowXKey), s.GetInt(WindowYKey), w, h);
    }

    public static void KeepWindow(SettingsStore s, int x, int y, int w, int h)
    {
        s.SetInt(WindowXKey, x); s.SetInt(WindowYKey, y); s.SetInt(WindowWKey, w); s.SetInt(WindowHKey, h);
    }

    /// <summary>Applies the volumes at the game's start, and again (to what is sounding too) whenever they change.</summary>
    public static void Install(GameHost host)
    {
        host.Mix.Changed += () =>
        {
            foreach (var src in host.World.FindObjectsOfType<AudioSource>()) src.ApplyMix();
        };
        ApplyVolumes(host);
    }

    public static void ApplyVolumes(GameHost host)
    {
        host.Mix.Music = Music(host.Settings) / 100f;
        host.Mix.Effects = Effects(host.Settings) / 100f;
    }

    public static void SetMusic(GameHost host, int percent) { host.Settings.SetInt(MusicKey, Math.Clamp(percent, 0, 100)); ApplyVolumes(host); }
    public static void SetEffects(GameHost host, int percent) { host.Settings.SetInt(EffectsKey, Math.Clamp(percent, 0, 100)); ApplyVolumes(host); }
}
