using System.Numerics;

namespace OreExpress.Engine.Cameras;

/// <summary>
/// Starts camera shakes. An impulse's velocity is read in the view's axes: x to the right, y up, z along the
/// view (a kick in depth). Each shake is a damped oscillation of <see cref="Frequency"/> hertz lasting
/// <see cref="Duration"/> seconds, scaled by <see cref="Amplitude"/>; shakes add up. They run on the rig's impulse
/// clock, which can ignore the clock rate (<see cref="CameraImpulses.IgnoreClockRate"/>).
/// </summary>
public sealed class CameraImpulseSource : Component
{
    public float Duration { get; set; } = 0.35f;

    public float Frequency { get; set; } = 14f;

    public float Amplitude { get; set; } = 1f;

    /// <summary>The velocity used by <see cref="GenerateImpulse()"/>.</summary>
    public Vector3 DefaultVelocity { get; set; } = new(0, -1, 0);

    public void GenerateImpulse() => GenerateImpulse(DefaultVelocity);

    public void GenerateImpulse(Vector3 velocity)
    {
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(velocity.Z))
            return;
        CameraRig.For(Scene).Impulses.Add(velocity * Amplitude, Duration, Frequency);
    }
}
