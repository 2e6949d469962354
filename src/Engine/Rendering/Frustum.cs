using System.Numerics;

namespace OreExpress.Engine.Rendering;

/// <summary>The six planes of a view-projection (OpenGL clip depth), for culling boxes.</summary>
public struct Frustum
{
    private Plane p0, p1, p2, p3, p4, p5;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // Row-vector matrices: clip = v * M, so the planes come from the matrix columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = Make(c4 + c1);
        p1 = Make(c4 - c1);
        p2 = Make(c4 + c2);
        p3 = Make(c4 - c2);
        p4 = Make(c4 + c3);
        p5 = Make(c4 - c3);
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public readonly bool Intersects(in Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        return Inside(p0, c, e) && Inside(p1, c, e) && Inside(p2, c, e) && Inside(p3, c, e) && Inside(p4, c, e) && Inside(p5, c, e);
    }

    private static bool Inside(in Plane p, Vector3 c, Vector3 e)
    {
        var r = MathF.Abs(p.Normal.X) * e.X + MathF.Abs(p.Normal.Y) * e.Y + MathF.Abs(p.Normal.Z) * e.Z;
        return Vector3.Dot(p.Normal, c) + p.D >= -r;
    }

    private static Plane Make(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        var len = n.Length();
        return len < 1e-12f ? new Plane(Vector3.Zero, 1f) : new Plane(n / len, v.W / len);
    }
}
