using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Input;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Editor;

/// <summary>
/// The editor's free camera about a point on the ground: right-drag orbits, middle-drag (or Shift+right-drag)
/// pans, the wheel (or PageUp/PageDown) zooms, WASD/arrows pan, T toggles a top view looking north.
/// </summary>
public sealed class EditorCamera
{
    public Vector3 Focus = Vector3.Zero;
    public float Yaw;
    public float Pitch = 55f;
    public float Distance = 60f;
    public bool TopView;

    public Vector3 Position => Focus - Forward * Distance;

    public Quaternion Rotation => VectorMath.Euler(TopView ? 89.9f : Pitch, TopView ? 0f : Yaw, 0f);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <param name="overPanels">The pointer is over the editor's panels: the wheel scrolls them, not the view.</param>
    public void Update(InputState input, float dt, bool keysFree, bool overPanels = false)
    {
        var shift = input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift);
        var delta = input.MouseDelta;
        if (input.IsDown(PointerButton.Middle) || (shift && input.IsDown(PointerButton.Right)))
            Pan(new Vector2(-delta.X, -delta.Y) * Distance * 0.0016f);
        else if (input.IsDown(PointerButton.Right) && !TopView)
        {
            Yaw += delta.X * 0.3f;
            Pitch = Math.Clamp(Pitch - delta.Y * 0.3f, 10f, 89f);
        }
        var zoom = overPanels ? 0f : input.MouseWheel;
        var ctrl = input.IsDown(Key.LeftControl) || input.IsDown(Key.RightControl);
        if (keysFree && !ctrl)
        {
            if (input.IsDown(Key.PageUp))
                zoom += dt * 8f;
            if (input.IsDown(Key.PageDown))
                zoom -= dt * 8f;
            // Held keys pan; the first frame of a press does not, so a shortcut's letter (Ctrl+D let go early) leaves the view.
            var move = Vector2.Zero;
            if (Held(input, Key.W) || Held(input, Key.Up))
                move.Y += 1;
            if (Held(input, Key.S) || Held(input, Key.Down))
                move.Y -= 1;
            if (Held(input, Key.D) || Held(input, Key.Right))
                move.X += 1;
            if (Held(input, Key.A) || Held(input, Key.Left))
                move.X -= 1;
            Pan(move * Distance * dt);
            if (input.WasPressed(Key.T))
                TopView = !TopView;
        }
        Distance = Math.Clamp(Distance * MathF.Pow(0.88f, zoom), 5f, 300f);
    }

    private static bool Held(InputState input, Key key) => input.IsDown(key) && !input.WasPressed(key);

    /// <summary>Looks at a point from where the view is (the selection, with Home).</summary>
    public void LookAt(Vector3 point, float? distance = null)
    {
        Focus = point with { Y = 0 };
        if (distance is { } d)
            Distance = Math.Clamp(d, 5f, 300f);
    }

    // Screen right and screen up moved onto the ground.
    private void Pan(Vector2 screen)
    {
        var yaw = TopView ? 0f : Yaw;
        var turn = VectorMath.Euler(0, yaw, 0);
        var right = Vector3.Transform(Vector3.UnitX, turn);
        var ahead = Vector3.Transform(Vector3.UnitZ, turn);
        Focus += right * screen.X + ahead * screen.Y;
    }

    public void Apply(Transform camera)
    {
        camera.Position = Position;
        camera.Rotation = Rotation;
    }
}
