using System.Runtime.InteropServices;

namespace OreExpress.Engine.Hosting;

/// <summary>
/// Counts mouse-button presses as the X server reports them (XInput2 raw events on the root window, read on the
/// display probe's own connection). raylib keeps only each button's state at the end of its event poll, so a
/// click whose press and release land in the same poll leaves no trace there; these counts catch it.
/// Main thread only. Unavailable (and harmless) without X11 or XInput 2.
/// </summary>
internal sealed unsafe partial class X11ButtonEvents
{
    private const int GenericEvent = 35;
    private const int XiAllMasterDevices = 1;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly int[] presses = new int[4];
    private readonly byte[] eventBuffer = new byte[192];

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Watches the held X connection; null when there is none or the server lacks XInput 2.</summary>
    public static X11ButtonEvents? TryCreate()
    {
        var display = DisplayProbe.X11Connection;
        if (display == IntPtr.Zero)
            return null;
        try
        {
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
                return null;
            int major = 2, minor = 0;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
                return null;
            var mask = stackalloc byte[4];
            mask[XiRawButtonPress >> 3] |= 1 << (XiRawButtonPress & 7);
            mask[XiRawButtonRelease >> 3] |= 1 << (XiRawButtonRelease & 7);
            var m = new XiEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = mask };
            if (XISelectEvents(display, XDefaultRootWindow(display), &m, 1) != 0)
                return null;
            // XFlush reports no failure (it returns 1); a broken connection shows up in the next read.
            _ = XFlush(display);
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what the server sent since the last call; presses of buttons 1–3 (left, middle, right) are counted.</summary>
    public void Drain()
    {
        Array.Clear(presses);
        fixed (byte* ev = eventBuffer)
        {
            while (XPending(display) > 0)
            {
                if (XNextEvent(display, ev) != 0)
                    break;
                var cookie = (XGenericEventCookie*)ev;
                if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0)
                    continue;
                if (cookie->EvType == XiRawButtonPress)
                {
                    var detail = ((XiRawEventHead*)cookie->Data)->Detail;
                    if (detail is >= 1 and <= 3)
                        presses[detail]++;
                }
                XFreeEventData(display, cookie);
            }
        }
    }

    /// <summary>Presses of an X button (1 left, 2 middle, 3 right) seen by the last <see cref="Drain"/>.</summary>
    public int Presses(int xButton) => presses[xButton];

    [StructLayout(LayoutKind.Sequential)]
    private struct XiEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>The leading fields of XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XiRawEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, XiEventMask* masks, int count);
}
