using System.Numerics;
using OreExpress.Engine.Platform;
using OreExpress.Engine.Rendering.Gpu;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace OreExpress.Engine.Rendering;

/// <summary>
/// Draws a scene's <see cref="RenderWorld"/> with raylib: shadow cascades, then the lit pass into a target of
/// render size × render scale × supersampling, an optional opaque copy, and the scaled blit to the window.
/// Static renderers are merged per material and grid cell when the static set changes; moving ones are grouped
/// by mesh and material and drawn instanced; both are culled against the view (and each cascade's light box).
/// Needs a window (a GL context); call <see cref="Render"/> between BeginDrawing and EndDrawing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    // Texture units for the four shadow maps: above the twelve material maps raylib binds per draw.
    private const int ShadowSlot = 12;
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    // The depth pass ignores materials: every caster is filed under this one, so copies of a mesh in different
    // materials cast in a single instanced draw.
    private static readonly Material CasterKey = new("shadow caster");

    private readonly GpuCache cache = new();
    private readonly ShaderProgram lit;
    private readonly ShaderProgram litInstanced;
    private readonly ShaderProgram depth;
    private readonly ShaderProgram depthInstanced;
    private readonly ShaderProgram edgeFilter;
    private readonly DrawQueue mainQueue = new();
    private readonly TransparentQueue blendQueue = new();
    private readonly DrawQueue[] shadowQueues = [new(), new()];
    private readonly DrawQueue[] restingQueues = [new(), new()];
    private readonly DrawQueue[] joinerQueues = [new(), new()];
    private readonly DrawQueue[] bandQueues = [new(), new()];
    private readonly RestingCasters resting = new();
    private readonly MergedDraws merged = new();
    private readonly InstanceBuffers instances = new();
    private readonly CascadeFitter fitter = new();
    private readonly ShadowCascade?[] cascadeMaps = new ShadowCascade?[CascadeFitter.MaxCascades];
    private int staticBuild;
    private readonly List<Transform> batchRoots = [];
    private readonly Collector collector;
    private List<StaticBatch> staticBatches = [];

    // The lowest visible surface of the frame so far (shadows land on nothing lower), and how far it may move by the next.
    private float lowestSeen = float.PositiveInfinity;
    private const float ReceiverMargin = 1f;
    private int[] batchOrder = [];
    private float[] batchDistance = [];
    private RenderWorld? batchedWorld;
    private int batchedVersion = -1;
    private RenderTexture2D sceneTarget;
    private RenderTexture2D opaqueTarget;
    private long frame;
    private uint sampleQuery;
    private int queryPixels;
    private bool queryPending;
    private HeldPicture held;

    // What a paused frame's picture depends on: while it stays the same, the last picture is shown again.
    private readonly record struct HeldPicture(bool Valid, RenderWorld? World, int StaticVersion, int Moving, QualityPreset? Preset, float ShadowDistance, int Cascades, bool Filtered, bool OpaqueCopy, int Width, int Height, int WindowWidth, int WindowHeight, Matrix4x4 ViewProj, Mathematics.Color Clear, float LowDetailScreenSize, bool CullHiddenShadows);

    public SceneRenderer()
    {
        // Shadow maps are comparison textures where the GL entry points for that are at hand (see DepthTarget).
        var shadow = GlDirect.Available ? "#define COMPARE_SHADOW\n" : "";
        lit = new ShaderProgram("lit", ShaderSources.Compose(ShaderSources.Vertex, false), ShaderSources.Compose(ShaderSources.LitFragment, false, shadow), false);
        litInstanced = new ShaderProgram("lit instanced", ShaderSources.Compose(ShaderSources.Vertex, true), ShaderSources.Compose(ShaderSources.LitFragment, true, shadow), true);
        depth = new ShaderProgram("depth", ShaderSources.Compose(ShaderSources.DepthVertex, false), ShaderSources.Compose(ShaderSources.DepthFragment, false), false);
        depthInstanced = new ShaderProgram("depth instanced", ShaderSources.Compose(ShaderSources.DepthVertex, true), ShaderSources.Compose(ShaderSources.DepthFragment, true), true);
        edgeFilter = new ShaderProgram("edge filter", ShaderSources.Compose(ShaderSources.BlitVertex, false), ShaderSources.Compose(ShaderSources.EdgeFilterFragment, false), false);
        collector = new Collector(this);
    }

    public RenderStats Stats { get; } = new();

    /// <summary>
    /// Count the samples the scene pass shades, for <see cref="RenderStats.Overdraw"/> (figures only: the query is read
    /// in <see cref="AfterPresent"/>, once presenting has waited for the rasteriser anyway).
    /// </summary>
    public bool CountShadedSamples { get; set; }

    /// <summary>
    /// Lone copies of small meshes go into one draw per material, moved into world space on the CPU (see
    /// <see cref="MergedDraws"/>); off, each is its own draw call (to measure what merging saves).
    /// </summary>
    public bool MergeSmallCopies { get; set; } = true;

    /// <summary>
    /// Resting casters that join or leave patch the cached static shadow maps where they stand (see
    /// <see cref="CascadeBox.PlanStatic"/>); off, every change redraws the maps whole (to measure what patching saves).
    /// </summary>
    public bool PatchStaticShadows { get; set; } = true;

    /// <summary>
    /// A camera nearing the edge of a cascade's light box has the next box's static map drawn a band a frame while the
    /// old one is still read (see <see cref="CascadeBox.NextBand"/>); off, the map is redrawn whole in the frame the
    /// view leaves the box (to measure what spreading saves).
    /// </summary>
    public bool SpreadStaticRedraws { get; set; } = true;

    /// <summary>
    /// The share of the view's height below which a mesh's own low-detail copy is drawn (<see cref="LevelOfDetail"/>);
    /// 0 keeps every mesh's full detail in view (to measure what the coarse copies save).
    /// </summary>
    public float LowDetailScreenSize { get; set; } = LevelOfDetail.DefaultScreenSize;

    /// <summary>
    /// Leave out of the moving casters' map whatever casts a shadow that cannot fall inside the view
    /// (<see cref="ShadowReach"/>; off to measure what that saves).
    /// </summary>
    public bool CullHiddenShadows { get; set; } = true;

    /// <summary>
    /// Instanced draws take their matrix buffers from a pool kept across frames (see <see cref="InstanceBuffers"/>);
    /// off, raylib's own instanced draw makes a buffer per call (to measure what the pool saves).
    /// </summary>
    public bool PooledInstanceBuffers { get; set; } = true;

    /// <summary>Draw every renderer on its own, unbatched, uninstanced and unculled (to measure what batching saves).</summary>
    public bool PerObjectDrawing { get; set; }

    /// <summary>The last frame's opaque copy (when the active preset asks for it); id 0 otherwise.</summary>
    public Texture2D OpaqueTexture => opaqueTarget.Texture;

    /// <summary>Draws the scene filling a window of the given size.</summary>
    public void Render(Scene scene, int windowWidth, int windowHeight)
    {
        Stats.Reset();
        var world = scene.GetSystem<RenderWorld>();
        var camera = world?.MainCamera;
        if (world == null || camera == null || windowWidth <= 0 || windowHeight <= 0)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        var preset = scene.Rendering.Active;
        var (renderW, renderH) = RenderSize(scene.Rendering, windowWidth, windowHeight);
        var ss = !preset.Supersample ? 1f : preset.AntiAliasing switch { 4 => 2f, 2 => MathF.Sqrt(2f), _ => 1f };
        var filtered = preset.AntiAliasing > 1 && !preset.Supersample && edgeFilter.Valid;
        var targetW = Math.Clamp((int)MathF.Round(renderW * preset.RenderScale * ss), 1, 8192);
        var targetH = Math.Clamp((int)MathF.Round(renderH * preset.RenderScale * ss), 1, 8192);
        // A paused game draws into the target, so the picture can be held while nothing moves.
        var paused = scene.Clock.Paused;
        var direct = targetW == windowWidth && targetH == windowHeight && !preset.OpaqueCopy && !paused && !filtered;
        Stats.TargetWidth = targetW;
        Stats.TargetHeight = targetH;

        // The picture always has the window's shape, whatever size it is rendered at.
        var aspect = (float)windowWidth / windowHeight;
        var view = camera.ViewMatrix;
        var viewProj = view * camera.ProjectionMatrix(aspect);
        var key = new HeldPicture(true, world, world.StaticVersion, world.DynamicRenderers.Count, preset, preset.ShadowDistance, preset.ShadowCascades, filtered, preset.OpaqueCopy, targetW, targetH, windowWidth, windowHeight, viewProj, camera.ClearColor, LowDetailScreenSize, CullHiddenShadows);
        if (paused && held == key && sceneTarget.Id != 0)
        {
            // The pause menu and an unfocused paused window cost one blit a frame, not a scene.
            Stats.HeldFrame = true;
            Present(filtered, windowWidth, windowHeight);
            return;
        }
        held = paused ? key : default;
        // A held frame does not count: the GPU cache ages its entries by drawn frames.
        frame++;
        cache.Frame = frame;
        merged.BeginFrame();
        instances.BeginFrame();

        if (world != batchedWorld || world.StaticVersion != batchedVersion)
            RebuildStatic(world);

        var frustum = new Frustum(viewProj);
        var light = world.MainLight;
        var cascades = light != null && light.Shadows && preset.ShadowDistance > 0 ? preset.ShadowCascades : 0;
        var shadowDistance = MathF.Min(preset.ShadowDistance, camera.FarClip);
        if (cascades > 0)
        {
            resting.Update(world.DynamicRenderers, PerObjectDrawing);
            FitCascades(light!, camera, aspect, preset.ShadowMapResolution, cascades, shadowDistance);
        }

        var tanHalfFov = MathF.Tan(camera.FieldOfViewFor(aspect) * MathF.PI / 360f);
        var eye = camera.Transform.Position;
        // A shadow shows only on something drawn: nothing lower than last frame's lowest visible surface (less a
        // margin for what moved since) receives one; the first frame knows none and culls nothing by it.
        var receivers = float.IsPositiveInfinity(lowestSeen) ? float.NegativeInfinity : lowestSeen - ReceiverMargin;
        lowestSeen = float.PositiveInfinity;
        var lowest = MathF.Max(receivers, ShadowReach.LowestShadowedHeight(eye, shadowDistance, tanHalfFov, aspect));
        collector.SetLight(cascades > 0 ? light!.Direction : Vector3.Zero, lowest, CullHiddenShadows);
        Collect(world, frustum, cascades, eye, tanHalfFov);

        for (var c = 0; c < cascades; c++)
            DrawShadowPass(c);

        if (direct)
        {
            Raylib.ClearBackground(ToRl(camera.ClearColor));
        }
        else
        {
            EnsureTarget(ref sceneTarget, targetW, targetH);
            Raylib.BeginTextureMode(sceneTarget);
            Raylib.ClearBackground(ToRl(camera.ClearColor));
        }
        var query = CountShadedSamples && GlDirect.QueriesAvailable ? BeginSampleCount(targetW * targetH) : 0u;
        DrawLitPass(world, camera, viewProj, light, cascades, shadowDistance);
        if (query != 0)
        {
            Rlgl.DrawRenderBatchActive();
            GlDirect.EndSampleCount();
        }
        if (!direct)
        {
            Raylib.EndTextureMode();
            if (preset.OpaqueCopy)
            {
                EnsureTarget(ref opaqueTarget, targetW, targetH);
                Raylib.BeginTextureMode(opaqueTarget);
                Blit(sceneTarget.Texture, targetW, targetH);
                Raylib.EndTextureMode();
            }
            Present(filtered, windowWidth, windowHeight);
        }
        mainQueue.Trim();
        blendQueue.Release();
        shadowQueues[0].Trim();
        shadowQueues[1].Trim();
        // Resting casters are queued only in frames that change the static maps: trimming them counts those frames.
        if (Stats.StaticShadowRedraws + Stats.StaticShadowPatches + Stats.StaticShadowBands > 0)
        {
            bandQueues[0].Trim();
            bandQueues[1].Trim();
            restingQueues[0].Trim();
            restingQueues[1].Trim();
            joinerQueues[0].Trim();
            joinerQueues[1].Trim();
        }
        cache.Sweep();
    }

    private uint BeginSampleCount(int pixels)
    {
        if (sampleQuery == 0)
            sampleQuery = GlDirect.NewQuery();
        Rlgl.DrawRenderBatchActive();
        GlDirect.BeginSampleCount(sampleQuery);
        queryPixels = pixels;
        queryPending = true;
        return sampleQuery;
    }

    /// <summary>
    /// Called once the frame is presented: reads this frame's sample count, if one was asked for. Any read back from
    /// the driver waits for the GL calls queued before it (Mesa's threaded dispatch runs what is still queued on the
    /// calling thread), so it waits until presenting has drained the queue anyway.
    /// </summary>
    public void AfterPresent()
    {
        Stats.Overdraw = 0;
        if (!queryPending)
            return;
        queryPending = false;
        if (GlDirect.SampleCount(sampleQuery) is { } count && queryPixels > 0)
            Stats.Overdraw = count / (double)queryPixels;
    }

    /// <summary>The size the scene is laid out at before render scale: the settings' render size, or the window.</summary>
    public static (int Width, int Height) RenderSize(RenderSettings settings, int windowWidth, int windowHeight) =>
        settings.RenderWidth > 0 && settings.RenderHeight > 0 ? (settings.RenderWidth, settings.RenderHeight) : (windowWidth, windowHeight);

    // The scene's target onto the window, through the edge filter when the preset's anti-aliasing asks for it.
    private void Present(bool filtered, int w, int h)
    {
        if (!filtered)
        {
            Blit(sceneTarget.Texture, w, h);
            return;
        }
        var t = sceneTarget.Texture;
        // The filter's taps fall between texels.
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.BeginShaderMode(edgeFilter.Shader);
        edgeFilter.Set(edgeFilter.Loc("texel"), new Vector2(1f / t.Width, 1f / t.Height));
        Blit(t, w, h);
        Raylib.EndShaderMode();
        Stats.EdgeFiltered = true;
    }

    private void Blit(Texture2D source, int w, int h)
    {
        // Render textures are stored bottom-up: a negative source height flips them.
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Stats.DrawCalls++;
    }

    private static void EnsureTarget(ref RenderTexture2D target, int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h)
            return;
        if (target.Id != 0)
            Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    private void RebuildStatic(RenderWorld world)
    {
        foreach (var b in staticBatches)
            cache.Release(b.Mesh);
        staticBatches = PerObjectDrawing ? [] : StaticBatcher.Build(world.StaticRenderers);
        batchRoots.Clear();
        foreach (var b in staticBatches)
        {
            if (b.Root != null && !batchRoots.Contains(b.Root))
                batchRoots.Add(b.Root);
        }
        batchedWorld = world;
        batchedVersion = world.StaticVersion;
        staticBuild++;
        Stats.StaticBatches = staticBatches.Count;
    }

    private void FitCascades(DirectionalLight light, Camera camera, float aspect, int resolution, int cascades, float distance)
    {
        // The static maps go stale when the batches are rebuilt or a batch root moves.
        var stamp = staticBuild;
        foreach (var r in batchRoots)
            stamp = stamp * 31 + r.Version;
        // Renderers coming to rest, moving again or going only patch them (see CascadeBox.PlanStatic).
        if (!PatchStaticShadows)
            stamp = stamp * 31 + resting.Version;
        fitter.Fit(light, camera, aspect, resolution, cascades, distance, stamp, resting.Version);
        for (var c = 0; c < cascades; c++)
        {
            var box = fitter.Box(c)!;
            box.SpreadRedraws = SpreadStaticRedraws;
            if (cascadeMaps[c]?.Box != box)
            {
                cascadeMaps[c]?.Unload();
                cascadeMaps[c] = new ShadowCascade(box);
            }
            else if (box.Swapped)
            {
                cascadeMaps[c]!.TakeSpare();
            }
            cascadeMaps[c]!.PlanStatic(resting.Vacated, resting.Joined.Count > 0);
        }
    }

    private void Collect(RenderWorld world, in Frustum frustum, int cascades, Vector3 eye, float tanHalfFov)
    {
        mainQueue.Clear();
        blendQueue.Clear();
        shadowQueues[0].Clear();
        shadowQueues[1].Clear();
        restingQueues[0].Clear();
        restingQueues[1].Clear();
        joinerQueues[0].Clear();
        joinerQueues[1].Clear();
        bandQueues[0].Clear();
        bandQueues[1].Clear();
        for (var c = 0; c < cascades; c++)
            cascadeMaps[c]!.ClearMovingCells();
        collector.Begin(frustum, cascades, eye);
        var renderers = world.DynamicRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            r.WasVisible = false;
            if (mesh == null || r.Materials.Length == 0)
                continue;
            var m = r.Transform.LocalToWorld;
            var b = mesh.Bounds.Transform(m);
            var seen = false;
            var drawn = LevelOfDetail.Choose(r, b, eye, tanHalfFov, LowDetailScreenSize);
            var caster = r.CasterMesh!;
            var resting = !r.InStaticShadow || cascades == 0 ? Rest.Moving : r.RestJoinedNow ? Rest.Joined : Rest.Resting;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = r.MaterialFor(s)!;
                if (caster == drawn)
                {
                    seen |= collector.AddTo(drawn, Math.Min(s, drawn.SubMeshCount - 1), material, m, b, r.CastShadows, resting, r.ReceiveShadows);
                    continue;
                }
                seen |= collector.AddTo(drawn, Math.Min(s, drawn.SubMeshCount - 1), material, m, b, false, receiveShadows: r.ReceiveShadows);
                // A caster of one sub-mesh casts once, not once per material.
                if (r.CastShadows && s < caster.SubMeshCount)
                    collector.AddShadow(caster, s, material, m, b, resting);
            }
            r.WasVisible = seen;
            if (seen)
                lowestSeen = MathF.Min(lowestSeen, b.Min.Y);
        }
        if (PerObjectDrawing)
        {
            var statics = world.StaticRenderers;
            for (var i = 0; i < statics.Count; i++)
            {
                var r = statics[i];
                if (r.Mesh == null || r.Materials.Length == 0)
                    continue;
                var m = r.Transform.LocalToWorld;
                var b = r.Mesh.Bounds.Transform(m);
                for (var s = 0; s < r.Mesh.SubMeshCount; s++)
                    collector.AddTo(r.Mesh, s, r.MaterialFor(s)!, m, b, r.CastShadows, receiveShadows: r.ReceiveShadows);
            }
        }
        var sources = world.Sources;
        for (var i = 0; i < sources.Count; i++)
            sources[i].Collect(collector);
    }

    private void DrawShadowPass(int cascade)
    {
        var map = cascadeMaps[cascade]!;
        var before = Stats.DrawCalls;
        var trianglesBefore = Stats.Triangles;
        var vp = map.ViewProjection;
        depth.Set(depth.Loc("viewProj"), vp);
        depthInstanced.Set(depthInstanced.Loc("viewProj"), vp);
        var work = map.Work;
        if (work.Redraw)
        {
            BeginDepth(map.Static);
            DrawStaticCasters(map.Frustum);
            DrawQueue(restingQueues[cascade], depth, depthInstanced, false);
            EndDepth();
            Stats.StaticShadowRedraws++;
        }
        else if (work.Any)
        {
            // A patch: the texels resting casters left are cleared and drawn again, then the casters that just came
            // to rest are drawn in; the rest of the map keeps what it holds.
            Raylib.BeginTextureMode(map.Static.Target);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            if (work.Patch is { } rect)
                RedrawRect(rect, map.PatchFrustum, restingQueues[cascade]);
            DrawQueue(joinerQueues[cascade], depth, depthInstanced, false);
            EndDepth();
            Stats.StaticShadowPatches++;
        }
        if (map.BandDue && map.Box.NextBand is { } band)
        {
            // A band of the next box's map, drawn in that box's view while this box's map is still the one read.
            var next = map.Box.NextViewProjection;
            depth.Set(depth.Loc("viewProj"), next);
            depthInstanced.Set(depthInstanced.Loc("viewProj"), next);
            var rect = map.Box.BandRect(band);
            Raylib.BeginTextureMode(map.Spare.Target);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            RedrawRect(rect, map.BandFrustum, bandQueues[cascade]);
            EndDepth();
            map.Box.NextBandDrawn();
            Stats.StaticShadowBands++;
            depth.Set(depth.Loc("viewProj"), vp);
            depthInstanced.Set(depthInstanced.Loc("viewProj"), vp);
        }
        BeginDepth(map.Dynamic);
        DrawQueue(shadowQueues[cascade], depth, depthInstanced, false);
        EndDepth();
        Stats.ShadowDrawCalls += Stats.DrawCalls - before;
        Stats.ShadowTriangles += Stats.Triangles - trianglesBefore;

        // Clears a rectangle of the map being drawn and draws in it again the static batches and the resting
        // casters that fall in it; the rest of the map keeps what it holds.
        void RedrawRect(TexelRect rect, in Frustum f, DrawQueue resting)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(rect.X, rect.Y, rect.Width, rect.Height);
            Rlgl.ClearScreenBuffers();
            DrawStaticCasters(f);
            DrawQueue(resting, depth, depthInstanced, false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }

        void DrawStaticCasters(in Frustum f)
        {
            foreach (var b in staticBatches)
            {
                var m = b.Root?.LocalToWorld ?? Matrix4x4.Identity;
                if (b.CastShadows && b.Material.CastsShadow && f.Intersects(b.Root == null ? b.Bounds : b.Bounds.Transform(m)))
                    DrawSingle(depth, b.Mesh, 0, m);
            }
        }

        static void BeginDepth(DepthTarget target)
        {
            Raylib.BeginTextureMode(target.Target);
            Rlgl.ClearScreenBuffers();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }

        static void EndDepth()
        {
            Rlgl.DisableDepthTest();
            Raylib.EndTextureMode();
        }
    }

    private void DrawLitPass(RenderWorld world, Camera camera, Matrix4x4 viewProj, DirectionalLight? light, int cascades, float shadowDistance)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        // Opaque geometry: blending would only add a read of every covered pixel.
        Rlgl.DisableColorBlend();
        var env = world.Environment;
        var shadowRes = cascadeMaps[0]?.Resolution ?? 1;
        foreach (var p in (ReadOnlySpan<ShaderProgram>)[lit, litInstanced])
        {
            p.Set(p.Loc("viewProj"), viewProj);
            p.Set(p.Loc("camPos"), camera.Transform.Position);
            p.Set(p.Loc("lightDir"), light?.Direction ?? -Vector3.UnitY);
            var lc = light == null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            p.Set(p.Loc("lightColor"), lc);
            p.Set(p.Loc("ambient"), new Vector3(env.AmbientColor.R, env.AmbientColor.G, env.AmbientColor.B));
            p.Set(p.Loc("fogColor"), new Vector3(env.FogColor.R, env.FogColor.G, env.FogColor.B));
            p.Set(p.Loc("fogParams"), new Vector3(env.FogStart, env.FogEnd, env.FogEnabled ? 1f : 0f));
            p.Set(p.Loc("cascades"), cascades);
            p.Set(p.Loc("cascadeSplit"), CascadeFitter.Split(cascades, shadowDistance));
            p.Set(p.Loc("shadowDistance"), cascades > 0 ? shadowDistance : 0f);
            p.Set(p.Loc("shadowStrength"), light?.ShadowStrength ?? 0f);
            p.Set(p.Loc("shadowBias"), light?.ShadowBias ?? 0.002f);
            p.Set(p.Loc("shadowTexel"), new Vector2(1f / shadowRes, 1f / shadowRes));
            if (cascadeMaps[0] != null)
                p.Set(p.Loc("lightVP0"), cascadeMaps[0]!.ViewProjection);
            if (cascadeMaps[1] != null)
                p.Set(p.Loc("lightVP1"), cascadeMaps[1]!.ViewProjection);
            p.Set(p.Loc("staticShadow0"), ShadowSlot);
            p.Set(p.Loc("dynamicShadow0"), ShadowSlot + 1);
            p.Set(p.Loc("staticShadow1"), ShadowSlot + 2);
            p.Set(p.Loc("dynamicShadow1"), ShadowSlot + 3);
            if (cascades > 0)
                p.Set(p.Loc("movingCells0"), cascadeMaps[0]!.MovingCells);
            if (cascades > 1)
                p.Set(p.Loc("movingCells1"), cascadeMaps[1]!.MovingCells);
        }
        // These slots sit above the material maps raylib binds, so they stay bound for the whole pass.
        var none = Rlgl.GetTextureIdDefault();
        BindSlot(ShadowSlot, cascades > 0 ? cascadeMaps[0]!.Static.DepthTexture : none);
        BindSlot(ShadowSlot + 1, cascades > 0 ? cascadeMaps[0]!.Dynamic.DepthTexture : none);
        BindSlot(ShadowSlot + 2, cascades > 1 ? cascadeMaps[1]!.Static.DepthTexture : none);
        BindSlot(ShadowSlot + 3, cascades > 1 ? cascadeMaps[1]!.Dynamic.DepthTexture : none);
        Rlgl.ActiveTextureSlot(0);

        // The camera's view mirrors (see Camera.ViewMatrix), so front faces arrive clockwise.
        Rlgl.SetCullFace(CullFront);
        var frustum = collector.ViewFrustum;
        // Moving objects first, then the static batches nearest first: the ground under everything is shaded only
        // where nothing nearer already stands (the rasteriser skips fragments that fail the depth test).
        DrawQueue(mainQueue, lit, litInstanced, true);
        var eye = camera.Transform.Position;
        var opaque = 0;
        if (batchOrder.Length < staticBatches.Count)
        {
            batchOrder = new int[staticBatches.Count];
            batchDistance = new float[staticBatches.Count];
        }
        for (var i = 0; i < staticBatches.Count; i++)
        {
            var b = staticBatches[i];
            var model = b.Root?.LocalToWorld ?? Matrix4x4.Identity;
            var bounds = b.Root == null ? b.Bounds : b.Bounds.Transform(model);
            if (!frustum.Intersects(bounds))
            {
                Stats.CulledObjects += b.SourceCount;
                continue;
            }
            lowestSeen = MathF.Min(lowestSeen, bounds.Min.Y);
            if (b.Material.IsTransparent)
            {
                blendQueue.Add(b.Mesh, 0, b.Material, model, bounds, eye);
                continue;
            }
            batchOrder[opaque] = i;
            batchDistance[opaque++] = Vector3.DistanceSquared(bounds.ClosestPoint(eye), eye);
        }
        Array.Sort(batchDistance, batchOrder, 0, opaque);
        for (var k = 0; k < opaque; k++)
        {
            var b = staticBatches[batchOrder[k]];
            var model = b.Root?.LocalToWorld ?? Matrix4x4.Identity;
            Stats.VisibleObjects += b.SourceCount;
            ApplyMaterial(lit, b.Material, b.ReceiveShadows);
            SetDoubleSided(b.Material.DoubleSided);
            DrawSingle(lit, b.Mesh, 0, model);
            SetDoubleSided(false);
        }
        DrawBlended();

        for (var slot = ShadowSlot; slot < ShadowSlot + 4; slot++)
        {
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Blended surfaces after every opaque one, back to front, testing depth but not writing it, so a nearer
    /// transparent surface never hides a farther one drawn after it.
    /// </summary>
    private void DrawBlended()
    {
        if (blendQueue.Count == 0)
            return;
        blendQueue.Sort();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        // Colour blends by alpha; the target's own alpha stays 1, or the final blit would show through.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableDepthMask();
        for (var i = 0; i < blendQueue.Count;)
        {
            var n = blendQueue.Run(i, out var mesh, out var subMesh, out var material, out var transposed);
            Stats.VisibleObjects += n;
            Stats.BlendedObjects += n;
            var program = n == 1 || PerObjectDrawing ? lit : litInstanced;
            ApplyMaterial(program, material, true);
            SetDoubleSided(material.DoubleSided);
            if (program == lit)
            {
                for (var k = 0; k < n; k++)
                    DrawSingle(lit, mesh, subMesh, transposed[k], transposed: true);
            }
            else
            {
                DrawInstanced(litInstanced, mesh, subMesh, transposed, n);
            }
            SetDoubleSided(false);
            i += n;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
    }

    private void DrawQueue(DrawQueue queue, ShaderProgram single, ShaderProgram instanced, bool withMaterial)
    {
        var groups = queue.Groups;
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.Count == 0)
                continue;
            if (withMaterial)
                Stats.VisibleObjects += g.Count;
            if (g.Count == 1 && MergeSmallCopies && !PerObjectDrawing)
            {
                var parts = cache.Get(g.Mesh).Parts(g.SubMesh);
                if (MergedDraws.Fits(parts))
                {
                    merged.Add(g.Material, g.ReceiveShadows, parts[0], g.Transforms[0]);
                    continue;
                }
            }
            var program = g.Count == 1 || PerObjectDrawing ? single : instanced;
            if (withMaterial)
                ApplyMaterial(program, g.Material, g.ReceiveShadows);
            SetDoubleSided(g.Material.DoubleSided);
            if (program == single)
            {
                for (var k = 0; k < g.Count; k++)
                    DrawSingle(single, g.Mesh, g.SubMesh, g.Transforms[k], transposed: true);
            }
            else
            {
                DrawInstanced(instanced, g.Mesh, g.SubMesh, g.Transforms, g.Count);
            }
            SetDoubleSided(false);
        }
        DrawMerged(single, withMaterial);
    }

    // The lone small copies filed by DrawQueue, one draw per material (and per full stream).
    private void DrawMerged(ShaderProgram program, bool withMaterial)
    {
        foreach (var b in merged.Pending)
        {
            if (withMaterial)
                ApplyMaterial(program, b.Material, b.ReceiveShadows);
            SetDoubleSided(b.Material.DoubleSided);
            for (var start = 0; start < b.Count;)
            {
                var mesh = merged.Fill(b, start, !withMaterial, out start);
                Raylib.DrawMesh(mesh, program.Material, Matrix4x4.Identity);
                Stats.DrawCalls++;
                Stats.Triangles += mesh.TriangleCount;
            }
            SetDoubleSided(false);
        }
        merged.Clear();
    }

    private static void BindSlot(int slot, uint texture)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
    }

    private static void SetDoubleSided(bool on)
    {
        if (on)
            Rlgl.DisableBackfaceCulling();
        else
            Rlgl.EnableBackfaceCulling();
    }

    private void ApplyMaterial(ShaderProgram p, Material m, bool receiveShadows)
    {
        p.Set(p.Loc("baseColor"), m.Color.ToVector4());
        p.Set(p.Loc("emission"), new Vector3(m.EmissionColor.R, m.EmissionColor.G, m.EmissionColor.B));
        p.Set(p.Loc("receiveShadows"), receiveShadows ? 1f : 0f);
        p.Set(p.Loc("blended"), m.IsTransparent ? 1f : 0f);
        p.Set(p.Loc("textured"), m.Texture != null ? 1f : 0f);
        SetTexture(ref p.Material, m.Texture);
    }

    private unsafe void SetTexture(ref RlMaterial material, Texture? texture) =>
        material.Maps[0].Texture = texture == null
            ? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }
            : cache.Get(texture);

    private void DrawSingle(ShaderProgram p, Mesh mesh, int subMesh, in Matrix4x4 world, bool transposed = false)
    {
        var gpu = cache.Get(mesh);
        var m = transposed ? world : Matrix4x4.Transpose(world);
        foreach (var part in gpu.Parts(subMesh))
        {
            Raylib.DrawMesh(part, p.Material, m);
            Stats.DrawCalls++;
            Stats.Triangles += part.TriangleCount;
        }
    }

    private unsafe void DrawInstanced(ShaderProgram p, Mesh mesh, int subMesh, Matrix4x4[] transposed, int count)
    {
        var gpu = cache.Get(mesh);
        var texture = p.Material.Maps[0].Texture.Id;
        fixed (Matrix4x4* transforms = transposed)
        {
            foreach (var part in gpu.Parts(subMesh))
            {
                if (PooledInstanceBuffers)
                    instances.Draw(part, p.Shader, texture, transforms, count);
                else
                    Raylib.DrawMeshInstanced(part, p.Material, transforms, count);
                Stats.DrawCalls++;
                Stats.Triangles += part.TriangleCount * count;
            }
        }
    }

    private static Raylib_cs.Color ToRl(Mathematics.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        cache.Clear();
        foreach (var b in staticBatches)
            cache.Release(b.Mesh);
        foreach (var s in cascadeMaps)
            s?.Unload();
        if (sceneTarget.Id != 0)
            Raylib.UnloadRenderTexture(sceneTarget);
        if (opaqueTarget.Id != 0)
            Raylib.UnloadRenderTexture(opaqueTarget);
        merged.Unload();
        instances.Unload();
        lit.Unload();
        edgeFilter.Unload();
        litInstanced.Unload();
        depth.Unload();
        depthInstanced.Unload();
    }

    /// <summary>Where a renderer casts: into the moving casters' map, or the static map as a member or a new one.</summary>
    private enum Rest
    {
        Moving,
        Resting,
        Joined,
    }

    /// <summary>Culls each object against the view and the shadow cascades and files it into the matching queues.</summary>
    private sealed class Collector(SceneRenderer owner) : IDrawSink
    {
        private int cascades;
        private Vector3 eye;

        public Frustum ViewFrustum { get; private set; }

        private Vector3 lightDirection;
        private float lowestShadowed;
        private bool cullHiddenShadows;

        public void SetLight(Vector3 direction, float lowestY, bool cullHidden)
        {
            lightDirection = direction;
            lowestShadowed = lowestY;
            cullHiddenShadows = cullHidden;
        }

        public void Begin(in Frustum view, int cascadeCount, Vector3 eyePosition)
        {
            ViewFrustum = view;
            cascades = cascadeCount;
            eye = eyePosition;
        }

        public void Add(Mesh mesh, int subMesh, Material material, in Matrix4x4 world, in Bounds worldBounds, bool castShadows) =>
            AddTo(mesh, subMesh, material, world, worldBounds, castShadows);

        /// <summary>Files a copy into the shadow queues only (a renderer's separate caster mesh).</summary>
        public void AddShadow(Mesh mesh, int subMesh, Material material, in Matrix4x4 world, in Bounds bounds, Rest resting)
        {
            if (material.CastsShadow)
                AddCaster(mesh, subMesh, world, bounds, resting);
        }

        /// <summary>
        /// A resting caster goes into the static map, and only when that is redrawn or patched where it stands, or
        /// when it has just come to rest; a moving one into the moving casters' map, marking the cells its shadow
        /// may fall in.
        /// </summary>
        private void AddCaster(Mesh mesh, int subMesh, in Matrix4x4 world, in Bounds bounds, Rest resting)
        {
            if (resting == Rest.Moving && cullHiddenShadows && !owner.PerObjectDrawing && cascades > 0 &&
                !ShadowReach.MayShow(bounds, lightDirection, lowestShadowed, ViewFrustum))
            {
                owner.Stats.HiddenCasters++;
                return;
            }
            for (var c = 0; c < cascades; c++)
            {
                var map = owner.cascadeMaps[c]!;
                if (resting != Rest.Moving)
                {
                    if (map.BandDue && map.BandFrustum.Intersects(bounds))
                        owner.bandQueues[c].Add(mesh, subMesh, CasterKey, world);
                    var work = map.Work;
                    if (!work.Any || !map.Frustum.Intersects(bounds))
                        continue;
                    if (work.Redraw || (work.Patch != null && map.PatchFrustum.Intersects(bounds)))
                        owner.restingQueues[c].Add(mesh, subMesh, CasterKey, world);
                    if (work.DrawJoiners && resting == Rest.Joined)
                        owner.joinerQueues[c].Add(mesh, subMesh, CasterKey, world);
                }
                else if (owner.PerObjectDrawing || map.Frustum.Intersects(bounds))
                {
                    owner.shadowQueues[c].Add(mesh, subMesh, CasterKey, world);
                    map.MarkMoving(bounds);
                }
            }
        }

        public bool AddTo(Mesh mesh, int subMesh, Material material, in Matrix4x4 world, in Bounds bounds, bool castShadows, Rest resting = Rest.Moving, bool receiveShadows = true)
        {
            var all = owner.PerObjectDrawing;
            var visible = all || ViewFrustum.Intersects(bounds);
            if (!visible)
                owner.Stats.CulledObjects++;
            else if (material.IsTransparent)
                owner.blendQueue.Add(mesh, subMesh, material, world, bounds, eye);
            else
                owner.mainQueue.Add(mesh, subMesh, material, world, receiveShadows);
            if (castShadows && material.CastsShadow)
                AddCaster(mesh, subMesh, world, bounds, resting);
            return visible;
        }
    }
}
