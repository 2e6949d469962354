using OreExpress.Engine;

namespace OreExpress.Hud;

/// <summary>
/// Places the world toasts after the camera rig has written this frame's view and before the interface's late
/// layout, so the drawing sees the new places without a second layout (a rectangle's place is worked out from the
/// hierarchy when asked, not from the last layout). Added on first use; its order (GameSystemOrder.ToastAnchors)
/// puts it between the rig and the interface however early that is. Idle without toasts.
/// </summary>
public sealed class ToastWorldAnchors : ISceneSystem
{
    public int Order => GameSystemOrder.ToastAnchors;

    private readonly List<ToastWorldAnchor> anchors = [];
    private readonly Scene scene;

    private ToastWorldAnchors(Scene scene) => this.scene = scene;

    public static ToastWorldAnchors For(Scene scene) => scene.GetSystem<ToastWorldAnchors>() ?? scene.AddSystem(new ToastWorldAnchors(scene));

    public int Count => anchors.Count;

    internal void Add(ToastWorldAnchor anchor)
    {
        if (!anchors.Contains(anchor))
            anchors.Add(anchor);
    }

    internal void Remove(ToastWorldAnchor anchor) => anchors.Remove(anchor);

    void ISceneSystem.OnLateFrame(float dt)
    {
        if (anchors.Count == 0)
            return;
        for (var i = 0; i < anchors.Count; i++)
            anchors[i].Place();
    }
}
