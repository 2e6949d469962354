using System.Numerics;
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Fracture;
using OreExpress.Game;
using OreExpress.MasterData;

namespace OreExpress.Templates;

/// <summary>
/// The ore rocks of every ore kind ("Rock_Copper" … "Rock_Crystal"), each with its own stone, ore colour, gleam
/// and shape; the kind's ore piece ("Ore_Copper" …), a <see cref="Resource"/> on the "Resource" layer; the
/// pre-fractured rocks ("Rock_Copper_Cracked" …) whose pieces chip off one by one; and the island's "Ground"
/// collider. A rammed rock shatters (its ore shows on the cut faces) and its fragments turn into ore pieces.
/// </summary>
public static class RockTemplates
{
    private const int CrackedPieces = 8;
    private const float RockMass = 8f;

    public static string OrePiece(OreKind kind) => "Ore_" + kind.Name["Rock_".Length..];

    /// <summary>
    /// Registers every kind's templates with the values <paramref name="masterData"/> set (the defaults without
    /// it). Each kind's meshes and materials are made on its first spawn and shared by the library's rocks.
    /// </summary>
    public static void Register(TemplateLibrary library, GameMasterData? masterData = null)
    {
        var values = OreRocks.ValuesFrom(masterData?.Ore);
        var looks = new Dictionary<OreKind, Look>();
        foreach (var kind in OreRocks.All)
        {
            var v = values[kind];
            var piece = library.Add(OrePiece(kind), root => BuildPiece(root, v, LookOf(looks, kind)));
            library.Add(kind.Name, root => BuildRock(root, v, LookOf(looks, kind), piece));
            Template? cracked = null;
            cracked = library.Add(kind.Name + TemplateNames.CrackedSuffix, root => BuildCracked(root, v, LookOf(looks, kind), piece, cracked!));
        }
        library.Add(TemplateNames.Ground, BuildGround);
    }

    private static void BuildRock(GameObject root, OreRockValues kind, Look look, Template piece)
    {
        root.AddComponent<RigidBody>(b => b.Mass = RockMass);
        var stone = ModelParts.Add(root.Transform, "Stone", look.Stone, look.StoneMaterial, new Vector3(0, look.Lift, 0));
        stone.AddComponent<MeshCollider>(c => c.Mesh = look.Stone);
        for (var i = 0; i < look.Veins.Length; i++)
        {
            var (position, rotation) = look.Veins[i];
            var vein = ModelParts.Add(root.Transform, "Vein", look.Vein, look.OreMaterial, position + new Vector3(0, look.Lift, 0));
            vein.Transform.LocalRotation = rotation;
        }
        root.AddComponent<ResourceContainer>(c =>
        {
            c.resources = [piece];
            c.resourceCount = new IntPair(kind.ResourceCount, kind.ResourceCount);
        });
        AddLock(root, kind);
        root.AddComponent<Breakable>(b =>
        {
            b.cutFaceMaterial = look.OreMaterial;
            b.fragmentCountMin = 6;
            b.fragmentCountMax = 10;
            b.explosionForce = 6f;
            b.explosionRadius = 3f;
            b.upwardModifier = 0.6f;
            // The ram turns the fragments into ore or removes them; none are left to shrink away.
            b.fragmentLifetime = 0f;
        });
    }

    private static void BuildCracked(GameObject root, OreRockValues kind, Look look, Template piece, Template self)
    {
        PreFractured.Build(root, look.Stone, [look.StoneMaterial], look.OreMaterial, CrackedPieces, new Vector3(0, look.Lift, 0), Vector3.One,
            RockMass / CrackedPieces, go =>
            {
                go.GetComponent<FracturePiece>()!.chipLayers = 1 << GameLayers.Player;
                go.AddComponent<FragmentResource>(f => f.resourcePrefab = piece);
            }, gap: 0.05f);
        AddLock(root, kind);
        root.AddComponent<ResourceContainer>(c =>
        {
            c.regeneratePrefab = self;
            c.regenerateTime = 12f;
        });
    }

    // The speed the ore table asks of this kind; the rock checks the train when it touches it (a rock has no trigger
    // volume), so a train that bounces off is told the speed it needs.
    // The rock's own obstacle does not carve: the train bumps into a rock it is too slow for, so no hole is needed,
    // and opening a carving lock would re-triangulate the whole nav mesh in the frame of the ram.
    private static void AddLock(GameObject root, OreRockValues kind)
    {
        root.AddComponent<NavObstacle>(o =>
        {
            o.Size = new Vector3(2f, 2f, 2f);
            o.Center = new Vector3(0, 1f, 0);
            o.Carve = false;
        });
        root.AddComponent<LockedObject>(l =>
        {
            l.unlockSpeed = kind.UnlockSpeed;
            l.useTrigger = false;
            l.toastOffset = new Vector3(0, 3.5f, 0);
        });
    }

