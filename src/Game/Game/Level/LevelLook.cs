using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Game;

/// <summary>
/// A level's light and air: sky (the camera's clear colour and the fog), ambient light and sunlight. Applied when
/// the level is switched on, so each level of the sequence brings its own weather; the level files set the fields.
/// </summary>
public sealed class LevelLook : Component
{
    public Color sky = GameSetup.Sky;
    public float fogStart = 70f;
    public float fogEnd = 220f;
    public Color ambient = new(0.5f, 0.54f, 0.62f);
    public Color sun = new(1f, 0.96f, 0.9f);
    public float sunIntensity = 1.05f;

    protected override void OnEnabled()
    {
        var environment = RenderWorld.For(Scene).Environment;
        environment.FogColor = sky;
        environment.FogStart = fogStart;
        environment.FogEnd = fogEnd;
        environment.AmbientColor = ambient;
        foreach (var camera in Scene.FindComponents<Camera>())
            camera.ClearColor = sky;
        if (Scene.FindComponent<DirectionalLight>() is { } light)
        {
            light.Color = sun;
            light.Intensity = sunIntensity;
        }
    }
}
