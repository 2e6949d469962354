using System.Numerics;
using System.Runtime.CompilerServices;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Fracture;

/// <summary>
/// Cut pieces kept per source mesh and way of cutting, so that a break of a mesh already broken a few times costs
/// no cut: the first <see cref="Variants"/> breaks of a key cut afresh (each its own random pattern) and keep their
/// pieces, later breaks reuse one of those patterns drawn at random. Pieces and material lists are shared by every
/// break that uses them, so nothing may change a piece's mesh or a shared material list in place (nothing does:
/// fragments only move, scale and fade through their own renderer). One per scene, so what a scene draws from its
/// random stream depends on nothing another scene broke; entries go with their source meshes, and a source mesh
/// changed in place is cut afresh.
/// </summary>
public sealed class FractureCache : ISceneSystem
{
    public int Order => GameSystemOrder.FractureWarming;

    /// <summary>Patterns kept per key: enough that breaks of one rock kind still look different.</summary>
    public const int Variants = 3;

    private readonly ConditionalWeakTable<Mesh, List<Entry>> byMesh = [];
    private readonly Queue<(WeakReference<Mesh> Source, FractureKey Key, Func<Mesh, GameRandom, Mesh[]> Cut)> warming = new();
    // Patterns cut ahead draw from their own stream, so warming changes nothing the scene's random stream gives play.
    private readonly GameRandom warmRandom = new(7919);
    private readonly List<(Material[] Own, Material? Cut, Material[] Copy)> materialCopies = [];

    /// <summary>The scene's cache, added on first use.</summary>
    public static FractureCache For(Scene scene) => scene.GetSystem<FractureCache>() ?? scene.AddSystem(new FractureCache());

    /// <summary>Breaks served from kept pieces so far.</summary>
    public int Reused { get; private set; }

    /// <summary>
    /// A kept pattern of <paramref name="source"/> cut the <paramref name="key"/> way, drawn with
    /// <paramref name="random"/>; null while fewer than <see cref="Variants"/> are kept (cut, then <see cref="Keep"/>).
    /// </summary>
    public Mesh[]? Find(Mesh source, in FractureKey key, GameRandom random)
    {
        var entry = EntryOf(source, key);
        if (entry.SourceVersion != source.Version)
        {
            entry.Patterns.Clear();
            entry.SourceVersion = source.Version;
        }
        if (entry.Patterns.Count < Variants)
            return null;
        Reused++;
        return entry.Patterns[random.Range(0, entry.Patterns.Count)];
    }

    /// <summary>Patterns still to be cut ahead of play.</summary>
    public int WarmingCount => warming.Count;

    /// <summary>
    /// Asks for the patterns of <paramref name="source"/> cut the <paramref name="key"/> way to be cut ahead, one
    /// pattern a frame, by <paramref name="cut"/> (given the source and a random generator), so that the breaks of
    /// a level's props seldom cut in the frame of the ram.
    /// </summary>
    public void Warm(Mesh source, in FractureKey key, Func<Mesh, GameRandom, Mesh[]> cut)
    {
        var entry = EntryOf(source, key);
        if (entry.Warming)
            return;
        entry.Warming = true;
        for (var i = entry.Patterns.Count; i < Variants; i++)
            warming.Enqueue((new WeakReference<Mesh>(source), key, cut));
    }

    // One pattern a frame: a cut costs about a millisecond, well inside a frame, and a level's list is done in seconds.
    void ISceneSystem.OnFrame(float dt)
    {
        while (warming.TryDequeue(out var job))
        {
            if (!job.Source.TryGetTarget(out var source))
                continue;
            var entry = EntryOf(source, job.Key);
            if (entry.SourceVersion != source.Version || entry.Patterns.Count >= Variants)
                continue;
            var pieces = job.Cut(source, warmRandom);
            // The pieces fall as fragments whose colliders are hulls of their triangles: built now, not in the ram.
            foreach (var piece in pieces)
                MeshCollider.KeepHull(piece, fromTriangles: true);
            entry.Patterns.Add(pieces);
            return;
        }
    }

    /// <summary>Keeps a fresh cut of <paramref name="source"/> for later breaks.</summary>
    public void Keep(Mesh source, in FractureKey key, Mesh[] pieces)
    {
        var entry = EntryOf(source, key);
        if (entry.Patterns.Count < Variants && pieces.Length > 0)
            entry.Patterns.Add(pieces);
    }

    /// <summary>
    /// The fragments' materials for a part drawn with <paramref name="own"/>: copies of them (so a change to the
    /// part's materials never reaches its fragments) and <paramref name="cut"/> (or a copy of the first) for the cut
    /// faces, made once per set of materials and shared by every break drawn with the same ones.
    /// </summary>
    public Material[] Materials(Material[] own, Material? cut)
    {
        foreach (var (o, c, copy) in materialCopies)
        {
            if (c == cut && o.AsSpan().SequenceEqual(own))
                return copy;
        }
        var made = new Material[own.Length + 1];
        for (var m = 0; m < own.Length; m++)
            made[m] = new Material(own[m]);
        made[^1] = cut ?? new Material(own.Length > 0 ? own[0] : new Material("Cut"));
        materialCopies.Add(([.. own], cut, made));
        return made;
    }

    private Entry EntryOf(Mesh source, in FractureKey key)
    {
        var entries = byMesh.GetOrCreateValue(source);
        foreach (var e in entries)
        {
            if (e.Key == key)
                return e;
        }
        var made = new Entry(key) { SourceVersion = source.Version };
        entries.Add(made);
        return made;
    }

    private sealed class Entry(FractureKey key)
    {
        public FractureKey Key { get; } = key;

        public int SourceVersion { get; set; }

        public bool Warming { get; set; }

        public List<Mesh[]> Patterns { get; } = new(Variants);
    }
}

/// <summary>How a mesh is cut: into how many pieces, which sub-mesh takes the cut faces, at which scale.</summary>
public readonly record struct FractureKey(int Count, int CapSubMesh, Vector3 Scale);
