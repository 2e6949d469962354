namespace OreExpress.Engine.Rendering;

/// <summary>
/// Marks a subtree (a level, a moving platform) whose static renderers are merged in its own space: the merged
/// batches are drawn with its current transform, so moving or sliding the whole subtree needs no rebuild.
/// Renderers under it must still not move relative to it.
/// </summary>
public sealed class StaticBatchRoot : Component
{
    protected internal override void OnEnabled() => RenderWorld.For(Scene).InvalidateStatic();

    protected internal override void OnDisabled() => RenderWorld.For(Scene).InvalidateStatic();
}
