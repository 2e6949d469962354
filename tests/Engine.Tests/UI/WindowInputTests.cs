/*
 * Drives a real WindowHost through the X server and checks that a tap shorter than a frame is not
 * lost. The test opens its own X connection, finds the host's window by process id, raises and
 * focuses it and puts the pointer inside. It then sends press and release pairs through XTest with
 * no frame between them. TapRecorder, a component in the scene, counts what the input state
 * reports on each frame, and the counts are compared at the end.
 */
using System.Runtime.InteropServices;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Input;
using OreExpress.Engine.Tests.Support;

namespace OreExpress.Engine.Tests.UI;

/// <summary>
/// Real window, real X input: a click and a key tap whose press and release reach the window together (as a quick
/// tap does on a slow frame) are still seen once as pressed and once as released. Events come from XTest.
/// </summary>
[Collection("Window")]
public sealed partial class WindowInputTests
{
    [DisplayFact]
    public void A_tap_delivered_within_one_frame_is_seen_pressed_then_released()
    {
        // A null name selects the display given by the DISPLAY environment variable.
        var x = XOpenDisplay(null);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            var scene = new Engine.Scene();
            var taps = scene.CreateObject("Recorder").AddComponent<TapRecorder>();
            using var host = new WindowHost(scene, new WindowOptions { Width = 320, Height = 180, FramePacing = false });
            host.RunFrame();
            // Other test processes may have windows on the same display: raise this one, focus it, point into it.
            var window = FindOwnWindow(x);
            Assert.NotEqual(0u, (uint)window);
            // Raising and focusing return nothing worth reading (always 1); a lost focus shows in the asserts below.
            _ = XRaiseWindow(x, window);
            // 2 is RevertToParent and 0 is CurrentTime in Xlib.
            _ = XSetInputFocus(x, window, 2, 0);
            // XTest moves the pointer in root window coordinates, so the centre of the 320 × 180
            // window, (160, 90), is translated first. Screen -1 below means the screen the pointer
            // is on.
            XTranslateCoordinates(x, window, XDefaultRootWindow(x), 160, 90, out var px, out var py, out _);
            Assert.NotEqual(0, XTestFakeMotionEvent(x, -1, px, py, 0));
            // XSync sends the buffered requests and waits until the server has handled them;
            // without it they could still sit in this connection's buffer while the host runs its
            // frames. The 0 keeps queued events.
            _ = XSync(x, 0);
            for (var i = 0; i < 5; i++)
                host.RunFrame();
            Assert.True(scene.Input.MousePresent, "the pointer should be over the window");

            // XTest takes keycodes, which depend on the keyboard mapping, so the keysym for c is
            // looked up on this display.
            var c = XKeysymToKeycode(x, 0x63); // XK_c
            // Press and release go out back to back for button 1, the left one, and then for the
            // key. Running a frame between them would defeat the test.
            Assert.NotEqual(0, XTestFakeButtonEvent(x, 1, 1, 0));
            Assert.NotEqual(0, XTestFakeButtonEvent(x, 1, 0, 0));
            Assert.NotEqual(0, XTestFakeKeyEvent(x, c, 1, 0));
            Assert.NotEqual(0, XTestFakeKeyEvent(x, c, 0, 0));
            _ = XSync(x, 0);
            // More frames than a press and a release need, so a tap reported twice would also
            // show, as a count of 2.
            for (var i = 0; i < 4; i++)
                host.RunFrame();

            Assert.Equal((1, 1), (taps.ButtonPresses, taps.ButtonReleases));
            Assert.Equal((1, 1), (taps.KeyPresses, taps.KeyReleases));
        }
        finally
        {
            _ = XCloseDisplay(x);
        }
    }

    /// <summary>The top-level window that carries this process's id (GLFW sets _NET_WM_PID).</summary>
    private static unsafe nuint FindOwnWindow(IntPtr x)
    {
        var pidAtom = XInternAtom(x, "_NET_WM_PID", 0);
        // Lists the direct children of the root window. Xlib allocates the array, so it is freed
        // in the finally block whichever way the loop ends.
        XQueryTree(x, XDefaultRootWindow(x), out _, out _, out var children, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var w = children[i];
                // Reads one 32-bit item from offset 0 without deleting it; type 6 is XA_CARDINAL.
                // A result other than 0 is a failure, and a window without the property gives null
                // data, so both are skipped.
                if (XGetWindowProperty(x, w, pidAtom, 0, 1, 0, 6, out _, out var format, out var items, out _, out var data) != 0 || data == null)
                    continue;
                // Xlib returns format 32 items as C longs, which are 8 bytes wide on 64-bit Linux,
                // hence the nuint read. The -1 for another shape matches no process id.
                var pid = format == 32 && items == 1 ? (long)*(nuint*)data : -1;
                // Freed before the comparison, so the early return does not leak it.
                _ = XFree(data);
                if (pid == Environment.ProcessId)
                    return w;
            }
            // 0 is no valid window id; the caller asserts on it.
            return 0;
        }
        finally
        {
            if (children != null)
                _ = XFree(children);
        }
    }

    /// <summary>
    /// Adds up the press and release edges seen in each frame. Counters rather than flags let the
    /// test tell one report from several.
    /// </summary>
    private sealed class TapRecorder : Component
    {
        public int ButtonPresses;
        public int ButtonReleases;
        public int KeyPresses;
        public int KeyReleases;

        protected override void OnFrame(float dt)
        {
            var input = Scene.Input;
            ButtonPresses += input.WasPressed(PointerButton.Left) ? 1 : 0;
            ButtonReleases += input.WasReleased(PointerButton.Left) ? 1 : 0;
            KeyPresses += input.WasPressed(Key.C) ? 1 : 0;
            KeyReleases += input.WasReleased(Key.C) ? 1 : 0;
        }
    }

    /// <summary>
    /// In these imports X ids, atoms, keysyms and times are unsigned C longs, so they map to nuint,
    /// while Xlib's Bool and Status are plain ints.
    /// </summary>
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out void* data);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XFree(void* data);

    [LibraryImport("libX11.so.6")]
    private static partial int XRaiseWindow(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(IntPtr display, nuint window, int revertTo, nuint time);

    [LibraryImport("libX11.so.6")]
    private static partial int XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    /// <summary>
    /// The XTest calls return 0 on failure, which is why the test asserts on them. Delay is in
    /// milliseconds, and 0 means at once.
    /// </summary>
    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}
