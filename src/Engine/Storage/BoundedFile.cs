using System.Globalization;
using System.Runtime.InteropServices;

namespace OreExpress.Engine.Storage;

/// <summary>A file the game refused to read or write: not a regular file, too large, or a link where none belongs.</summary>
public sealed class FileRefusedException(string message) : IOException(message);

/// <summary>
/// Reads and opens files the way a game should: only regular files (a FIFO would block start-up for ever and a
/// link to /dev/zero would fill the memory), each up to a stated size, and append-only files never through a
/// link (a planted link would send the writes outside the data directory).
/// </summary>
public static partial class BoundedFile
{
    /// <summary>The store and the service settings: a few kilobytes in practice.</summary>
    public const long DataFileCap = 16L << 20;

    /// <summary>Assets: levels, tables, sounds, fonts.</summary>
    public const long AssetCap = 64L << 20;

    /// <summary>Reads <paramref name="path"/> whole; throws <see cref="FileRefusedException"/> for anything but a regular file of at most <paramref name="cap"/> bytes.</summary>
    public static byte[] ReadAllBytes(string path, long cap)
    {
        RequireRegular(path);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        // The length is checked again while reading: a file that grows between the look and the read is still cut at the cap.
        if (fs.Length > cap)
            throw TooLarge(path, cap);
        var buffer = new byte[fs.Length];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = fs.Read(buffer, read, buffer.Length - read);
            if (n == 0)
                return buffer[..read];
            read += n;
        }
        if (fs.ReadByte() >= 0)
            throw TooLarge(path, cap);
        return buffer;
    }

    /// <summary>Reads <paramref name="path"/> as UTF-8 text (a byte-order mark is dropped) under the same rules.</summary>
    public static string ReadAllText(string path, long cap)
    {
        var bytes = ReadAllBytes(path, cap);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending, creating it; refuses a link or anything but a regular file.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        if (new FileInfo(path).LinkTarget != null)
            throw new FileRefusedException($"{path} is a link; the game appends only to its own files");
        if (File.Exists(path) || Directory.Exists(path))
            RequireRegular(path);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
    }

    /// <summary>
    /// For files handed by path to a library that reads them itself (fonts, textures): whether <paramref name="path"/>
    /// is a regular file of at most <paramref name="cap"/> bytes; <paramref name="problem"/> says why not.
    /// </summary>
    public static bool CanRead(string path, long cap, out string problem)
    {
        try
        {
            RequireRegular(path);
            if (new FileInfo(path).Length > cap)
                throw TooLarge(path, cap);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Throws <see cref="FileRefusedException"/> unless <paramref name="path"/> (links followed) is a regular file.</summary>
    public static void RequireRegular(string path)
    {
        var kind = Kind(path);
        if (kind != null)
            throw new FileRefusedException($"{path} is {kind}, not a regular file; the game reads only regular files");
    }

    /// <summary>Null for a regular file (or one that cannot be looked at: opening it will tell), else what it is.</summary>
    public static string? Kind(string path)
    {
        if (Directory.Exists(path))
            return "a folder";
        if (!OperatingSystem.IsLinux())
            return null; // elsewhere FileStream itself refuses devices and pipes by name
        var buffer = new byte[256];
        int result;
        try
        {
            result = statx(-100, path, 0, 0x1 /* STATX_TYPE */, buffer); // AT_FDCWD, links followed
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (result != 0)
            return null;
        var mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return mode switch
        {
            0x8000 => null,
            0x1000 => "a pipe (FIFO)",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "not a file",
        };
    }

    private static FileRefusedException TooLarge(string path, long cap) =>
        new($"{path} is larger than {(cap >> 20).ToString(CultureInfo.InvariantCulture)} MB, more than such a file can hold; it is not read");

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);
}
