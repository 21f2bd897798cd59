namespace Nokra.Engine.Host;

/// <summary>Opens an external address (a store page) with the machine's handler.</summary>
public interface IUrlOpener
{
    /// <summary>Returns false (after logging why) when the address could not be handed over.</summary>
    bool Open(string url);
}

/// <summary>Keeps the addresses it was asked to open; opens nothing. For headless runs and tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public bool Open(string url) { Opened.Add(url); return true; }
}
