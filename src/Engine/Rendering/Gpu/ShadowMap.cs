using System.Numerics;
using OreExpress.Engine.Diagnostics;
using Raylib_cs;

namespace OreExpress.Engine.Rendering.Gpu;

/// <summary>A depth-only framebuffer the light's view is drawn into, and the fitting of that view to a camera range.</summary>
internal sealed class ShadowMap
{
    /// <summary>World units behind the fitted sphere still caught as casters (tall things outside the view).</summary>
    private const float CasterMargin = 40f;

    public ShadowMap(int resolution)
    {
        Resolution = resolution;
        var fbo = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(resolution, resolution, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
            Log.Error($"Renderer: the {resolution}² shadow framebuffer is incomplete; shadows may be missing");
        Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = resolution, Height = resolution, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = resolution, Height = resolution, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    public int Resolution { get; }

    public RenderTexture2D Target { get; }

    public uint DepthTexture => Target.Depth.Id;

    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>Fits an orthographic light view around the camera's view between two distances.</summary>
    public void Fit(Vector3 lightDir, Vector3 camPos, Quaternion camRot, float fovY, float aspect, float from, float to)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, camRot);
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var t = MathF.Tan(fovY * 0.5f);
        Span<Vector3> corners = stackalloc Vector3[8];
        var i = 0;
        foreach (var d in (ReadOnlySpan<float>)[from, to])
        {
            var h = d * t;
            var w = h * aspect;
            var c = camPos + fwd * d;
            corners[i++] = c + up * h + right * w;
            corners[i++] = c + up * h - right * w;
            corners[i++] = c - up * h + right * w;
            corners[i++] = c - up * h - right * w;
        }
        var centre = Vector3.Zero;
        foreach (var c in corners)
            centre += c;
        centre /= 8f;
        var radius = 0f;
        foreach (var c in corners)
            radius = MathF.Max(radius, Vector3.Distance(c, centre));
        radius = MathF.Ceiling(radius);

        var lightUp = MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rot = Matrix4x4.CreateLookAt(Vector3.Zero, lightDir, lightUp);
        var ls = Vector3.Transform(centre, rot);
        // Move the box in whole texels so shadow edges do not crawl as the camera moves.
        var texel = 2f * radius / Resolution;
        ls.X = MathF.Floor(ls.X / texel) * texel;
        ls.Y = MathF.Floor(ls.Y / texel) * texel;
        var near = -ls.Z - radius - CasterMargin;
        var far = -ls.Z + radius;
        ViewProjection = rot * Camera.Orthographic(ls.X - radius, ls.X + radius, ls.Y - radius, ls.Y + radius, near, far);
    }

    public void Unload()
    {
        // Unloading the framebuffer also deletes its depth attachment.
        Rlgl.UnloadFramebuffer(Target.Id);
    }
}
