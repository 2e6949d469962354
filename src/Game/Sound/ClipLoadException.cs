namespace Tavrio.HyperCasual;

/// <summary>A clip that could not be loaded: missing, or not audio. Kept on the clip and logged, never thrown.</summary>
public sealed class ClipLoadException(string message) : Exception(message);
