using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Nokra.Desktop.Fonts;

/// <summary>
/// Runs a small program directly (no shell) and reads what it prints, for the font search's questions to
/// fontconfig. On Linux and macOS the program is started with the C library's own posix_spawn and read
/// through a plain pipe: the runtime's process machinery (its child-watching and socket threads and their
/// libraries, some 3 MiB that stay for the whole run) is then never loaded for two short answers at start.
/// Elsewhere, or when the C library refuses, the runtime's Process does it.
/// </summary>
public static unsafe class ProgramOutput
{
    /// <summary>The output's lines (trimmed, none empty); none when the program cannot be started.
    /// What it writes to its error output is dropped.</summary>
    public static string[] Lines(string program, params string[] args)
    {
        string? text = null;
        if (OperatingSystem.IsLinux())
        {
            try { text = Spawn(program, args) ?? ""; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        text ??= WithProcess(program, args);
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    private static string WithProcess(string program, string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return "";
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return output;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return "";
        }
    }

    private const int EINTR = 4, O_WRONLY = 1, O_CLOEXEC = 0x80000;

    /// <summary>The program's standard output, or null when it could not be started.</summary>
    private static string? Spawn(string program, string[] args)
    {
        int* fds = stackalloc int[2];
        // both ends close on exec: a program another thread starts meanwhile holds neither
        if (pipe2(fds, O_CLOEXEC) != 0) return null;
        int readEnd = fds[0], writeEnd = fds[1];
        // the file actions are opaque and of the C library's own size: room enough for any
        byte* actions = stackalloc byte[512];
        var strings = new List<IntPtr>();
        try
        {
            if (posix_spawn_file_actions_init(actions) != 0) return null;
            try
            {
                // the child's output goes into the pipe (a copy that stays open across exec), its errors nowhere
                var devNull = Marshal.StringToCoTaskMemUTF8("/dev/null");
                strings.Add(devNull);
                if (posix_spawn_file_actions_adddup2(actions, writeEnd, 1) != 0
                    || posix_spawn_file_actions_addopen(actions, 2, (byte*)devNull, O_WRONLY, 0) != 0)
                    return null;
                var argv = stackalloc IntPtr[args.Length + 2];
                argv[0] = Utf8(program, strings);
                for (int i = 0; i < args.Length; i++) argv[i + 1] = Utf8(args[i], strings);
                argv[args.Length + 1] = IntPtr.Zero;
                var environment = Environment.GetEnvironmentVariables();
                var envp = new IntPtr[environment.Count + 1];
                int k = 0;
                foreach (System.Collections.DictionaryEntry v in environment) envp[k++] = Utf8($"{v.Key}={v.Value}", strings);
                envp[k] = IntPtr.Zero;
                int pid;
                int failed;
                fixed (IntPtr* env = envp)
                    failed = posix_spawnp(&pid, (byte*)argv[0], actions, null, argv, env);
                close(writeEnd);
                writeEnd = -1;
                if (failed != 0) return null;
                var text = ReadAll(readEnd);
                int status;
                while (waitpid(pid, &status, 0) < 0 && Marshal.GetLastPInvokeError() == EINTR) { }
                return text;
            }
            finally { posix_spawn_file_actions_destroy(actions); }
        }
        finally
        {
            close(readEnd);
            if (writeEnd >= 0) close(writeEnd);
            foreach (var s in strings) Marshal.FreeCoTaskMem(s);
        }
    }

    private static IntPtr Utf8(string s, List<IntPtr> keep)
    {
        var p = Marshal.StringToCoTaskMemUTF8(s);
        keep.Add(p);
        return p;
    }

    private static string ReadAll(int fd)
    {
        var bytes = new MemoryStream();
        var buffer = stackalloc byte[4096];
        while (true)
        {
            nint n = read(fd, buffer, 4096);
            if (n < 0 && Marshal.GetLastPInvokeError() == EINTR) continue;
            if (n <= 0) break;
            bytes.Write(new ReadOnlySpan<byte>(buffer, (int)n));
        }
        return Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
    }

    [DllImport("libc", SetLastError = true)] private static extern int pipe2(int* fds, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] private static extern nint read(int fd, byte* buffer, nint count);
    [DllImport("libc", SetLastError = true)] private static extern int waitpid(int pid, int* status, int options);
    [DllImport("libc")] private static extern int posix_spawn_file_actions_init(byte* actions);
    [DllImport("libc")] private static extern int posix_spawn_file_actions_destroy(byte* actions);
    [DllImport("libc")] private static extern int posix_spawn_file_actions_adddup2(byte* actions, int fd, int newFd);
    [DllImport("libc")] private static extern int posix_spawn_file_actions_addclose(byte* actions, int fd);
    [DllImport("libc")] private static extern int posix_spawn_file_actions_addopen(byte* actions, int fd, byte* path, int flags, int mode);
    [DllImport("libc")] private static extern int posix_spawnp(int* pid, byte* file, byte* actions, void* attributes, IntPtr* argv, IntPtr* envp);
}
