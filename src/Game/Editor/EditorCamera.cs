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

    public void Update(InputState input, float dt, bool keysFree)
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
        var zoom = input.MouseWheel;
        var ctrl = input.IsDown(Key.LeftControl) || input.IsDown(Key.RightControl);
        if (keysFree && !ctrl)
        {
            if (input.IsDown(Key.PageUp))
                zoom += dt * 8f;
            if (input.IsDown(Key.PageDown))
                zoom -= dt * 8f;
            var move = Vector2.Zero;
            if (input.IsDown(Key.W) || input.IsDown(Key.Up))
                move.Y += 1;
            if (input.IsDown(Key.S) || input.IsDown(Key.Down))
                move.Y -= 1;
            if (input.IsDown(Key.D) || input.IsDown(Key.Right))
                move.X += 1;
            if (input.IsDown(Key.A) || input.IsDown(Key.Left))
                move.X -= 1;
            Pan(move * Distance * dt);
            if (input.WasPressed(Key.T))
                TopView = !TopView;
        }
        Distance = Math.Clamp(Distance * MathF.Pow(0.88f, zoom), 5f, 300f);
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
