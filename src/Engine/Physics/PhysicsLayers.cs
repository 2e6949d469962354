namespace OreExpress.Engine.Physics;

/// <summary>
/// The 32 named object layers and which pairs of them collide (all pairs by default). A layer's index is the
/// <see cref="GameObject.Layer"/> value; masks have bit <c>1 &lt;&lt; index</c> set. Changes take effect at
/// the next physics step; contacts already made between pairs that no longer collide end then.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    public const int AllLayers = -1;

    private readonly string[] names = new string[Count];
    private readonly uint[] matrix = new uint[Count];

    public PhysicsLayers()
    {
        Array.Fill(names, "");
        Array.Fill(matrix, uint.MaxValue);
        names[0] = "Default";
    }

    /// <summary>Bumped by every change, so the world knows when to drop contacts the matrix no longer allows.</summary>
    internal int Version { get; private set; }

    public string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    /// <summary>The index of the named layer, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (var i = 0; i < Count; i++)
        {
            if (names[i] == name)
                return i;
        }
        return -1;
    }

    public void SetName(int layer, string name)
    {
        Check(layer);
        names[layer] = name ?? "";
    }

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public int GetMask(params ReadOnlySpan<string> layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var i = NameToLayer(n);
            if (i >= 0)
                mask |= 1 << i;
        }
        return mask;
    }

    public bool Collides(int a, int b) => (matrix[a] & (1u << b)) != 0;

    public void SetCollides(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        if (collide)
        {
            matrix[a] |= 1u << b;
            matrix[b] |= 1u << a;
        }
        else
        {
            matrix[a] &= ~(1u << b);
            matrix[b] &= ~(1u << a);
        }
        Version++;
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public int CollisionMask(int layer) => (int)matrix[layer];

    private static void Check(int layer)
    {
        if (layer is < 0 or >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layer must be 0–31");
    }
}
