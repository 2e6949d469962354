/*
 * Checks that a ColliderEventDispatcher relays volume entries and contact starts only for objects
 * its tag filter admits. Block builds a trigger volume and a solid wall, each with its own
 * dispatcher, and Mover builds two kinematic boxes that are moved by hand, one physics step at a
 * time. Both dispatchers write to one shared list, which is compared with the expected names once
 * the run is over.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Physics;

namespace OreExpress.Game.Tests.World;

public sealed class RelayTests
{
    [Theory]
    [InlineData("", new[] { "enter:Player", "enter:Crate", "begin:Player", "begin:Crate" })]
    [InlineData("Player", new[] { "enter:Player", "begin:Player" })]
    public void The_tag_filter_passes_only_notifications_from_objects_with_that_tag(string filter, string[] expected)
    {
        var host = new HeadlessHost(frameDuration: 0.02f);
        var heard = new List<string>();
        var volume = Block(host, "Volume", new Vector3(0, 0, 0), trigger: true);
        var relay = volume.AddComponent<ColliderEventDispatcher>(d => d.tagFilter = filter);
        relay.onVolumeEnter.Add(c => heard.Add("enter:" + c.Name));
        var wall = Block(host, "Wall", new Vector3(0, 0, 10), trigger: false);
        var wallRelay = wall.AddComponent<ColliderEventDispatcher>(d => d.tagFilter = filter);
        wallRelay.onContactBegin.Add(c => heard.Add("begin:" + c.GameObject.Name));

        // Two movers pass through the volume and stop against the wall, the tagged one first.
        var player = Mover(host, "Player", -3f, tag: "Player");
        var crate = Mover(host, "Crate", 3f, tag: "Untagged");
        for (var i = 0; i < 120; i++)
        {
            // Targets move for 60 steps and then hold for 60. The player starts at z = -4 and the
            // crate at z = -8, so the player reaches the volume sooner; both get to z = 8.6
            // together at i = 60, just short of the wall's face at z = 9.
            var t = i < 60 ? i / 60f : 1f;
            player.MovePosition(new Vector3(-3f, 0, -4 + t * 12.6f));
            crate.MovePosition(new Vector3(3f, 0, -8 + t * 16.6f));
            host.Step();
        }

        // Entries are listed before contacts, so how the two kinds interleave is not tested, but
        // the order of movers within each kind is.
        Assert.Equal(expected, heard.Where(h => h.StartsWith("enter", StringComparison.Ordinal)).Concat(heard.Where(h => h.StartsWith("begin", StringComparison.Ordinal))));
        Assert.Same(volume.GetComponent<Collider>(), relay.Collider);
    }

    private static GameObject Block(HeadlessHost host, string name, Vector3 position, bool trigger)
    {
        var go = host.Scene.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(20, 2, 2);
            b.IsTrigger = trigger;
        });
        return go;
    }

    private static RigidBody Mover(HeadlessHost host, string name, float x, string tag)
    {
        var go = host.Scene.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = new Vector3(x, 0, -8);
        go.AddComponent<BoxCollider>();
        return go.AddComponent<RigidBody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
        });
    }
}
