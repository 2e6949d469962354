using System.Runtime.InteropServices;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Engine.Rendering.Gpu;

/// <summary>
/// The few OpenGL 1.1 entry points raylib does not wrap, called on the context raylib made current: texture
/// parameters it leaves out (depth comparison for hardware-filtered shadow lookups). Every platform's GL library
/// exports these directly. When the library or an entry point is missing, <see cref="Available"/> is false and
/// callers keep the path that needs none of it.
/// </summary>
internal static unsafe class GlDirect
{
    public const int Texture2D = 0x0DE1;
    public const int TextureMagFilter = 0x2800;
    public const int TextureMinFilter = 0x2801;
    public const int Linear = 0x2601;
    public const int Nearest = 0x2600;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int Lequal = 0x0203;

    public const int SamplesPassed = 0x8914;
    public const int QueryResult = 0x8866;
    public const int QueryResultAvailable = 0x8867;

    private static readonly delegate* unmanaged<int, uint, void> bindTexture;
    private static readonly delegate* unmanaged<int, int, int, void> texParameteri;
    private static readonly delegate* unmanaged<int, uint*, void> genQueries;
    private static readonly delegate* unmanaged<int, uint, void> beginQuery;
    private static readonly delegate* unmanaged<int, void> endQuery;
    private static readonly delegate* unmanaged<uint, int, uint*, void> getQueryObjectuiv;

    static GlDirect()
    {
        try
        {
            if (!NativeLibrary.TryLoad(LibraryName, out var lib) ||
                !NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) ||
                !NativeLibrary.TryGetExport(lib, "glTexParameteri", out var param))
            {
                Log.Warning($"Renderer: {LibraryName} or its texture entry points were not found; shadows use the shader's own filtering");
                return;
            }
            bindTexture = (delegate* unmanaged<int, uint, void>)bind;
            texParameteri = (delegate* unmanaged<int, int, int, void>)param;
            Available = true;
            // Occlusion queries (GL 1.5) are exported where the library is a dispatcher; elsewhere sample counts are off.
            if (NativeLibrary.TryGetExport(lib, "glGenQueries", out var gen) && NativeLibrary.TryGetExport(lib, "glBeginQuery", out var begin) &&
                NativeLibrary.TryGetExport(lib, "glEndQuery", out var end) && NativeLibrary.TryGetExport(lib, "glGetQueryObjectuiv", out var get))
            {
                genQueries = (delegate* unmanaged<int, uint*, void>)gen;
                beginQuery = (delegate* unmanaged<int, uint, void>)begin;
                endQuery = (delegate* unmanaged<int, void>)end;
                getQueryObjectuiv = (delegate* unmanaged<uint, int, uint*, void>)get;
                QueriesAvailable = true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            Log.Warning($"Renderer: {LibraryName} could not be loaded ({e.Message}); shadows use the shader's own filtering");
        }
    }

    public static bool Available { get; }

    /// <summary>Sample-count queries can be made (see <see cref="NewQuery"/>).</summary>
    public static bool QueriesAvailable { get; }

    public static uint NewQuery()
    {
        uint id = 0;
        if (QueriesAvailable)
            genQueries(1, &id);
        return id;
    }

    public static void BeginSampleCount(uint query) => beginQuery(SamplesPassed, query);

    public static void EndSampleCount() => endQuery(SamplesPassed);

    /// <summary>The query's count once the driver has it, without waiting; null while it is still being drawn.</summary>
    public static long? SampleCount(uint query)
    {
        uint ready = 0;
        getQueryObjectuiv(query, QueryResultAvailable, &ready);
        if (ready == 0)
            return null;
        uint count = 0;
        getQueryObjectuiv(query, QueryResult, &count);
        return count;
    }

    private static string LibraryName =>
        OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    /// <summary>
    /// Makes a depth texture a comparison texture (or a plain one again): a lookup with a reference depth returns
    /// the bilinearly filtered share of its four nearest texels that are not nearer the light, one fetch instead of four.
    /// </summary>
    public static void SetDepthComparison(uint texture, bool on)
    {
        if (!Available)
            return;
        bindTexture(Texture2D, texture);
        texParameteri(Texture2D, TextureCompareMode, on ? CompareRefToTexture : 0);
        texParameteri(Texture2D, TextureCompareFunc, Lequal);
        texParameteri(Texture2D, TextureMinFilter, on ? Linear : Nearest);
        texParameteri(Texture2D, TextureMagFilter, on ? Linear : Nearest);
        bindTexture(Texture2D, 0);
    }
}
