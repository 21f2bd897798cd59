using Nokra.Engine.Audio;
using Nokra.Engine.Content;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;

namespace Nokra.Game.Audio;

/// <summary>
/// A scene's sound front: plays sound effects by name ("SE/" + name) on its own source, honours the
/// "Muted" setting, and is the screens' way to change the music (through <see cref="BGM"/>).
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const string MutedKey = Core.SettingKeys.Muted;

    public AudioSource? source;

    /// <summary>Creates the scene object "AudioManager" with its sound-effect source.</summary>
    public static AudioManager Build(Node parent)
    {
        var n = parent.AddChild("AudioManager");
        n.Add(new AudioSource());
        return n.Add<AudioManager>();
    }

    /// <summary>The running scene's sound front: the object named "AudioManager", else the first one found.</summary>
    public static AudioManager? Find()
    {
        var world = GameHost.Current?.World;
        if (world == null) return null;
        return world.Find("AudioManager")?.Get<AudioManager>() ?? world.FindObjectOfType<AudioManager>();
    }

    protected override void Start()
    {
        source = Node.Get<AudioSource>() ?? Node.Add(new AudioSource());
        Change(Settings.GetInt(MutedKey) == 1);
    }

    private static Engine.Storage.SettingsStore Settings => Engine.Storage.SettingsStore.Current;

    public void playSound(string name)
    {
        if (source == null) return;
        playSound(Resources.LoadAudio("SE/" + name));
    }

    public void playSound(AudioClip? clip)
    {
        if (source == null || clip == null) return;
        source.PlayOneShot(clip);
    }

    public void setSE(string name)
    {
        if (name != "none") playSound(name);
    }

    public void setBGM(string name, bool sudden, bool loop)
    {
        if (name == "none" || name == BGM.getMusicName()) return;
        BGM.setLoop(loop);
        var f = sudden ? 0f : 0.3f;
        BGM.play(name, f, f);
    }

    public void setBGM(AudioClip? clip, bool sudden, bool loop)
    {
        if (clip == null) return;
        BGM.setLoop(loop);
        var f = sudden ? 0f : 0.3f;
        BGM.play(clip, f, f);
    }

    public string getBGMname() => BGM.getMusicName();

    public void setLoop(bool loop) => BGM.setLoop(loop);

    /// <summary>The sound on/off control: flips "Muted" and applies it.</summary>
    public void Mute()
    {
        var muted = Settings.GetInt(MutedKey) == 0 ? 1 : 0;
        Change(muted == 1);
        Settings.SetInt(MutedKey, muted);
    }

    public void Change(bool muted)
    {
        if (source != null) source.Mute = muted;
    }

    public void stop() => source?.StopAll();
}
