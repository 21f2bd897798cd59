namespace Nokra.Engine.Host;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's diagnostic log. Lines go to the current host's record (tests read it) and to
/// standard error. Outside a host they go to standard error only.</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var host = Host.GameHost.Current;
        if (host != null) host.RecordLog(level, message);
        else Console.Error.WriteLine(Format(level, message));
    }

    internal static string Format(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "[warn] " + message,
        LogLevel.Error => "[error] " + message,
        _ => message,
    };
}
