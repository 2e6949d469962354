using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Rendering;

/// <summary>
/// A viewpoint: the renderer draws from the enabled camera with the highest <see cref="Depth"/> (the first one
/// on a tie), looking along the object's forward axis. Position and rotation come only from its transform, so
/// a rig can drive it like any other object. Matrices follow System.Numerics (row vectors) with OpenGL clip depth.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// When set, a screen narrower than this aspect ratio (width ÷ height) widens the vertical field of view so the
    /// horizontal view stays what it is at this ratio: a portrait window shows as much of the width as a landscape
    /// one, and more sky and ground. 0 keeps the vertical field of view on every screen.
    /// </summary>
    public float KeepWidthBelowAspect { get; set; }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 500f;

    public Color ClearColor { get; set; } = new(0.62f, 0.74f, 0.86f);

    /// <summary>Among several enabled cameras the highest one draws.</summary>
    public int Depth { get; set; }

    /// <summary>
    /// World to view space with the transform's right on screen right, its up on screen up and its forward into
    /// the screen (view space looks down −Z). Because the engine's frame is right = up × forward, this matrix
    /// mirrors: the renderer culls the other winding while drawing from a camera.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position;
            var q = Transform.Rotation;
            var r = q.Right();
            var u = q.Up();
            var f = q.Forward();
            return new Matrix4x4(
                r.X, u.X, -f.X, 0,
                r.Y, u.Y, -f.Y, 0,
                r.Z, u.Z, -f.Z, 0,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), Vector3.Dot(f, p), 1);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) => Perspective(FieldOfViewFor(aspect) * MathF.PI / 180f, aspect, NearClip, FarClip);

    /// <summary>The vertical field of view, in degrees, drawn on a screen of this aspect ratio (see <see cref="KeepWidthBelowAspect"/>).</summary>
    public float FieldOfViewFor(float aspect)
    {
        if (KeepWidthBelowAspect <= 0 || !(aspect > 0) || aspect >= KeepWidthBelowAspect)
            return FieldOfView;
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f) * KeepWidthBelowAspect / aspect;
        return MathF.Min(MaxWidenedFieldOfView, MathF.Atan(tanHalf) * 360f / MathF.PI);
    }

    /// <summary>Beyond this a very tall window would look through a fish-eye; it shows a little less width instead.</summary>
    private const float MaxWidenedFieldOfView = 120f;

    /// <summary>A world point in pixels (origin bottom left) on a screen of the given size; Z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(screenWidth / screenHeight));
        var w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * screenWidth, (clip.Y / w * 0.5f + 0.5f) * screenHeight, clip.W);
    }

    /// <summary>The ray from the camera through a pixel (origin bottom left): its origin on the near plane and its unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, float screenWidth, float screenHeight)
    {
        var vp = ViewMatrix * ProjectionMatrix(screenWidth / screenHeight);
        Matrix4x4.Invert(vp, out var inv);
        var nx = pixel.X / screenWidth * 2f - 1f;
        var ny = pixel.Y / screenHeight * 2f - 1f;
        var near = Vector4.Transform(new Vector4(nx, ny, -1f, 1f), inv);
        var far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return (a, Vector3.Normalize(b - a));
    }

    /// <summary>Right-handed perspective with clip depth in [−1, 1].</summary>
    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Right-handed orthographic box with clip depth in [−1, 1].</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) =>
        new(
            2f / (right - left), 0, 0, 0,
            0, 2f / (top - bottom), 0, 0,
            0, 0, -2f / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    protected internal override void OnEnabled() => RenderWorld.For(Scene).Cameras.Add(this);

    protected internal override void OnDisabled() => RenderWorld.For(Scene).Cameras.Remove(this);
}
