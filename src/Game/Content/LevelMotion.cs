using OreExpress.Engine;
using OreExpress.Engine.Rendering;

namespace OreExpress.Content;

/// <summary>
/// Static geometry is merged in world space, but a level slides in and out under its root; while the root moves
/// the merged batches are rebuilt so the scenery moves with it. Sits on the level root.
/// </summary>
public sealed class LevelMotion : Component
{
    private int seenVersion = -1;

    protected override void OnLateFrame(float dt)
    {
        var version = Transform.Version;
        if (version == seenVersion)
            return;
        _ = Transform.LocalToWorld; // record the version with the matrix it stands for
        seenVersion = Transform.Version;
        RenderWorld.For(Scene).InvalidateStatic();
    }
}
