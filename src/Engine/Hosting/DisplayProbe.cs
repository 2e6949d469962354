using System.Runtime.InteropServices;

namespace OreExpress.Engine.Hosting;

/// <summary>
/// Whether a window can be opened, asked of the display server itself before raylib is: raylib's InitWindow
/// crashes the process when there is no display or the one named cannot be reached.
/// </summary>
/// <remarks>
/// The probe's X connection stays open for the life of the process: when it was the only client of a fresh
/// Xvfb, closing it made the server reset, and the window opened a moment later found no server to talk to.
/// </remarks>
internal static partial class DisplayProbe
{
    private static readonly Lazy<string?> Problem = new(Check);

    // Held, never closed: see the remarks.
    private static IntPtr heldX11Connection;

    /// <summary>The probe's open X connection (zero without X11); also used to watch raw button events.</summary>
    public static IntPtr X11Connection => Why == null ? heldX11Connection : IntPtr.Zero;

    /// <summary>Null when a display answers; otherwise why not.</summary>
    public static string? Why => Problem.Value;

    private static string? Check()
    {
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
            return "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); run under a desktop session or xvfb-run";
        if (!string.IsNullOrEmpty(x11))
        {
            try
            {
                var d = XOpenDisplay(null);
                if (d == IntPtr.Zero)
                    return $"the X display '{x11}' cannot be opened (is the server running, and may this user connect?)";
                heldX11Connection = d;
                // GLFW reports a missing GLX and raylib then crashes on the window it did not get.
                if (XQueryExtension(d, "GLX", out _, out _, out _) == 0)
                    return $"the X display '{x11}' offers no OpenGL (its GLX extension is missing)";
                return null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return $"the X11 client library is missing ({e.Message})";
            }
        }
        try
        {
            var w = WlDisplayConnect(null);
            if (w == IntPtr.Zero)
                return $"the Wayland display '{wayland}' cannot be reached";
            WlDisplayDisconnect(w);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the Wayland client library is missing ({e.Message})";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libwayland-client.so.0", EntryPoint = "wl_display_connect", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr WlDisplayConnect(string? name);

    [LibraryImport("libwayland-client.so.0", EntryPoint = "wl_display_disconnect")]
    private static partial void WlDisplayDisconnect(IntPtr display);
}