    private static void BuildPiece(GameObject root, OreRockValues kind, Look look)
    {
        root.Layer = GameLayers.Resource;
        ModelParts.Add(root.Transform, "Gem", look.Piece, look.OreMaterial, Vector3.Zero);
        root.AddComponent<SphereCollider>(c => c.Radius = 0.26f);
        root.AddComponent<RigidBody>(b =>
        {
            b.Mass = 0.3f;
            b.LinearDamping = 0.3f;
            b.AngularDamping = 1f;
        });
        root.AddComponent<Resource>(r => r.recycleCoin = kind.ResourceCoin);
    }

    private static void BuildGround(GameObject root)
    {
        root.Tag = GameLayers.GroundTag;
        root.Layer = GameLayers.Ground;
        // The grass top is at height 0; the box covers the island and a little of the beach.
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(76, 1, 60);
            c.Center = new Vector3(2, -0.5f, -1);
        });
    }

    private static Look LookOf(Dictionary<OreKind, Look> looks, OreKind kind)
    {
        if (!looks.TryGetValue(kind, out var look))
            looks[kind] = look = new Look(kind);
        return look;
    }

    /// <summary>A kind's meshes and materials, made once a library and shared by all its rocks and pieces.</summary>
    private sealed class Look
    {
        public Look(OreKind kind)
        {
            StoneMaterial = new Material(kind.Name + " stone", kind.Stone);
            OreMaterial = new Material(kind.Name + " ore", kind.Ore) { EmissionColor = kind.Ore * kind.Gleam };
            // Eighty faces: low-poly to look at, and cheap to cut and to wrap in hulls in the frame of a ram.
            var (subdivisions, noise, scale) = kind.Shape switch
            {
                RockShape.Blocky => (1, 0.3f, new Vector3(1.25f, 0.95f, 1.1f)),
                RockShape.Tall => (1, 0.22f, new Vector3(0.85f, 1.4f, 0.85f)),
                RockShape.Wide => (1, 0.2f, new Vector3(1.45f, 0.8f, 1.25f)),
                RockShape.Crystal => (1, 0.22f, new Vector3(1.15f, 0.65f, 1.1f)),
                _ => (1, 0.22f, new Vector3(1.1f, 0.9f, 1f)),
            };
            Stone = Scaled(Primitives.Icosphere(1f, subdivisions, noise, kind.Seed), scale, kind.Name + " stone");
            Lift = -Stone.Bounds.Min.Y * 0.9f;
            var random = new GameRandom(kind.Seed);
            var crystal = kind.Shape == RockShape.Crystal;
            (Vein, Piece) = kind.Mark switch
            {
                OreMark.Bar => (Primitives.Box(new Vector3(0.6f, 0.22f, 0.26f)), Primitives.Box(new Vector3(0.5f, 0.2f, 0.22f))),
                OreMark.Ring => (Primitives.Torus(0.22f, 0.08f, 12, 6), Primitives.Torus(0.2f, 0.08f, 12, 6)),
                OreMark.Disc => (Primitives.Cylinder(0.28f, 0.1f, 10, smooth: false), Primitives.Cylinder(0.24f, 0.1f, 10, smooth: false)),
                OreMark.Spike => (Primitives.Cone(0.3f, 1.3f, 6), Primitives.Cone(0.2f, 0.55f, 5)),
                _ => (Primitives.Icosphere(0.24f, 0, 0.25f, kind.Seed + 1), Primitives.Icosphere(0.24f, 0, 0.3f, kind.Seed + 2)),
            };
            var veins = new (Vector3, Quaternion)[crystal ? 5 : 4];
            for (var i = 0; i < veins.Length; i++)
            {
                var angle = (i + random.Range(0f, 0.6f)) * MathF.Tau / veins.Length;
                var up = crystal ? random.Range(0.55f, 0.9f) : random.Range(0.15f, 0.6f);
                var dir = Vector3.Normalize(new Vector3(MathF.Cos(angle), up, MathF.Sin(angle)));
                var onSurface = dir * scale * (crystal ? 0.55f : 0.92f);
                // Crystals point out along the surface normal; nuggets lie at random turns.
                var axis = Vector3.Cross(Vector3.UnitY, dir).SafeNormalize();
                var turn = crystal && axis != Vector3.Zero
                    ? Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)))
                    : VectorMath.Euler(random.Range(0f, 360f), random.Range(0f, 360f), 0);
                veins[i] = (onSurface, turn);
            }
            Veins = veins;
        }

        public Mesh Stone { get; }

        public Mesh Vein { get; }

        public Mesh Piece { get; }

        public Material StoneMaterial { get; }

        public Material OreMaterial { get; }

        /// <summary>How high the stone's centre sits so that it rests a little sunk into the ground.</summary>
        public float Lift { get; }

        public (Vector3 Position, Quaternion Rotation)[] Veins { get; }

        private static Mesh Scaled(Mesh mesh, Vector3 scale, string name)
        {
            var v = mesh.Vertices;
            for (var i = 0; i < v.Length; i++)
                v[i] *= scale;
            mesh.Vertices = v;
            mesh.Name = name;
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            mesh.MarkChanged();
            return mesh;
        }
    }
}
