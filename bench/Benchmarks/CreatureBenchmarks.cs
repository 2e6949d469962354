using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Content;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Resources;
using OreExpress.Engine.UI;
using OreExpress.Game;
using OreExpress.MasterData;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Benchmarks;

/// <summary>
/// Creatures and gates on the nav mesh. <see cref="TwentyCreaturesChasing"/>: one headless frame of a field of
/// 80 × 80 with 36 rocks cut out, where 20 creatures chase a train that drives in circles (each re-plans every
/// half second; goal: 0 bytes per frame once warm). <see cref="GateOpensAndCloses"/>: the first level's mesh
/// re-cut after a gate's obstacle is switched off or on, as when a gate opens.
/// </summary>
[MemoryDiagnoser]
public class CreatureBenchmarks
{
    private HeadlessHost field = null!;
    private HeadlessHost level = null!;
    private NavObstacle gate = null!;
    private NavMesh levelMesh = null!;

    [GlobalSetup]
    public void Setup()
    {
        field = new HeadlessHost(frameDuration: 1f / 60f) { Scene = { RethrowExceptions = false } };
        var scene = field.Scene;
        TrainTemplates.Register(scene.Templates);
        GatesAndCreatures.Compose(scene, UiFactory.CreateCanvas(scene, "Hud"));
        var holes = new List<Vector3[]>();
        for (var x = 0; x < 6; x++)
        {
            for (var z = 0; z < 6; z++)
            {
                var c = new Vector3(-30 + x * 12, 0, -30 + z * 12);
                holes.Add([c + new Vector3(-1.5f, 0, -1.5f), c + new Vector3(1.5f, 0, -1.5f), c + new Vector3(1.5f, 0, 1.5f), c + new Vector3(-1.5f, 0, 1.5f)]);
            }
        }
        Vector3[] outer = [new(-40, 0, -40), new(40, 0, -40), new(40, 0, 40), new(-40, 0, 40)];
        scene.CreateObject("Ground").AddComponent<LevelNavigation>(n => n.polygons = [new NavPolygon(outer, [.. holes])]);
        var train = scene.Spawn(TemplateNames.Train, null, g => g.Transform.Position = new Vector3(0, 0, -6));
        var player = train.GetComponent<Player>()!;
        player.maxSpeed = 8f;
        player.acceleration = 4f;
        train.AddComponent<CircleDriver>(d => d.player = player);
        var random = new GameRandom(20);
        for (var i = 0; i < 20; i++)
        {
            var template = i % 3 == 0 ? TemplateNames.Frog : i % 3 == 1 ? TemplateNames.Piglet : TemplateNames.Bear;
            scene.Spawn(template, null, g =>
            {
                g.Transform.Position = new Vector3(random.Range(-34f, 34f), 0, random.Range(-34f, 34f));
                g.GetComponent<LockedObject>()!.unlockSpeed = 20f;
                // Everyone is in range all the time, so every creature steers.
                g.GetComponent<SphereCollider>()!.Radius = 120f;
            });
        }
        field.RunFor(10f);
        Console.WriteLine($"// chasing: {scene.FindComponents<Enemy>().Count(e => e.currentState == Enemy.State.MoveToPlayer)} of 20");

        level = new HeadlessHost(frameDuration: 1f / 60f) { Scene = { RethrowExceptions = false } };
        GameSetup.Compose(level.Scene, GameMasterData.Load(ResourceStore.Default), new ServiceSettings(), new GameOptions());
        level.RunFor(3f);
        levelMesh = NavMeshSystem.For(level.Scene).Mesh!;
        gate = level.Scene.FindComponents<SpeedGate>()[0].GetComponent<NavObstacle>()!;
        // Switched back on, the gate carves at once rather than after standing still a while (no frames run here).
        gate.CarveOnlyStationary = false;
        Console.WriteLine($"// first level: {levelMesh.TriangleCount} triangles, {NavMeshSystem.For(level.Scene).Obstacles.Count} obstacles");
    }

    [Benchmark]
    public void TwentyCreaturesChasing() => field.Step();

    [Benchmark]
    public bool GateOpensAndCloses()
    {
        gate.Enabled = !gate.Enabled;
        // The first query after a change re-cuts the mesh.
        return levelMesh.SamplePosition(Vector3.Zero, out _, 1f);
    }

    private sealed class CircleDriver : Component
    {
        public Player? player;
        private float angle;

        protected override void OnPhysicsStep(float dt)
        {
            angle += dt * 0.6f;
            player?.Move(MathF.Cos(angle), MathF.Sin(angle));
        }
    }
}
