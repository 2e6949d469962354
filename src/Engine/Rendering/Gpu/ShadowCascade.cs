using System.Numerics;

namespace OreExpress.Engine.Rendering.Gpu;

/// <summary>
/// One shadow cascade's maps, drawn in its <see cref="CascadeBox"/>: two depth maps of the box's resolution (the
/// moving casters' at half its side). Static casters go into one that is redrawn only when the box moves, the light
/// turns or the static set changes, and patched where moving objects that had come to rest (they count as static) leave
/// or join; moving casters go into
/// the other every frame, and the lit shader reads it only in the cells they cover.
/// </summary>
internal sealed class ShadowCascade(CascadeBox box)
{
    public CascadeBox Box { get; } = box;

    public DepthTarget Static { get; private set; } = new(box.Resolution);

    /// <summary>The map the next box is drawn into a band a frame (see <see cref="CascadeBox.NextBand"/>); made when first needed.</summary>
    public DepthTarget Spare => spare ??= new DepthTarget(Box.Resolution);

    private DepthTarget? spare;

    /// <summary>The box took the next box's place: the map drawn for it is read from now on, and the old one is the spare.</summary>
    public void TakeSpare() => (Static, spare) = (Spare, Static);

    // Redrawn and cleared every frame, so it is the map whose size costs every frame: half the static map's side
    // (a quarter of its texels) keeps the moving casters' shadows a little softer for a fraction of the fill.
    public DepthTarget Dynamic { get; } = new(Math.Max(MinDynamicResolution, box.Resolution / 2));

    private const int MinDynamicResolution = 256;

    public int Resolution => Box.Resolution;

    /// <summary>The maps' cells along a side for <see cref="MovingCells"/>.</summary>
    public const int CellsPerSide = 16;

    /// <summary>Words of <see cref="MovingCells"/>, 32 cells each.</summary>
    public const int CellWords = CellsPerSide * CellsPerSide / 32;

    /// <summary>
    /// Which cells of the map this frame's moving casters cover (bit y·16 + x). Seen along the light a caster's
    /// shadow lies under the caster itself, so the lit shader reads the moving casters' map only in these cells.
    /// </summary>
    public int[] MovingCells { get; } = new int[CellWords];

    public void ClearMovingCells() => Array.Clear(MovingCells);

    /// <summary>Marks the cells a moving caster's world bounds cover in the light's view, with a margin for the filter.</summary>
    public void MarkMoving(in Bounds bounds)
    {
        var (cx, cy, ex, ey) = Box.ImageOf(bounds);
        var margin = 4f / Dynamic.Resolution;
        var x0 = CellOf((cx - ex) * 0.5f + 0.5f - margin);
        var x1 = CellOf((cx + ex) * 0.5f + 0.5f + margin);
        var y0 = CellOf((cy - ey) * 0.5f + 0.5f - margin);
        var y1 = CellOf((cy + ey) * 0.5f + 0.5f + margin);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var bit = y * CellsPerSide + x;
                MovingCells[bit >> 5] |= 1 << (bit & 31);
            }
        }

        static int CellOf(float uv) => Math.Clamp((int)MathF.Floor(uv * CellsPerSide), 0, CellsPerSide - 1);
    }

    public Matrix4x4 ViewProjection => Box.ViewProjection;

    public Frustum Frustum => Box.Frustum;

    /// <summary>This frame's work on the static map (see <see cref="CascadeBox.PlanStatic"/>).</summary>
    public StaticShadowWork Work { get; private set; }

    /// <summary>What the patch of the static map sees, while <see cref="Work"/> has one.</summary>
    public Frustum PatchFrustum { get; private set; }

    /// <summary>The static map must be redrawn whole this frame.</summary>
    public bool StaticDirty => Work.Redraw;

    /// <summary>A band of the next box's map is drawn this frame (see <see cref="CascadeBox.NextBand"/>).</summary>
    public bool BandDue { get; private set; }

    /// <summary>What this frame's band of the next box's map sees, while <see cref="BandDue"/>.</summary>
    public Frustum BandFrustum { get; private set; }

    public void PlanStatic(IReadOnlyList<Bounds> vacated, bool joiners)
    {
        Work = Box.PlanStatic(vacated, joiners);
        if (Work.Patch is { } rect)
            PatchFrustum = Box.FrustumOf(rect);
        // A frame that redraws the map whole has enough to do; the bands wait for the next.
        BandDue = !Work.Redraw && Box.NextBand is { };
        if (BandDue)
            BandFrustum = Box.NextBandFrustum(Box.NextBand!.Value);
    }

    public void Unload()
    {
        Static.Unload();
        spare?.Unload();
        Dynamic.Unload();
    }
}
