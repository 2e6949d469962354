/*
 * Checks the camera's projection maths against its transform, then the frustum built from its
 * matrices. No frames are run: the matrices are read straight from freshly placed objects.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Rendering;

namespace OreExpress.Engine.Tests.Rendering;

public sealed class CameraTests
{
    [Fact]
    public void Screen_and_world_conversions_agree_with_the_transform()
    {
        var host = new HeadlessHost();
        var go = host.Scene.CreateObject("cam");
        go.Transform.Position = new Vector3(2f, 3f, -8f);
        go.Transform.LookAt(new Vector3(2f, 1f, 0f));
        var cam = go.AddComponent<Camera>();
        var t = go.Transform;

        // A point on the view axis must land in the middle of the 1280 by 720 screen, and Z
        // returns its distance along the view, here 10.
        var centre = cam.WorldToScreenPoint(t.Position + t.Forward * 10f, 1280, 720);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(t.Position + t.Forward * 10f + t.Right, 1280, 720).X > 640f, "right of the camera is right on screen");
        Assert.True(cam.WorldToScreenPoint(t.Position + t.Forward * 10f + t.Up, 1280, 720).Y > 360f, "up is up (origin bottom left)");

        var pixel = new Vector2(900f, 200f);
        var (origin, dir) = cam.ScreenPointToRay(pixel, 1280, 720);
        // Any point along the ray must project back to the pixel it came from; 25 units is just
        // one choice.
        var back = cam.WorldToScreenPoint(origin + dir * 25f, 1280, 720);
        Assert.Equal(pixel.X, back.X, 1);
        Assert.Equal(pixel.Y, back.Y, 1);
    }

    [Fact]
    public void Frustum_keeps_what_is_in_view_and_culls_the_rest()
    {
        var host = new HeadlessHost();
        var go = host.Scene.CreateObject("cam");
        var cam = go.AddComponent<Camera>();
        // View comes before projection because System.Numerics multiplies row vectors from the
        // left.
        var frustum = new Frustum(cam.ViewMatrix * cam.ProjectionMatrix(16f / 9f));

        Assert.True(frustum.Intersects(Bounds.FromCenterSize(new Vector3(0f, 0f, 10f), Vector3.One)));
        // The camera sits at the origin looking along +z. This box's centre is at the eye, but its
        // front part reaches into the view, so testing centres alone would fail.
        Assert.True(frustum.Intersects(Bounds.FromCenterSize(new Vector3(0f, 0f, 0f), Vector3.One)), "a box around the eye");
        Assert.False(frustum.Intersects(Bounds.FromCenterSize(new Vector3(0f, 0f, -10f), Vector3.One)), "behind");
        Assert.False(frustum.Intersects(Bounds.FromCenterSize(new Vector3(40f, 0f, 10f), Vector3.One)), "far to the side");
        Assert.False(frustum.Intersects(Bounds.FromCenterSize(new Vector3(0f, 0f, 900f), Vector3.One)), "beyond the far clip");
    }
}
