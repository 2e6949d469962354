/*
 * Compiles a vertex and fragment pair, wraps the result in a raylib material, and offers typed Set
 * overloads for its uniforms. Loc looks a uniform up by name once and remembers it; the result is
 * what the Set overloads expect. Matrices are transposed on the way in, so callers pass them
 * untransposed.
 */
using System.Numerics;
using OreExpress.Engine.Diagnostics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace OreExpress.Engine.Rendering.Gpu;

/// <summary>A compiled shader, the raylib material that draws with it, and its uniform locations by name.</summary>
internal sealed unsafe class ShaderProgram
{
    private readonly Dictionary<string, int> locations = [];

    public ShaderProgram(string name, string vertex, string fragment, bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // raylib hands back its default shader when compiling or linking fails, so a non-zero id
        // alone does not prove success.
        Valid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid)
            Log.Error($"Renderer: shader '{name}' did not compile; drawing falls back to raylib's default shader");
        // raylib 5.5 takes the instanced model matrix attribute from the model-matrix slot.
        if (instanced)
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>
    /// A field rather than a property: the material is a struct, and a property would give callers
    /// a copy to modify.
    /// </summary>
    public RlMaterial Material;

    public bool Valid { get; }

    public int Loc(string name)
    {
        // A name the shader lacks, or whose uniform was optimised away, yields -1, and that is
        // cached too.
        if (!locations.TryGetValue(name, out var loc))
            locations[name] = loc = Raylib.GetShaderLocation(Shader, name);
        return loc;
    }

    public void Set(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);

    public void Set(int loc, int v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);

    public void Set(int loc, int[] v) => Raylib.SetShaderValueV(Shader, loc, v, ShaderUniformDataType.Int, v.Length);

    public void Set(int loc, Vector2 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);

    public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Set(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);

    /// <summary>Sets a matrix given in System.Numerics convention.</summary>
    public void Set(int loc, Matrix4x4 m) => Raylib.SetShaderValueMatrix(Shader, loc, Matrix4x4.Transpose(m));

    public void Unload()
    {
        // Drops the material's reference before the shader is freed, so it no longer carries a
        // dead id or location table.
        Material.Shader = default;
        Raylib.UnloadShader(Shader);
    }
}
