using System.Numerics;

namespace OreExpress.Engine.Navigation;

internal sealed partial class NavTriangles
{
    /// <summary>
    /// Walks the straight line from <paramref name="start"/> (a point on triangle <paramref name="startTriangle"/>)
    /// towards <paramref name="target"/> across neighbouring triangles of the allowed areas. True with the point
    /// where the line first leaves the allowed mesh; false when the target's triangle is reached (then
    /// <paramref name="hit"/> is the target at the mesh's height).
    /// </summary>
    public bool Walk(Vector3 start, int startTriangle, Vector3 target, int areaMask, out NavHit hit)
    {
        var p = new Vector2(start.X, start.Z);
        var d = new Vector2(target.X, target.Z) - p;
        var t = startTriangle;
        var entry = 0f;
        for (var guard = 0; guard <= Count; guard++)
        {
            var exit = float.PositiveInfinity;
            var edge = -1;
            for (var e = 0; e < 3; e++)
            {
                var a = Corner2(t, e);
                var ab = Corner2(t, (e + 1) % 3) - a;
                var rate = Cross(ab, d);
                // Inside is to the left of each edge; a negative rate means the line heads out through this edge.
                if (rate >= 0)
                    continue;
                var s = Cross(ab, p - a) / -rate;
                if (s < exit)
                {
                    exit = s;
                    edge = e;
                }
            }
            if (edge < 0 || exit >= 1f)
                break;
            exit = MathF.Max(exit, entry);
            var next = Neighbour(t, edge);
            if (next < 0 || (areaMask & (1 << areas[next])) == 0)
            {
                var q = p + d * exit;
                var point = new Vector3(q.X, HeightOn(t, q.X, q.Y), q.Y);
                hit = new NavHit(point, Vector3.Distance(start, point), t, areas[t]);
                return true;
            }
            entry = exit;
            t = next;
        }
        var end = new Vector3(target.X, HeightOn(t, target.X, target.Z), target.Z);
        hit = new NavHit(end, Vector3.Distance(start, end), t, areas[t]);
        return false;
    }
}
