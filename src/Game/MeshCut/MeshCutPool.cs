using System.Buffers;

namespace OreExpress.MeshCut;

/// <summary>
/// The cutter's scratch arrays: one shared pool per element type. A rented array is at least as long as asked,
/// with stale contents; <see cref="Return{T}"/> empties the caller's reference so an array never goes back twice.
/// </summary>
internal static class MeshCutPool
{
    public static T[] Rent<T>(int length) => length == 0 ? [] : ArrayPool<T>.Shared.Rent(length);

    public static void Return<T>(ref T[] array)
    {
        // A default scratch holder has null arrays: nothing to give back.
        if (array is { Length: > 0 })
            ArrayPool<T>.Shared.Return(array);
        array = [];
    }

    /// <summary>Moves the first <paramref name="used"/> entries into a pooled array of at least the new length.</summary>
    public static void Grow<T>(ref T[] array, int used, int length)
    {
        var grown = Rent<T>(length);
        Array.Copy(array, grown, used);
        Return(ref array);
        array = grown;
    }
}
