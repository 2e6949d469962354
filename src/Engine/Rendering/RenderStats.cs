namespace OreExpress.Engine.Rendering;

/// <summary>What the last frame cost the renderer; the dev overlay shows it.</summary>
public sealed class RenderStats
{
    /// <summary>All draw calls of the frame: shadow passes, scene, copies and the final blit.</summary>
    public int DrawCalls { get; internal set; }

    public int ShadowDrawCalls { get; internal set; }

    public int Triangles { get; internal set; }

    /// <summary>Of <see cref="Triangles"/>, those drawn into the shadow maps (static redraws included).</summary>
    public int ShadowTriangles { get; internal set; }

    /// <summary>Times the cached static shadow maps were redrawn whole this frame (0 while the light box holds).</summary>
    public int StaticShadowRedraws { get; internal set; }

    /// <summary>Times they were patched instead: redrawn only where resting casters left, and the new ones drawn in.</summary>
    public int StaticShadowPatches { get; internal set; }

    /// <summary>Bands of a next light box's static map drawn this frame (a redraw spread over frames).</summary>
    public int StaticShadowBands { get; internal set; }

    /// <summary>Objects drawn (each instance and each merged source counts once).</summary>
    public int VisibleObjects { get; internal set; }

    public int CulledObjects { get; internal set; }

    /// <summary>Moving casters left out of the shadow passes: their shadow could not fall inside the view.</summary>
    public int HiddenCasters { get; internal set; }

    /// <summary>Of the visible objects, those drawn in the blended pass.</summary>
    public int BlendedObjects { get; internal set; }

    public int StaticBatches { get; internal set; }

    /// <summary>
    /// Samples the scene pass wrote (they passed the depth test and were shaded) divided by the target's pixels, from
    /// the frame just presented; 0 unless <see cref="SceneRenderer.CountShadedSamples"/> is on.
    /// </summary>
    public double Overdraw { get; internal set; }

    /// <summary>Size of the 3D target (after render size, render scale and supersampling).</summary>
    public int TargetWidth { get; internal set; }

    public int TargetHeight { get; internal set; }

    /// <summary>The frame showed the last picture again (the game is paused and nothing it shows changed).</summary>
    public bool HeldFrame { get; internal set; }

    /// <summary>The picture went through the edge filter (anti-aliasing without supersampling).</summary>
    public bool EdgeFiltered { get; internal set; }

    internal void Reset()
    {
        HeldFrame = false;
        EdgeFiltered = false;
        DrawCalls = 0;
        ShadowDrawCalls = 0;
        StaticShadowRedraws = 0;
        StaticShadowPatches = 0;
        StaticShadowBands = 0;
        Triangles = 0;
        ShadowTriangles = 0;
        VisibleObjects = 0;
        CulledObjects = 0;
        HiddenCasters = 0;
        BlendedObjects = 0;
    }

    public override string ToString() =>
        $"draws {DrawCalls} (shadow {ShadowDrawCalls}), tris {Triangles} (shadow {ShadowTriangles}), visible {VisibleObjects}, culled {CulledObjects}, blended {BlendedObjects}, batches {StaticBatches}, target {TargetWidth}x{TargetHeight}";
}
