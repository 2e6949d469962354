namespace OreExpress.Engine.Platform;

/// <summary>Screen, display and application facts that the host keeps current.</summary>
public sealed class ScreenInfo
{
    /// <summary>Window (drawable) size in pixels.</summary>
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>The display's refresh rate; 60 when the display does not say.</summary>
    public int RefreshRate { get; set; } = 60;

    /// <summary>Physical dots per inch of the monitor; 96 when unknown.</summary>
    public float Dpi { get; set; } = 96f;

    public bool Fullscreen { get; set; }

    /// <summary>Set by the game to switch full screen on or off; the window host applies it and clears it.</summary>
    public bool? FullscreenRequest { get; set; }

    /// <summary>Set by the game to end the run (a quit button); the window host ends after the current frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Whether the window has the keyboard focus; a headless host is always focused.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Frames per second the host aims at; −1 means the display's refresh rate.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Whether a network is reachable; the desktop build always reports the local answer.</summary>
    public bool NetworkReachable { get; set; } = true;
}
