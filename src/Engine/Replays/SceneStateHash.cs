using System.Numerics;

namespace OreExpress.Engine.Replays;

/// <summary>
/// A 64-bit hash of what a player could see change: every object's activity and local pose, in scene order, and the
/// clocks; plus whatever the game adds through <see cref="IStateHashSource"/> (coins, upgrade levels). Two runs that
/// agree on it at every checkpoint played the same game. Walks the scene without allocating.
/// </summary>
public static class SceneStateHash
{
    public static ulong Compute(Scene scene, IStateHashSource? extra = null)
    {
        var h = new StateHasher();
        h.Add(scene.Clock.FrameCount);
        h.Add(scene.Clock.PhysicsStepCount);
        h.Add(scene.Clock.Time);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            Add(ref h, roots[i].Transform);
        extra?.AddTo(ref h);
        return h.Value;
    }

    private static void Add(ref StateHasher h, Transform t)
    {
        var go = t.GameObject;
        h.Add(go.ActiveSelf ? 1 : 0);
        h.Add(t.LocalPosition);
        h.Add(t.LocalRotation);
        h.Add(t.LocalScale);
        for (var i = 0; i < t.ChildCount; i++)
            Add(ref h, t.GetChild(i));
    }
}

/// <summary>Adds the game's own state to a checkpoint's hash.</summary>
public interface IStateHashSource
{
    void AddTo(ref StateHasher hash);
}

/// <summary>A word-at-a-time multiply-xorshift hash: order-sensitive, exact on float bits (−0 and 0 differ, as they may in play).</summary>
public struct StateHasher
{
    private const ulong Prime = 0x9E3779B97F4A7C15UL;

    public StateHasher() => Value = 0x243F6A8885A308D3UL;

    public ulong Value { get; private set; }

    public void Add(long value) => Mix((ulong)value);

    public void Add(double value) => Mix((ulong)BitConverter.DoubleToInt64Bits(value));

    public void Add(float value) => Mix((uint)BitConverter.SingleToInt32Bits(value));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    private void Mix(ulong word)
    {
        var v = (Value ^ word) * Prime;
        Value = v ^ (v >> 31);
    }
}
