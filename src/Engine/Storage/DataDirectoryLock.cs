namespace OreExpress.Engine.Storage;

/// <summary>
/// One running copy per data directory: two copies saving one store overwrite each other's progress and rotate
/// each other's log. The lock is an exclusive OS lock on the file "lock" in the directory, held for the life of
/// the process; the system drops it when the process dies however it dies, so a killed copy's lock is simply
/// taken over at the next start. The file itself stays behind (removing it would let a third copy lock a new
/// file while the second still holds the old one).
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "lock";

    private readonly FileStream stream;

    private DataDirectoryLock(FileStream stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    public string Path { get; }

    /// <summary>
    /// Takes the lock on <paramref name="dataDirectory"/> (creating the directory if needed). Null, with
    /// <paramref name="reason"/> set, when another process holds it or the lock file cannot be opened.
    /// </summary>
    public static DataDirectoryLock? TryTake(string dataDirectory, out string reason, out bool heldElsewhere)
    {
        var path = System.IO.Path.Combine(dataDirectory, FileName);
        heldElsewhere = false;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // A link planted at the name would have the process id written through it: the link goes, a file comes.
            if (new FileInfo(path).LinkTarget != null)
                File.Delete(path);
            // FileShare.None is an exclusive advisory lock on Unix (flock) and a sharing lock on Windows.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            try
            {
                fs.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                fs.Write(pid);
                fs.Flush();
            }
            catch (IOException)
            {
                // A full disk may refuse the process id; the lock is what counts.
            }
            reason = "";
            return new DataDirectoryLock(fs, path);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            heldElsewhere = true;
            reason = $"another copy of the game is already running with the data directory {dataDirectory}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"the lock file {path} cannot be opened ({e.Message})";
            return null;
        }
    }

    // .NET reports a lock held by another process as a plain IOException: tell it from other failures by
    // HResult (EWOULDBLOCK on Unix, ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION on Windows).
    private static bool IsSharingViolation(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        && (e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021)
            || e.Message.Contains("being used by another process", StringComparison.OrdinalIgnoreCase));

    public void Dispose() => stream.Dispose();
}
