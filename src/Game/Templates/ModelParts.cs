using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Templates;

/// <summary>Small helpers for building models out of primitive parts.</summary>
internal static class ModelParts
{
    /// <summary>A child object drawing <paramref name="mesh"/> with <paramref name="material"/>, posed in its parent.</summary>
    public static GameObject Add(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3? eulerDegrees = null, bool isStatic = false)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        if (eulerDegrees is { } e)
            go.Transform.LocalRotation = VectorMath.Euler(e);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            r.Static = isStatic;
        });
        return go;
    }

    public static GameObject Empty(Transform parent, string name, Vector3 position)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        return go;
    }
}
