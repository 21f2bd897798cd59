using System.Diagnostics;

namespace Nokra.Desktop;

/// <summary>NOKRA_TRACE_START=1: the moments of the start-up on stderr, in milliseconds since the
/// process started, with the thread that reached them (to see what the first frame waits for).</summary>
public static class StartTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("NOKRA_TRACE_START") == "1";
    private static readonly DateTime Started = On ? Process.GetCurrentProcess().StartTime : default;

    public static void Mark(string what)
    {
        if (!On) return;
        Console.Error.WriteLine($"start {(DateTime.Now - Started).TotalMilliseconds,6:F1} ms  t{Environment.CurrentManagedThreadId}  {what}");
    }
}
