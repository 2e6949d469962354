using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace OreExpress.Engine.Rendering.Gpu;

/// <summary>
/// Instanced draws from a pool of instance-matrix buffers kept from frame to frame. raylib's own instanced draw makes
/// and deletes a buffer per call; naming a new buffer is a call that returns a value, so under Mesa's threaded
/// dispatch it waits for the driver thread and runs everything still queued on the main thread — on the software
/// renderer the vertex work of every draw before it (bench/FIGURES.md). Here each draw of a frame takes the next
/// buffer of the pool and only rewrites its contents; the pool is reused from the start each frame, so no buffer is
/// rewritten while a draw of the same frame may still read it. New names are asked for only while the pool grows.
/// </summary>
internal sealed unsafe class InstanceBuffers
{
    // Matches the programs' `layout(location = 8) in mat4 instanceTransform` (see ShaderSources).
    private const uint MatrixLocation = 8;
    private const int GlFloat = 0x1406;
    private const int MinCapacity = 16;

    private readonly List<(uint Id, int Capacity)> pool = [];
    private int used;
    private Matrix4x4[] columns = new Matrix4x4[MinCapacity];

    /// <summary>Starts a frame: every buffer may be refilled.</summary>
    public void BeginFrame() => used = 0;

    /// <summary>
    /// Draws <paramref name="count"/> copies of one mesh part with the program, its instance matrices transposed (as
    /// raylib takes them). The programs read only the instance matrix, the view-projection the renderer set and
    /// texture0; the caller binds the shadow maps.
    /// </summary>
    public void Draw(in RlMesh part, Shader shader, uint texture, Matrix4x4* transposed, int count)
    {
        if (count <= 0 || part.VaoId == 0)
            return;
        var buffer = Next(count);
        Rlgl.EnableShader(shader.Id);
        var textureLoc = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (texture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            if (textureLoc >= 0)
            {
                var slot = 0;
                Rlgl.SetUniform(textureLoc, &slot, (int)ShaderUniformDataType.Int, 1);
            }
        }
        // raylib's matrices are the transpose of ours in memory; GL wants ours as they are (column after column).
        if (columns.Length < count)
            columns = new Matrix4x4[BitOperations.RoundUpToPowerOf2((uint)count)];
        for (var i = 0; i < count; i++)
            columns[i] = Matrix4x4.Transpose(transposed[i]);
        Rlgl.EnableVertexArray(part.VaoId);
        fixed (Matrix4x4* data = columns)
            Rlgl.UpdateVertexBuffer(buffer, data, count * sizeof(Matrix4x4), 0);
        Rlgl.EnableVertexBuffer(buffer);
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(MatrixLocation + i);
            Rlgl.SetVertexAttribute(MatrixLocation + i, 4, GlFloat, false, sizeof(Matrix4x4), (int)(i * sizeof(Vector4)));
            Rlgl.SetVertexAttributeDivisor(MatrixLocation + i, 1);
        }
        if (part.Indices != null)
            Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, count);
        else
            Rlgl.DrawVertexArrayInstanced(0, part.VertexCount, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        if (texture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
    }

    private uint Next(int count)
    {
        if (used == pool.Count)
            pool.Add((0, 0));
        var (id, capacity) = pool[used];
        if (capacity < count)
        {
            if (id != 0)
                Rlgl.UnloadVertexBuffer(id);
            capacity = Math.Max(MinCapacity, (int)BitOperations.RoundUpToPowerOf2((uint)count));
            id = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Matrix4x4), true);
            pool[used] = (id, capacity);
        }
        used++;
        return id;
    }

    public void Unload()
    {
        foreach (var (id, _) in pool)
        {
            if (id != 0)
                Rlgl.UnloadVertexBuffer(id);
        }
        pool.Clear();
        used = 0;
    }
}
