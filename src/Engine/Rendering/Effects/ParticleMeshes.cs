using System.Numerics;
using OreExpress.Engine.Rendering.MeshBuilders;

namespace OreExpress.Engine.Rendering.Effects;

/// <summary>
/// One mesh per particle shape in a scene, shared by every effect of the scene, so the effects of one kind draw as
/// one instanced group per colour. A registry with no phase of its own.
/// </summary>
public sealed class ParticleMeshes : ISceneSystem
{
    private readonly Dictionary<ParticleShape, Mesh> meshes = [];

    public int Order => SystemOrder.Rendering;

    /// <summary>The scene's particle meshes, made on first use.</summary>
    public static ParticleMeshes For(Scene scene) => scene.GetSystem<ParticleMeshes>() ?? scene.AddSystem(new ParticleMeshes());

    /// <summary>The mesh of <paramref name="shape"/>, made the first time it is asked for.</summary>
    public Mesh Get(ParticleShape shape)
    {
        if (!meshes.TryGetValue(shape, out var mesh))
        {
            mesh = shape switch
            {
                ParticleShape.Card => Primitives.Box(new Vector3(1f, 0.08f, 0.6f)),
                ParticleShape.Puff => Primitives.Icosphere(0.5f, 1, 0.15f, 11),
                ParticleShape.Gem => Primitives.Icosphere(0.5f, 0),
                _ => Primitives.Box(Vector3.One),
            };
            meshes[shape] = mesh;
        }
        return mesh;
    }
}
