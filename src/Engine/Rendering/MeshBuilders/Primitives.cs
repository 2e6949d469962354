using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Rendering.MeshBuilders;

/// <summary>
/// Procedural low-poly meshes, centred on the origin, +Y up, with normals, uv and tangents. Round shapes take
/// segment counts so the same builder makes a coarse prop or a smooth coin; every model is built from these.
/// </summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // Each face: normal, and two axes spanning it (u right, v up seen from outside).
        Face(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        return b.ToMesh("Box");

        static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var i0 = b.AddVertex(c - du - dv, n, new Vector2(0, 0));
            var i1 = b.AddVertex(c + du - dv, n, new Vector2(1, 0));
            var i2 = b.AddVertex(c + du + dv, n, new Vector2(1, 1));
            var i3 = b.AddVertex(c - du + dv, n, new Vector2(0, 1));
            b.AddQuad(i0, i1, i2, i3);
        }
    }

    /// <summary>
    /// A box whose edges and corners are rounded with <paramref name="radius"/>, in <paramref name="segments"/> steps
    /// per bevel; its low-detail copy is the plain box.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 2)
    {
        var mesh = RoundedBoxMesh(size, radius, segments);
        mesh.LowDetail = Box(size);
        return mesh;
    }

    private static Mesh RoundedBoxMesh(Vector3 size, float radius, int segments)
    {
        segments = Math.Max(1, segments);
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0.001f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.999f);
        var inner = h - new Vector3(radius);
        var b = new MeshBuilder();
        // Grid coordinates along one face axis: the bevel at each end, the flat middle as one span.
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return b.ToMesh("RoundedBox");

        // Maps a coordinate index to a position along an axis of half-size e: bevel, flat, bevel.
        float Coord(int i, float e, float inn)
        {
            var n = segments + 1;
            return i < n ? -e + (float)i / segments * radius : inn + (float)(i - n) / segments * radius;
        }

        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var count = 2 * (segments + 1);
            var eu = MathF.Abs(Vector3.Dot(u, h));
            var ev = MathF.Abs(Vector3.Dot(v, h));
            var iu = MathF.Abs(Vector3.Dot(u, inner));
            var iv = MathF.Abs(Vector3.Dot(v, inner));
            var en = MathF.Abs(Vector3.Dot(n, h));
            var start = b.VertexCount;
            for (var j = 0; j < count; j++)
            {
                for (var i = 0; i < count; i++)
                {
                    var p = n * en + u * Coord(i, eu, iu) + v * Coord(j, ev, iv);
                    var core = Vector3.Clamp(p, -inner, inner);
                    var dir = Vector3.Normalize(p - core);
                    var uv = new Vector2((Coord(i, eu, iu) + eu) / (2 * eu), (Coord(j, ev, iv) + ev) / (2 * ev));
                    b.AddVertex(core + dir * radius, dir, uv);
                }
            }
            for (var j = 0; j + 1 < count; j++)
            {
                for (var i = 0; i + 1 < count; i++)
                {
                    var a = start + j * count + i;
                    b.AddQuad(a, a + 1, a + 1 + count, a + count);
                }
            }
        }
    }

    /// <summary>An upright cylinder of the given height; <paramref name="smooth"/> shades the side round instead of faceted.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12, bool smooth = true) =>
        WithLowDetail(CylinderMesh(radius, height, segments, smooth), segments, 6, 0, 0, (s, _) => CylinderMesh(radius, height, s, smooth));

    private static Mesh CylinderMesh(float radius, float height, int segments, bool smooth)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var y0 = -height * 0.5f;
        var y1 = height * 0.5f;
        for (var i = 0; i < segments; i++)
        {
            var a0 = Angle(i, segments);
            var a1 = Angle(i + 1, segments);
            var d0 = Dir(a0);
            var d1 = Dir(a1);
            var n0 = smooth ? d0 : Vector3.Normalize(d0 + d1);
            var n1 = smooth ? d1 : n0;
            var u0 = (float)i / segments;
            var u1 = (float)(i + 1) / segments;
            var p0 = b.AddVertex(d0 * radius + Vector3.UnitY * y0, n0, new Vector2(u0, 0));
            var p1 = b.AddVertex(d1 * radius + Vector3.UnitY * y0, n1, new Vector2(u1, 0));
            var p2 = b.AddVertex(d1 * radius + Vector3.UnitY * y1, n1, new Vector2(u1, 1));
            var p3 = b.AddVertex(d0 * radius + Vector3.UnitY * y1, n0, new Vector2(u0, 1));
            b.AddQuad(p0, p1, p2, p3);
        }
        Cap(b, radius, y1, segments, up: true);
        Cap(b, radius, y0, segments, up: false);
        return b.ToMesh("Cylinder", flatShaded: !smooth);
    }

    /// <summary>A cone standing on its base, apex up.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12) =>
        WithLowDetail(ConeMesh(radius, height, segments), segments, 6, 0, 0, (s, _) => ConeMesh(radius, height, s));

    private static Mesh ConeMesh(float radius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var y0 = -height * 0.5f;
        var slope = radius / height;
        for (var i = 0; i < segments; i++)
        {
            var a0 = Angle(i, segments);
            var a1 = Angle(i + 1, segments);
            var d0 = Dir(a0);
            var d1 = Dir(a1);
            var dm = Dir((a0 + a1) * 0.5f);
            var n0 = Vector3.Normalize(d0 + Vector3.UnitY * slope);
            var n1 = Vector3.Normalize(d1 + Vector3.UnitY * slope);
            var nm = Vector3.Normalize(dm + Vector3.UnitY * slope);
            var p0 = b.AddVertex(d0 * radius + Vector3.UnitY * y0, n0, new Vector2((float)i / segments, 0));
            var p1 = b.AddVertex(d1 * radius + Vector3.UnitY * y0, n1, new Vector2((float)(i + 1) / segments, 0));
            var apex = b.AddVertex(Vector3.UnitY * -y0, nm, new Vector2((i + 0.5f) / segments, 1));
            b.AddTriangle(p0, p1, apex);
        }
        Cap(b, radius, y0, segments, up: false);
        return b.ToMesh("Cone");
    }

    /// <summary>A UV sphere with smooth normals.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10) =>
        WithLowDetail(SphereMesh(radius, segments, rings), segments, 6, rings, 4, (s, r) => SphereMesh(radius, s, r));

    private static Mesh SphereMesh(float radius, int segments, int rings)
    {
        var b = new MeshBuilder();
        LatLong(b, radius, 0f, Math.Max(3, segments), Math.Max(2, rings));
        return b.ToMesh("Sphere");
    }

    /// <summary>A capsule of total height <paramref name="height"/> (hemispheres included), upright.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 12, int rings = 8)
    {
        var b = new MeshBuilder();
        var half = MathF.Max(0f, height * 0.5f - radius);
        LatLong(b, radius, half, Math.Max(3, segments), Math.Max(2, rings / 2 * 2));
        return b.ToMesh("Capsule");
    }

    /// <summary>
    /// A flat-shaded subdivided icosahedron (rocks, ore, boulders). With <paramref name="noise"/> above 0 each
    /// corner is pushed in or out by up to that share of the radius, the same for the same <paramref name="seed"/>.
    /// </summary>
    public static Mesh Icosphere(float radius, int subdivisions = 1, float noise = 0f, int seed = 0)
    {
        var (points, tris) = Icosahedron();
        for (var s = 0; s < Math.Clamp(subdivisions, 0, 5); s++)
            (points, tris) = Subdivide(points, tris);
        var random = new GameRandom(seed);
        var scaled = new Vector3[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var k = noise > 0f ? 1f + random.Range(-noise, noise) : 1f;
            scaled[i] = points[i] * radius * k;
        }
        var b = new MeshBuilder();
        // Texture coordinates by corner (a projection of its direction), so faces meeting at a corner agree there.
        for (var t = 0; t < tris.Count; t += 3)
        {
            int i = tris[t], j = tris[t + 1], k = tris[t + 2];
            b.AddFlatTriangle(scaled[i], scaled[j], scaled[k], Project(points[i]), Project(points[j]), Project(points[k]));
        }
        return b.ToMesh("Icosphere", flatShaded: true);

        static Vector2 Project(Vector3 d) => new(d.X * 0.5f + 0.5f, d.Z * 0.5f + 0.5f + d.Y * 0.25f);
    }

    /// <summary>A ring lying flat (around +Y): <paramref name="majorRadius"/> to the tube's centre, <paramref name="minorRadius"/> the tube.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int segments = 16, int sides = 8) =>
        WithLowDetail(TorusMesh(majorRadius, minorRadius, segments, sides), segments, 6, sides, 4, (s, d) => TorusMesh(majorRadius, minorRadius, s, d));

    private static Mesh TorusMesh(float majorRadius, float minorRadius, int segments, int sides)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        for (var i = 0; i <= segments; i++)
        {
            var d = Dir(Angle(i, segments));
            for (var j = 0; j <= sides; j++)
            {
                var a = Angle(j, sides);
                var n = d * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a);
                b.AddVertex(d * majorRadius + n * minorRadius, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        var row = sides + 1;
        for (var i = 0; i < segments; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                var a = i * row + j;
                b.AddQuad(a, a + row, a + 1 + row, a + 1);
            }
        }
        return b.ToMesh("Torus");
    }

    /// <summary>
    /// Attaches a copy with about two thirds of the steps around (<paramref name="steps"/>) and across
    /// (<paramref name="across"/>, 0 where the shape has none), never below the floors, when that saves any.
    /// </summary>
    private static Mesh WithLowDetail(Mesh full, int steps, int stepsFloor, int across, int acrossFloor, Func<int, int, Mesh> build)
    {
        var s = Coarser(steps, stepsFloor);
        var a = across == 0 ? 0 : Coarser(across, acrossFloor);
        if (s < steps || a < across)
            full.LowDetail = Within(build(s, a), full.Bounds);
        return full;

        static int Coarser(int n, int floor) => Math.Min(n, Math.Max(floor, (n + 1) * 2 / 3));
    }

    // Fewer steps can put a corner where the full mesh has none (a heptagon reaches further across than a decagon):
    // pulled in, the copy stays inside the bounds that cull it and mark where its shadow falls.
    private static Mesh Within(Mesh mesh, Bounds bounds)
    {
        var v = mesh.Vertices;
        for (var i = 0; i < v.Length; i++)
            v[i] = Vector3.Clamp(v[i], bounds.Min, bounds.Max);
        mesh.MarkChanged();
        return mesh;
    }

    private static float Angle(int i, int count) => i * MathF.Tau / count;

    // Angle 0 points to +X, growing towards −Z, so rings run counter-clockwise seen from above.
    private static Vector3 Dir(float a) => new(MathF.Cos(a), 0f, -MathF.Sin(a));

    private static void Cap(MeshBuilder b, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var i = 0; i < segments; i++)
        {
            var d = Dir(Angle(i, segments));
            b.AddVertex(d * radius + Vector3.UnitY * y, n, new Vector2(0.5f + d.X * 0.5f, 0.5f - d.Z * 0.5f));
        }
        for (var i = 0; i < segments; i++)
        {
            var a = first + i;
            var c = first + (i + 1) % segments;
            if (up)
                b.AddTriangle(centre, a, c);
            else
                b.AddTriangle(centre, c, a);
        }
    }

    // Rings from the top pole to the bottom one; the upper half is lifted by +stretch, the lower lowered by it.
    private static void LatLong(MeshBuilder b, float radius, float stretch, int segments, int rings)
    {
        var row = segments + 1;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            var y = MathF.Cos(phi);
            var s = MathF.Sin(phi);
            var offset = stretch <= 0f ? 0f : r <= rings / 2 ? stretch : -stretch;
            for (var i = 0; i <= segments; i++)
            {
                var d = Dir(Angle(i, segments));
                var n = new Vector3(d.X * s, y, d.Z * s);
                b.AddVertex(n * radius + Vector3.UnitY * offset, n, new Vector2((float)i / segments, 1f - (float)r / rings));
            }
            if (stretch > 0f && r == rings / 2)
            {
                // Duplicate the equator ring for the lower half, so the straight middle section exists.
                for (var i = 0; i <= segments; i++)
                {
                    var d = Dir(Angle(i, segments));
                    b.AddVertex(d * radius - Vector3.UnitY * stretch, d, new Vector2((float)i / segments, 0.5f));
                }
            }
        }
        var totalRows = rings + 1 + (stretch > 0f ? 1 : 0);
        for (var r = 0; r + 1 < totalRows; r++)
        {
            for (var i = 0; i < segments; i++)
            {
                var a = r * row + i;
                var below = a + row;
                // The pole rows collapse to a point: one triangle there instead of a quad with a degenerate half.
                if (r > 0)
                    b.AddTriangle(a, below + 1, a + 1);
                if (r + 2 < totalRows)
                    b.AddTriangle(a, below, below + 1);
            }
        }
    }

    private static (List<Vector3> Points, List<int> Tris) Icosahedron()
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var p = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < p.Count; i++)
            p[i] = Vector3.Normalize(p[i]);
        List<int> tris =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        return (p, tris);
    }

    private static (List<Vector3>, List<int>) Subdivide(List<Vector3> points, List<int> tris)
    {
        var mids = new Dictionary<(int, int), int>();
        var outTris = new List<int>(tris.Count * 4);
        int Mid(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (!mids.TryGetValue(key, out var m))
            {
                m = points.Count;
                points.Add(Vector3.Normalize((points[a] + points[b]) * 0.5f));
                mids[key] = m;
            }
            return m;
        }
        for (var i = 0; i < tris.Count; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
            outTris.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
        }
        return (points, outTris);
    }
}
