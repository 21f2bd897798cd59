using System.Runtime.InteropServices;

namespace Nokra.Desktop.Audio;

/// <summary>
/// Keeps the sound library's own complaints off the terminal: on Linux, ALSA prints a few dozen lines
/// to standard error while the audio device is probed on a machine without a sound card. Its error
/// handler is set to one that says nothing (the game logs whether sound could be opened itself).
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool done;

    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        // the same library the audio device will open: the handler stays with it
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set;
        setHandler(&Silent);
    }

    // ALSA's handler is variadic; a handler that reads none of its arguments may ignore the rest
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void Silent(nint file, int line, nint function, int err, nint format) { }
}
