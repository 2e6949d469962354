namespace OreExpress.Engine.Rendering;

/// <summary>
/// Fits the light boxes of up to two shadow cascades to the camera's view each frame: the first covers the near
/// <see cref="SplitRatio"/> of the shadow distance, the second the rest. A box is made anew when the preset's map
/// resolution changes (its maps must be made anew too). Needs no GL context.
/// </summary>
public sealed class CascadeFitter
{
    /// <summary>Share of the shadow distance covered by the first of two cascades.</summary>
    public const float SplitRatio = 0.3f;

    /// <summary>The most cascades there are.</summary>
    public const int MaxCascades = 2;

    private readonly CascadeBox?[] boxes = new CascadeBox?[MaxCascades];

    /// <summary>Cascade <paramref name="index"/>'s box as last fitted; null until it first is.</summary>
    public CascadeBox? Box(int index) => boxes[index];

    /// <summary>Where the first cascade ends: the whole distance when there is only one.</summary>
    public static float Split(int cascades, float distance) => cascades > 1 ? distance * SplitRatio : distance;

    /// <summary>
    /// Fits the first <paramref name="cascades"/> boxes to the camera's view out to <paramref name="distance"/>;
    /// <paramref name="staticStamp"/> and <paramref name="restingStamp"/> name the static and the resting casters'
    /// states (see <see cref="CascadeBox.Fit"/>).
    /// </summary>
    public void Fit(DirectionalLight light, Camera camera, float aspect, int resolution, int cascades, float distance, int staticStamp, int restingStamp = 0)
    {
        cascades = Math.Min(cascades, MaxCascades);
        for (var c = 0; c < cascades; c++)
        {
            if (boxes[c]?.Resolution != resolution)
                boxes[c] = new CascadeBox(resolution);
        }
        var fov = camera.FieldOfViewFor(aspect) * MathF.PI / 180f;
        var split = Split(cascades, distance);
        var pos = camera.Transform.Position;
        var rot = camera.Transform.Rotation;
        boxes[0]!.Fit(light.Direction, pos, rot, fov, aspect, camera.NearClip, split, staticStamp, restingStamp);
        if (cascades > 1)
            boxes[1]!.Fit(light.Direction, pos, rot, fov, aspect, split, distance, staticStamp, restingStamp);
    }
}
