namespace OreExpress.Engine.Hosting;

/// <summary>No window could be opened: no display server, or it refused the window.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
