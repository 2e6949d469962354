/*
 * Turns its object about the Y axis at 0.6 radians per second.
 */
using System.Numerics;
using OreExpress.Engine;

namespace OreExpress.App;

internal sealed class DemoSpinner : Component
{
    protected override void OnFrame(float dt) =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, dt * 0.6f);
}
