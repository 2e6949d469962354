namespace OreExpress.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> at its object's transform, sub-mesh i with material i (the last material repeats
/// when there are fewer). Static renderers are merged per material into the level's batches and must not move
/// afterwards; the others are grouped by mesh and material each frame and drawn instanced.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] materials = [];
    private bool isStatic;

    public Mesh? Mesh
    {
        get;
        set
        {
            field = value;
            World?.MarkStaticChanged(this);
        }
    }

    public Material[] Materials
    {
        get => materials;
        set
        {
            materials = value ?? [];
            World?.MarkStaticChanged(this);
        }
    }

    /// <summary>The first material, or null.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => Materials = value == null ? [] : [value];
    }

    /// <summary>Geometry that never moves: merged with its neighbours when batches are built.</summary>
    public bool Static
    {
        get => isStatic;
        set
        {
            if (isStatic == value)
                return;
            World?.Unregister(this);
            isStatic = value;
            if (IsActiveAndEnabled)
                World?.Register(this);
        }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// A coarser copy of <see cref="Mesh"/> (same sub-meshes) drawn beyond <see cref="LowDetailDistance"/> from the
    /// camera, and in the shadow passes at any distance unless <see cref="ShadowMesh"/> says otherwise: on the
    /// software renderer every submitted triangle costs, and a shadow never shows the detail.
    /// </summary>
    public Mesh? LowDetailMesh { get; set; }

    /// <summary>Camera distance beyond which <see cref="LowDetailMesh"/> is drawn; 0 keeps the full mesh in view.</summary>
    public float LowDetailDistance { get; set; }

    /// <summary>What the shadow passes draw instead of the mesh (a rough hull is enough); null: the low-detail mesh, else the mesh.</summary>
    public Mesh? ShadowMesh { get; set; }

    /// <summary>Whether shadows fall on it: off for surfaces where they would hardly show, so its pixels skip the lookup.</summary>
    public bool ReceiveShadows
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            World?.MarkStaticChanged(this);
        }
    } = true;

    /// <summary>The renderer set this frame's draw up (not culled); for tests and tools.</summary>
    public bool WasVisible { get; internal set; }

    internal RenderWorld? World { get; private set; }

    // Shadow bookkeeping of a moving renderer: once its pose, caster mesh and materials have held for a while it
    // casts into the cached static shadow map instead of the one redrawn every frame.
    internal int RestVersion = -1;
    internal int RestFrames;
    internal Mesh? RestCaster;
    internal Material[]? RestMaterials;

    /// <summary>Casts into the cached static shadow maps, having held still (see <see cref="RestingCasters"/>).</summary>
    public bool InStaticShadow { get; internal set; }

    internal System.Numerics.Matrix4x4 RestPose;
    internal Bounds RestBounds;
    internal int RestSeen;
    internal bool RestJoinedNow;
    internal readonly ulong RestId = NextRestId();

    private static ulong restIds;

    private static ulong NextRestId()
    {
        // Spread the ids so a sum over a set tells sets apart.
        var z = Interlocked.Increment(ref restIds) * 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>What this renderer casts its shadow with: its own caster, its low-detail copy or its mesh's.</summary>
    internal Mesh? CasterMesh => Mesh == null ? null : ShadowMesh ?? LowDetailMesh ?? Mesh.LowDetail ?? Mesh;

    public Material? MaterialFor(int subMesh) =>
        materials.Length == 0 ? null : materials[Math.Min(subMesh, materials.Length - 1)];

    /// <summary>World-space bounds of the mesh, or empty bounds at the object's position without a mesh.</summary>
    public Bounds WorldBounds =>
        Mesh == null ? new Bounds(Transform.Position, Transform.Position) : Mesh.Bounds.Transform(Transform.LocalToWorld);

    protected internal override void OnEnabled()
    {
        World = RenderWorld.For(Scene);
        World.Register(this);
    }

    protected internal override void OnDisabled() => World?.Unregister(this);
}
