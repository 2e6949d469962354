using System.Diagnostics;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Input;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Replays;
using Raylib_cs;

namespace OreExpress.Engine.Hosting;

/// <summary>
/// Runs a scene in a native window: each frame reads input and the screen, ticks the scene on the real clock,
/// draws the 3D scene, then the overlays, and paces to the target frame rate (the display's refresh rate
/// unless <see cref="Platform.ScreenInfo.TargetFrameRate"/> says otherwise). F11 and Alt+Enter toggle full screen,
/// as does the game through <see cref="Platform.ScreenInfo.FullscreenRequest"/>. A window asked for larger than
/// the monitor opens scaled down to fit it, keeping its shape. One window per process; everything runs on the
/// thread that created it, except <see cref="RequestClose"/>.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowOptions options;
    private readonly Stopwatch clock = new();
    private readonly List<IOverlayRenderer> overlays = [];
    private readonly RaylibInput input;
    private bool nativePacingOff;
    private int pacedFps;
    private long frameDeadline;
    private int windowedWidth;
    private int windowedHeight;
    private string? pendingScreenshot;
    private bool captureNext;
    private Texture? captured;
    private bool disposed;
    private volatile bool closeRequested;

    /// <summary>Opens the window; throws <see cref="DisplayUnavailableException"/> when there is no display.</summary>
    public WindowHost(Scene scene, WindowOptions? options = null)
    {
        this.options = options ?? new WindowOptions();
        Scene = scene;
        if (DisplayProbe.Why is { } problem)
            throw new DisplayUnavailableException(problem);
        RaylibLog.Install();
        // Before the context exists: Mesa reads it once, when the context is created.
        Hosting.ThreadedGlDispatch.Apply(this.options.ThreadedGlDispatch);
        ConfigFlags flags = 0;
        if (this.options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        if (this.options.Hidden)
            flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(this.options.Width, this.options.Height, this.options.Title);
        if (!Raylib.IsWindowReady())
            throw new DisplayUnavailableException($"the display refused a {this.options.Width}×{this.options.Height} window (see the raylib lines above)");
        // Escape belongs to the game (back, pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon(this.options.IconFiles);
        FitToMonitor();
        windowedWidth = Raylib.GetScreenWidth();
        windowedHeight = Raylib.GetScreenHeight();
        Renderer = new SceneRenderer();
        input = new RaylibInput();
        if (this.options.Fullscreen)
            ToggleFullscreen();
        ReadScreen();
        ApplyPacing();
    }

    /// <summary>Gives the window its icon; an icon that cannot be read is logged once and the window keeps the default.</summary>
    private static unsafe void SetIcon(IReadOnlyList<string> files)
    {
        var images = new List<Image>();
        foreach (var file in files)
        {
            // raylib reads the file itself: only a regular file of a sane size is handed to it.
            if (!File.Exists(file) || !Storage.BoundedFile.CanRead(file, Storage.BoundedFile.AssetCap, out _))
                continue;
            var image = Raylib.LoadImage(file);
            if (image.Width <= 0)
                continue;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        if (images.Count == 0)
        {
            if (files.Count > 0)
                Log.Warning($"The window icon could not be read from {string.Join(", ", files)}; the window keeps the default icon");
            return;
        }
        var array = images.ToArray();
        fixed (Image* first = array)
            Raylib.SetWindowIcons(first, array.Length);
        foreach (var image in array)
            Raylib.UnloadImage(image);
    }

    public Scene Scene { get; }

    public SceneRenderer Renderer { get; }

    /// <summary>Frames drawn so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The window's close button, <see cref="RequestClose"/> or the game's <see cref="Platform.ScreenInfo.QuitRequested"/>.</summary>
    public bool CloseRequested => closeRequested || Scene.Screen.QuitRequested || Raylib.WindowShouldClose();

    /// <summary>Ends <see cref="Run"/> after the current frame; safe to call from any thread (a signal handler).</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>True when a display server answers, so a window can be opened (asked before any raylib call).</summary>
    public static bool DisplayAvailable => DisplayProbe.Why == null;

    /// <summary>Adds something drawn over the scene (the UI layer registers here); kept sorted by order.</summary>
    public void AddOverlay(IOverlayRenderer overlay)
    {
        overlays.Add(overlay);
        overlays.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveOverlay(IOverlayRenderer overlay) => overlays.Remove(overlay);

    /// <summary>Asks the window system for a client area of this size (a window manager may refuse extremes); the
    /// screen follows on the next frame.</summary>
    public void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>Saves what the next frame shows as a PNG (or another format by extension) once it is drawn.</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    /// <summary>Frames per second while the game is paused or the window is in the background (0: no limit).</summary>
    public int IdleFrameRate { get; set; } = 15;

    /// <summary>Records or replays what each tick is handed (see <see cref="IFrameDriver"/>); null for neither.</summary>
    public IFrameDriver? Driver { get; set; }

    /// <summary>When set, every frame advances the game by this many seconds instead of the real time it took (tours, captures).</summary>
    public double? FixedFrameDuration { get; set; }

    /// <summary>Runs one frame and returns what it showed, top row first (for tests and tools).</summary>
    public Texture CaptureFrame()
    {
        captureNext = true;
        captured = null;
        RunFrame();
        return captured ?? throw new InvalidOperationException("the frame could not be read back");
    }

    /// <summary>Runs frames until the window is closed or <paramref name="maxFrames"/> are drawn (−1: no limit).</summary>
    public void Run(long maxFrames = -1)
    {
        while (!CloseRequested && (maxFrames < 0 || FrameCount < maxFrames))
            RunFrame();
    }

    /// <summary>Last frame's wall time of the scene's tick (input to late frames, physics steps included).</summary>
    public double TickMs { get; private set; }

    /// <summary>Last frame's wall time of drawing the scene and the overlays up to presenting.</summary>
    public double DrawMs { get; private set; }

    /// <summary>Last frame's wall time of presenting (where the software rasteriser's threads are waited for).</summary>
    public double PresentMs { get; private set; }

    /// <summary>One frame: input, tick on the real clock, draw, overlays, present.</summary>
    public void RunFrame()
    {
        var elapsed = FixedFrameDuration ?? (clock.IsRunning ? clock.Elapsed.TotalSeconds : 1.0 / Math.Max(1, Scene.Screen.RefreshRate));
        clock.Restart();
        ReadScreen();
        ApplyPacing();
        input.Read(Scene.Input, Scene.Screen.Height);
        var wanted = Scene.Screen.FullscreenRequest;
        Scene.Screen.FullscreenRequest = null;
        if (Scene.Input.Actions.WasPressed(ActionMap.FullScreen) ||
            (Scene.Input.WasPressed(Key.Enter) && (Scene.Input.IsDown(Key.LeftAlt) || Scene.Input.IsDown(Key.RightAlt))))
            wanted = !Raylib.IsWindowFullscreen();
        if (wanted is { } fullscreen && fullscreen != Raylib.IsWindowFullscreen())
        {
            ToggleFullscreen();
            // The switch shows in this frame's sizes, not the next one's.
            monitorReadAt = -1;
            ReadScreen();
        }
        var t0 = Stopwatch.GetTimestamp();
        var ticks = Driver?.TicksThisFrame(Scene) ?? 1;
        for (var i = 0; i < ticks; i++)
        {
            if (i > 0)
                Scene.Input.EndFrame();
            var dt = elapsed;
            Driver?.BeforeTick(Scene, ref dt);
            Scene.Tick(dt);
            Driver?.AfterTick(Scene);
        }
        var t1 = Stopwatch.GetTimestamp();
        Draw();
        TickMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        DrawMs = Stopwatch.GetElapsedTime(t1).TotalMilliseconds - PresentMs;
        Scene.Input.EndFrame();
        if (FrameCount++ == 0)
            LogFirstFrame();
        Pace();
    }

    /// <summary>How long the player waited for a picture, from the process's start (runtime start-up included).</summary>
    private static void LogFirstFrame()
    {
        using var self = Process.GetCurrentProcess();
        var seconds = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds;
        Log.Info($"First frame drawn {seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s after the process started");
    }

    private void Draw()
    {
        var w = Scene.Screen.Width;
        var h = Scene.Screen.Height;
        Raylib.BeginDrawing();
        Renderer.Render(Scene, w, h);
        foreach (var o in overlays)
        {
            try
            {
                o.DrawOverlay(Scene, w, h);
            }
            catch (Exception e)
            {
                Scene.Report(o, nameof(IOverlayRenderer.DrawOverlay), e);
            }
        }
        if (captureNext)
        {
            captureNext = false;
            captured = ReadPixels();
        }
        if (pendingScreenshot != null)
        {
            SaveScreenshot(pendingScreenshot);
            pendingScreenshot = null;
        }
        var present = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        PresentMs = Stopwatch.GetElapsedTime(present).TotalMilliseconds;
        Renderer.AfterPresent();
    }

    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, path))
                Log.Info($"Screenshot saved to {path}");
            else
                Log.Error($"Screenshot could not be written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe Texture ReadPixels()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var t = new Texture(image.Width, image.Height);
            new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).CopyTo(t.Pixels);
            return t;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void ReadScreen()
    {
        var s = Scene.Screen;
        var width = Math.Max(1, Raylib.GetScreenWidth());
        var height = Math.Max(1, Raylib.GetScreenHeight());
        var fullscreen = Raylib.IsWindowFullscreen();
        var resized = width != s.Width || height != s.Height || fullscreen != s.Fullscreen;
        s.Width = width;
        s.Height = height;
        s.Fullscreen = fullscreen;
        s.Focused = Raylib.IsWindowFocused();
        // Which monitor the window is on, its refresh rate and size are round trips to the X server (≈ 0.2 ms a
        // frame on the main thread): asked a few times a second, and at once when the window changes size.
        if (!resized && monitorReadAt >= 0 && FrameCount - monitorReadAt < MonitorReadFrames)
            return;
        monitorReadAt = FrameCount;
        var monitor = Raylib.GetCurrentMonitor();
        var refresh = Raylib.GetMonitorRefreshRate(monitor);
        s.RefreshRate = refresh > 0 ? refresh : 60;
        var mm = Raylib.GetMonitorPhysicalWidth(monitor);
        var px = Raylib.GetMonitorWidth(monitor);
        s.Dpi = mm > 0 && px > 0 ? px / (mm / 25.4f) : 96f;
    }

    private const int MonitorReadFrames = 30;
    private long monitorReadAt = -1;

    private void ApplyPacing()
    {
        var fps = !options.FramePacing ? 0 : Scene.Screen.TargetFrameRate > 0 ? Scene.Screen.TargetFrameRate : Scene.Screen.RefreshRate;
        // Paused or in the background, a few frames a second keep the window alive at almost no cost.
        if (fps > 0 && IdleFrameRate > 0 && (Scene.Clock.Paused || !Scene.Screen.Focused))
            fps = Math.Min(fps, IdleFrameRate);
        pacedFps = fps;
        // Every rate is kept by sleeping (see Pace): raylib's own wait spins through part of each frame.
        if (nativePacingOff)
            return;
        nativePacingOff = true;
        Raylib.SetTargetFPS(0);
    }

    /// <summary>Sleeps out the rest of the frame. Each frame is due one period after the last one was, so a
    /// sleep that wakes early or late is made up on the next frame; a frame that overran its slot starts the
    /// schedule again from now instead of hurrying the frames after it.</summary>
    private void Pace()
    {
        if (pacedFps <= 0)
        {
            frameDeadline = 0;
            return;
        }
        var period = Stopwatch.Frequency / pacedFps;
        var now = Stopwatch.GetTimestamp();
        var due = frameDeadline == 0 ? now - clock.ElapsedTicks + period : frameDeadline + period;
        if (due <= now)
        {
            frameDeadline = now;
            return;
        }
        frameDeadline = due;
        // The host's pacing is the one place that waits on the wall clock, between frames.
#pragma warning disable RS0030
        Thread.Sleep(Stopwatch.GetElapsedTime(now, due));
#pragma warning restore RS0030
    }

    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (mw <= 0 || mh <= 0 || (w <= mw && h <= mh))
            return;
        var scale = MathF.Min((float)mw / w, (float)mh / h);
        var fw = Math.Max(64, (int)(w * scale));
        var fh = Math.Max(64, (int)(h * scale));
        Raylib.SetWindowSize(fw, fh);
        Raylib.SetWindowPosition((mw - fw) / 2, (mh - fh) / 2);
        Log.Info($"A {w}×{h} window does not fit the {mw}×{mh} screen; opened at {fw}×{fh}");
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
        }
        Log.Info(Raylib.IsWindowFullscreen() ? "Full screen on" : "Full screen off");
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
