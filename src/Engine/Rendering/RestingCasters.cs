using System.Numerics;

namespace OreExpress.Engine.Rendering;

/// <summary>
/// Which moving renderers have held still long enough to cast into the cached static shadow maps. Counts the frames
/// each one has held its pose, caster and materials; a member that moves, changes or goes leaves at once (its shadow
/// must not stay behind); renderers that have come to rest join together, with at most one such admission every
/// <see cref="AdmissionInterval"/> frames unless the maps are redrawn anyway, so objects settling one after another
/// do not change the maps every frame. Says who joined and where members left, so the renderer draws the joiners into
/// the maps as they stand and redraws only the texels a leaver covered. Needs no GL context: the renderer calls
/// <see cref="Update"/> once a frame.
/// </summary>
public sealed class RestingCasters
{
    /// <summary>
    /// Frames a moving renderer must hold still before it casts into the cached static shadow map: long enough that
    /// debris still being pushed about stays in the moving casters' map rather than leaving the static one again.
    /// </summary>
    public const int RestFramesForStaticShadow = 120;

    /// <summary>Frames between two admissions of resting renderers into the static shadow maps.</summary>
    public const int AdmissionInterval = 60;

    // A body settling or nudged moves by hairs: a shadow off by less than a centimetre is not worth a redraw.
    private const float PoseTolerance = 0.01f;

    // A caster is drawn where it stands, within the pose tolerance of where it came to rest.
    private const float BoundsMargin = 0.05f;

    private readonly List<MeshRenderer> members = [];
    private readonly List<MeshRenderer> joined = [];
    private readonly List<Bounds> vacated = [];
    private int updates;
    private int framesSinceAdmission = AdmissionInterval;

    /// <summary>How many renderers cast into the static maps now.</summary>
    public int Count => members.Count;

    /// <summary>Changes whenever the set changes: the static maps drawn for another version are stale.</summary>
    public int Version { get; private set; }

    /// <summary>The renderers admitted by the last <see cref="Update"/>: drawn into the static maps as they are, no redraw needed.</summary>
    public IReadOnlyList<MeshRenderer> Joined => joined;

    /// <summary>
    /// World bounds of the casters that left the static maps in the last <see cref="Update"/> (moved, changed,
    /// disabled or gone): where they stood, the static maps must be drawn again without them.
    /// </summary>
    public IReadOnlyList<Bounds> Vacated => vacated;

    /// <summary>
    /// One frame's bookkeeping over the drawn moving renderers. With <paramref name="everyFrame"/> (per-object
    /// drawing, for figures) nothing is ever admitted.
    /// </summary>
    public void Update(IReadOnlyList<MeshRenderer> renderers, bool everyFrame = false)
    {
        updates++;
        foreach (var r in joined)
            r.RestJoinedNow = false;
        joined.Clear();
        vacated.Clear();
        var candidates = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            r.RestSeen = updates;
            var caster = r.CasterMesh;
            var version = r.Transform.Version;
            var moved = false;
            if (version != r.RestVersion)
            {
                var pose = r.Transform.LocalToWorld;
                moved = !SamePose(pose, r.RestPose);
                if (moved)
                    r.RestPose = pose;
                r.RestVersion = version;
            }
            if (caster == null || r.Materials.Length == 0 || !r.CastShadows || everyFrame ||
                moved || caster != r.RestCaster || r.Materials != r.RestMaterials)
            {
                (r.RestCaster, r.RestMaterials, r.RestFrames) = (caster, r.Materials, 0);
                if (r.InStaticShadow)
                    Leave(r);
                continue;
            }
            if (r.RestFrames < RestFramesForStaticShadow)
                r.RestFrames++;
            if (!r.InStaticShadow && r.RestFrames >= RestFramesForStaticShadow)
                candidates++;
        }
        // A member that is no longer drawn (disabled or destroyed) was not seen above.
        for (var i = members.Count - 1; i >= 0; i--)
        {
            var m = members[i];
            if (m.InStaticShadow && m.RestSeen != updates)
            {
                Leave(m);
                m.RestFrames = 0;
            }
            if (!m.InStaticShadow)
                members.RemoveAt(i);
        }
        var changed = vacated.Count > 0;
        framesSinceAdmission++;
        if (candidates > 0 && (changed || framesSinceAdmission >= AdmissionInterval))
        {
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.InStaticShadow && r.RestFrames >= RestFramesForStaticShadow)
                {
                    r.InStaticShadow = true;
                    r.RestJoinedNow = true;
                    var bounds = r.RestCaster!.Bounds.Encapsulate(r.Mesh!.Bounds).Transform(r.RestPose);
                    var margin = new Vector3(BoundsMargin);
                    r.RestBounds = new Bounds(bounds.Min - margin, bounds.Max + margin);
                    members.Add(r);
                    joined.Add(r);
                }
            }
            framesSinceAdmission = 0;
            changed = true;
        }
        if (changed)
            Version++;
    }

    private void Leave(MeshRenderer r)
    {
        r.InStaticShadow = false;
        vacated.Add(r.RestBounds);
    }

    // Same pose within the tolerance: translation in world units, each basis vector's end likewise (for a unit scale, ≈ 0.6°).
    private static bool SamePose(in Matrix4x4 a, in Matrix4x4 b) =>
        MathF.Abs(a.M41 - b.M41) + MathF.Abs(a.M42 - b.M42) + MathF.Abs(a.M43 - b.M43) < PoseTolerance &&
        MathF.Abs(a.M11 - b.M11) + MathF.Abs(a.M12 - b.M12) + MathF.Abs(a.M13 - b.M13) < PoseTolerance &&
        MathF.Abs(a.M21 - b.M21) + MathF.Abs(a.M22 - b.M22) + MathF.Abs(a.M23 - b.M23) < PoseTolerance &&
        MathF.Abs(a.M31 - b.M31) + MathF.Abs(a.M32 - b.M32) + MathF.Abs(a.M33 - b.M33) < PoseTolerance;
}
