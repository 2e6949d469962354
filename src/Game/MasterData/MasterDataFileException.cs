namespace OreExpress.MasterData;

/// <summary>A master-data file that cannot be used; the message names the file and, when known, the line.</summary>
public sealed class MasterDataFileException : Exception
{
    public MasterDataFileException(string file, int line, string problem, Exception? inner = null)
        : base(line > 0 ? $"{file}, line {line}: {problem}" : $"{file}: {problem}", inner)
    {
        File = file;
        Line = line;
    }

    public string File { get; }

    /// <summary>1-based line where the problem starts; 0 when it concerns the whole file.</summary>
    public int Line { get; }
}
