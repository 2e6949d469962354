using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using OreExpress.Engine.Diagnostics;
using Raylib_cs;

namespace OreExpress.Engine.Hosting;

/// <summary>Sends raylib's own warnings and errors into our log; its info chatter is dropped.</summary>
internal static unsafe class RaylibLog
{
    private static bool installed;

    public static void Install()
    {
        if (installed)
            return;
        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level >= (int)TraceLogLevel.Error)
                Log.Error($"raylib: {message}");
            else if (level >= (int)TraceLogLevel.Warning)
                Log.Warning($"raylib: {message}");
        }
        catch (Exception e)
        {
            // An exception must not unwind into native code.
            Log.Warning($"raylib: unreadable log line ({e.Message})");
        }
    }
}
