using System.Numerics;
using OreExpress.Engine;

namespace OreExpress.App;

/// <summary>Test scene: flies its object in a circle above the ground, spinning like a tossed coin.</summary>
internal sealed class DemoOrbit : Component
{
    protected override void OnFrame(float dt)
    {
        var a = (float)Clock.Time * 1.2f;
        Transform.LocalPosition = new Vector3(MathF.Cos(a) * 5f, 2.5f + MathF.Sin(a * 2f) * 0.8f, MathF.Sin(a) * 5f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a * 4f);
    }
}
