using System.Runtime.InteropServices;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Engine.Audio.Output;

/// <summary>
/// Runs a native call with the process's standard error pointed at /dev/null: alsa-lib prints dozens of lines
/// straight to file descriptor 2 while it looks for a sound card that is not there, and the caller reports the
/// outcome in one line of its own. Falls back to running the call as it is where the descriptors cannot be moved.
/// </summary>
internal static partial class NativeStderr
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;

    public static void Silenced(Action call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            call();
            return;
        }
        int saved = -1, sink = -1;
        try
        {
            saved = Dup(StderrFd);
            sink = Open("/dev/null", WriteOnly);
            // Standard error is only put back if it was moved: a failed dup2 leaves it where it was.
            if (saved >= 0 && (sink < 0 || Dup2(sink, StderrFd) < 0))
            {
                _ = Close(saved);
                saved = -1;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
        try
        {
            call();
        }
        finally
        {
            if (saved >= 0)
            {
                if (Dup2(saved, StderrFd) < 0)
                    Log.Warning($"Standard error could not be restored after a native call (errno {Marshal.GetLastSystemError()}); native messages go to /dev/null from now on");
                // A failed close of our own duplicate costs one descriptor at most; there is nothing to do about it.
                _ = Close(saved);
            }
            if (sink >= 0)
                _ = Close(sink);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
