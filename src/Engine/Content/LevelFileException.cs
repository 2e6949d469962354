namespace OreExpress.Engine.Content;

/// <summary>A level file that cannot be loaded; the message names the file and what is wrong.</summary>
public sealed class LevelFileException(string file, string problem, Exception? inner = null)
    : Exception($"Level file {file}: {problem}", inner)
{
    public string File { get; } = file;

    public string Problem { get; } = problem;
}
