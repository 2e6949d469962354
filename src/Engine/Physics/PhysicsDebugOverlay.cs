using OreExpress.Engine.Input;

namespace OreExpress.Engine.Physics;

/// <summary>
/// The development overlay of colliders, trigger volumes, joints and the nav mesh: with <see cref="DevKeys"/> on, key F3
/// shows and hides it. While visible, <see cref="Lines"/> is refilled after every frame's late phase for the
/// renderer to draw over the scene.
/// </summary>
public sealed class PhysicsDebugOverlay(Scene scene) : ISceneSystem
{
    public int Order => SystemOrder.PhysicsDebug;

    private readonly List<DebugLine> lines = [];

    public static PhysicsDebugOverlay For(Scene scene) => scene.GetSystem<PhysicsDebugOverlay>() ?? scene.AddSystem(new PhysicsDebugOverlay(scene));

    /// <summary>Whether the collider action (F3 unless rebound) toggles the overlay (the --dev switch).</summary>
    public bool DevKeys { get; set; }

    public bool Visible { get; set; }

    public IReadOnlyList<DebugLine> Lines => lines;

    public void OnLateFrame(float dt)
    {
        if (DevKeys && scene.Input.Actions.WasPressed(ActionMap.ShowColliders))
            Visible = !Visible;
        lines.Clear();
        if (Visible)
            PhysicsDebugLines.Fill(scene, lines);
    }
}
