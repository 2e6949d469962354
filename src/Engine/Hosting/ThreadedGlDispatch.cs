using System.Runtime.InteropServices;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Engine.Hosting;

/// <summary>
/// Mesa's threaded GL dispatch (`mesa_glthread`): GL calls are queued to a driver thread instead of run on ours,
/// which on the software renderer moves its vertex work off the main thread (bench/FIGURES.md). Mesa reads the
/// variable from the native environment when the context is created, so it is set with libc's <c>setenv</c> before
/// the window opens (.NET's own environment is a copy that native code never sees). Only Mesa reads it; other
/// drivers ignore it. A value the user set, either way, is left alone: <c>mesa_glthread=false</c> turns it off.
/// </summary>
public static partial class ThreadedGlDispatch
{
    public const string Variable = "mesa_glthread";

    private const string DebugVariable = "MESA_DEBUG";

    private static bool setByGame;

    /// <summary>What <see cref="Apply"/> decided, as logged.</summary>
    public static string State { get; private set; } = "not asked";

    /// <summary>Turns the threaded dispatch on unless the user's environment or <paramref name="wanted"/> says otherwise.</summary>
    public static void Apply(bool wanted)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            State = "not used on this platform";
            return;
        }
        var own = Marshal.PtrToStringUTF8(getenv(Variable));
        if (setByGame)
        {
            // A later window in the same process (tests) gets what it asks for; the user's value was never there.
            setenv(Variable, wanted ? "true" : "false", 1);
            State = wanted ? $"{Variable}=true, set by the game" : "off (asked by the game's options)";
            return;
        }
        if (own != null)
        {
            State = $"{Variable}={own}, as the environment set it";
        }
        else if (!wanted)
        {
            State = "off (asked by the game's options)";
        }
        else if (setenv(Variable, "true", 0) == 0)
        {
            setByGame = true;
            // Mesa says on standard error that an option came from the environment; the game set it, so the player
            // need not read that. Its other notes are off in release builds unless MESA_DEBUG asks for them.
            if (getenv(DebugVariable) == 0)
                setenv(DebugVariable, "silent", 0);
            State = $"{Variable}=true, set by the game";
        }
        else
        {
            State = $"could not set {Variable} (errno {Marshal.GetLastPInvokeError()}); the driver's default stands";
            Log.Warning($"Threaded GL dispatch: {State}");
            return;
        }
        Log.Info($"Threaded GL dispatch: {State}");
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int setenv(string name, string value, int overwrite);
}
