namespace OreExpress.Engine.Navigation;

// Which triangles can be walked to from which: pieces of the mesh joined across edges (areas in a mask), so a path
// query whose goal lies in another piece is answered without searching the whole of its own.
internal sealed partial class NavTriangles
{
    // One labelling per mask asked for since the last rebuild; a mesh is asked with a handful of masks at most.
    private readonly List<(int Mask, int[] Labels)> components = [];
    private int componentsUsed;
    private int[] componentStack = [];

    /// <summary>Whether triangles <paramref name="a"/> and <paramref name="b"/> (both in the mask) are joined through triangles in <paramref name="areaMask"/>.</summary>
    public bool Joined(int a, int b, int areaMask)
    {
        if (a == b)
            return true;
        var labels = ComponentLabels(areaMask);
        return labels[a] == labels[b];
    }

    private void ForgetComponents() => componentsUsed = 0;

    private int[] ComponentLabels(int areaMask)
    {
        for (var i = 0; i < componentsUsed; i++)
        {
            if (components[i].Mask == areaMask)
                return components[i].Labels;
        }
        // Entries past the used ones keep their arrays, so a mesh rebuilt in place labels itself again without allocating.
        int[] labels;
        if (componentsUsed < components.Count)
        {
            labels = components[componentsUsed].Labels;
            if (labels.Length < count)
                labels = new int[count + count / 2];
            components[componentsUsed] = (areaMask, labels);
        }
        else
        {
            labels = new int[count + count / 2];
            components.Add((areaMask, labels));
        }
        componentsUsed++;
        if (componentStack.Length < count)
            componentStack = new int[count + count / 2];
        Array.Fill(labels, -1, 0, count);
        var next = 0;
        for (var seed = 0; seed < count; seed++)
        {
            if (labels[seed] >= 0 || (areaMask & (1 << areas[seed])) == 0)
                continue;
            var top = 0;
            componentStack[top++] = seed;
            labels[seed] = next;
            while (top > 0)
            {
                var t = componentStack[--top];
                for (var e = 0; e < 3; e++)
                {
                    var n = neighbours[3 * t + e];
                    if (n >= 0 && labels[n] < 0 && (areaMask & (1 << areas[n])) != 0)
                    {
                        labels[n] = next;
                        componentStack[top++] = n;
                    }
                }
            }
            next++;
        }
        return labels;
    }
}
