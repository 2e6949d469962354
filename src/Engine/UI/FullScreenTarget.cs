using System.Numerics;

namespace OreExpress.Engine.UI;

/// <summary>
/// A pointer target covering the whole window, behind every canvas: presses that no graphic takes land on this
/// object, so its pointer handlers (on the same object) see them. It registers itself while enabled. Derived
/// classes may override <see cref="Raycast"/> to record pointers as they are routed; a pointer outside the
/// window (or not a number) is no hit. A derived class that overrides OnEnabled or OnDisabled calls the base.
/// </summary>
public class FullScreenTarget : Component, IPointerRaycaster
{
    /// <summary>Ranks against other full-screen targets; canvases always rank above.</summary>
    public int Priority { get; set; }

    /// <summary>The reported distance, for targets that stand for a point in front of a camera.</summary>
    public float Distance { get; set; }

    public virtual void Raycast(PointerEvent pointer, List<UiHit> hits)
    {
        if (!IsInsideScreen(pointer.Position))
            return;
        hits.Add(new UiHit(GameObject, this, Priority, 0, Distance, Vector3.Zero, Vector3.Zero, pointer.Position));
    }

    public bool IsInsideScreen(Vector2 p) =>
        p.X >= 0 && p.Y >= 0 && p.X < Scene.Screen.Width && p.Y < Scene.Screen.Height;

    protected internal override void OnEnabled() => UiSystem.For(Scene).AddRaycaster(this);

    protected internal override void OnDisabled() => UiSystem.For(Scene).RemoveRaycaster(this);
}
