using OreExpress.Engine.Diagnostics;
using Raylib_cs;

namespace OreExpress.Engine.Rendering.Gpu;

/// <summary>
/// A square depth-only framebuffer whose depth texture the lit shader samples: a comparison texture with bilinear
/// filtering where the platform's GL library gives us the call, so one lookup filters four texels.
/// </summary>
internal sealed class DepthTarget
{
    public DepthTarget(int resolution)
    {
        Resolution = resolution;
        var fbo = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(resolution, resolution, false);
        GlDirect.SetDepthComparison(depth, true);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
            Log.Error($"Renderer: the {resolution}² shadow framebuffer is incomplete; shadows may be missing");
        Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = resolution, Height = resolution, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = resolution, Height = resolution, Mipmaps = 1 },
        };
    }

    public int Resolution { get; }

    public RenderTexture2D Target { get; }

    public uint DepthTexture => Target.Depth.Id;

    // Unloading the framebuffer also deletes its depth attachment.
    public void Unload() => Rlgl.UnloadFramebuffer(Target.Id);
}
