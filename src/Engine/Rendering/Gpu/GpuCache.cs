/*
 * Keeps one GPU copy per Mesh or Texture object, keyed by reference, so two equal but separate
 * objects get separate copies. Both Get overloads compare the stored version with the source's,
 * refresh the copy if they differ, and stamp it with Frame. Sweep measures age from those stamps,
 * so the owner must advance Frame for eviction to work.
 */
using Raylib_cs;

namespace OreExpress.Engine.Rendering.Gpu;

/// <summary>
/// GPU copies of meshes and textures, made on first use and refreshed when their version changes. What goes
/// unused for a while is released, so meshes dropped by the game do not pile up on the GPU.
/// </summary>
internal sealed class GpuCache
{
    private const long EvictAfterFrames = 600;
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version, long Used)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> evictMeshes = [];
    private readonly List<Texture> evictTextures = [];

    public long Frame { get; set; }

    public GpuMesh Get(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
            meshes[mesh] = gpu = new GpuMesh();
        // A new GpuMesh starts at version -1 and CanUpdateInPlace refuses it, so a first request
        // goes through Upload.
        if (gpu.Version != mesh.Version)
        {
            if (gpu.CanUpdateInPlace(mesh))
                gpu.UpdateInPlace(mesh);
            else
                gpu.Upload(mesh);
        }
        gpu.LastUsedFrame = Frame;
        return gpu;
    }

    public unsafe Texture2D Get(Texture texture)
    {
        if (textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            textures[texture] = entry with { Used = Frame };
            return entry.Gpu;
        }
        // On a miss the entry is default and its id is 0, so only an outdated copy is unloaded
        // here.
        if (entry.Gpu.Id != 0)
            Raylib.UnloadTexture(entry.Gpu);
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            // The image borrows the pinned managed pixels for the upload only; it must not be
            // passed to UnloadImage, which would free memory raylib does not own.
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        textures[texture] = (gpu, texture.Version, Frame);
        return gpu;
    }

    /// <summary>Releases what has not been drawn for a while; call once per frame.</summary>
    public void Sweep()
    {
        // Ages are checked only on multiples of 120: something last used at frame 100 survives
        // frame 600 (age 500) and goes at 720 (age 620).
        if (Frame % 120 != 0)
            return;
        foreach (var (mesh, gpu) in meshes)
        {
            if (Frame - gpu.LastUsedFrame > EvictAfterFrames)
                evictMeshes.Add(mesh);
        }
        foreach (var m in evictMeshes)
        {
            meshes[m].Unload();
            meshes.Remove(m);
        }
        evictMeshes.Clear();
        foreach (var (tex, e) in textures)
        {
            if (Frame - e.Used > EvictAfterFrames)
                evictTextures.Add(tex);
        }
        foreach (var t in evictTextures)
        {
            Raylib.UnloadTexture(textures[t].Gpu);
            textures.Remove(t);
        }
        evictTextures.Clear();
    }

    public void Release(Mesh mesh)
    {
        if (meshes.Remove(mesh, out var gpu))
            gpu.Unload();
    }

    public void Clear()
    {
        foreach (var g in meshes.Values)
            g.Unload();
        meshes.Clear();
        foreach (var e in textures.Values)
            Raylib.UnloadTexture(e.Gpu);
        textures.Clear();
    }
}
