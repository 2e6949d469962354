using System.Runtime.InteropServices;

namespace OreExpress.Engine.Storage;

/// <summary>
/// Flushes a directory's own entries to disk. A rename is durable only once the directory that holds it is
/// flushed: before that, a power loss can bring back the old name. Windows journals renames itself.
/// </summary>
public static partial class DirectorySync
{
    /// <summary>Flushes <paramref name="directory"/>; false when the system cannot (the rename stands either way).</summary>
    public static bool Flush(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            return true;
        try
        {
            var fd = open(directory, 0); // O_RDONLY: enough to fsync a directory
            if (fd < 0)
                return false;
            try
            {
                return fsync(fd) == 0;
            }
            finally
            {
                _ = close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // a system without the C library's calls: the rename stands unflushed
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
