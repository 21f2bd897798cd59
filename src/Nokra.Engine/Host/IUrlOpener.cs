namespace Nokra.Engine.Host;

/// <summary>Opens an external address (a store page) with the machine's handler.</summary>
public interface IUrlOpener
{
    /// <summary>Returns false (after logging why) when the address could not be handed over.</summary>
    bool Open(string url);

    /// <summary>Opens the address; <paramref name="failed"/> runs on the game thread when it could not be
    /// handed over, or when the handler reports later that nothing could open it.</summary>
    bool Open(string url, Action failed)
    {
        var ok = Open(url);
        if (!ok) failed();
        return ok;
    }
}

/// <summary>Keeps the addresses it was asked to open; opens nothing. For headless runs and tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    /// <summary>Answers as a machine with no handler for any address would (the address is still kept).</summary>
    public bool Refuses { get; set; }
    public bool Open(string url) { Opened.Add(url); return !Refuses; }
}
