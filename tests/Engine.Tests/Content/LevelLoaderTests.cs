/*
 * Tests the way from level JSON to live objects: LevelLoader.Parse reads the text, ToTemplate
 * turns the result into a template, and Scene.Spawn builds it. The small component types declared
 * here give the files fields, references and events to set, along with members that must be
 * refused. NewHost registers the templates that the JSON names, so a name outside that set counts
 * as unknown. Valid levels are checked on the spawned objects, and broken ones by the text of the
 * LevelFileException. Verify is tested separately, as the check that refuses unplayable levels and
 * leaves the scene empty.
 */
using System.Numerics;
using OreExpress.Engine.Content;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Tests.Content;

public sealed class LevelLoaderTests
{
    public enum Kind
    {
        Plain,
        Gold,
    }

    /// <summary>
    /// Target for field overrides. The public fields cover a number, an enum and a colour, while
    /// the other members differ in access so that the malformed cases can check the message for
    /// each.
    /// </summary>
    public sealed class Gate : Component
    {
        public float unlockSpeed = 5f;
        public Kind kind;
        public Color tint = Color.White;
        /// <summary>
        /// Copy of unlockSpeed taken in OnCreated. It holds 5 if creation ran before the override
        /// and the file's value if it ran after, which is how the order is tested.
        /// </summary>
        public float seenAtCreation;
        // Run-time state a level file may not set, beside a read-only view and a privately set property.
        internal float openTimer;
        private int knocks;

        /// <summary>
        /// Has no setter, so "Gate.Knocks" is refused as not settable, while "Gate.knocks" reaches
        /// the private field and is refused as not public.
        /// </summary>
        public int Knocks => knocks;

        /// <summary>
        /// Readable from outside but with a private setter, which a level file may not use either.
        /// </summary>
        public float Opened { get; private set; }

        protected override void OnCreated() => seenAtCreation = unlockSpeed;

        public void Knock()
        {
            knocks++;
            openTimer = 1f;
            Opened = openTimer;
        }
    }

    /// <summary>
    /// Holds references to other objects. The JSON names objects by id, and the loader must turn
    /// each into the type of the member: a Gate component for targets, a Transform for anchor.
    /// </summary>
    public sealed class Hub : Component
    {
        public List<Gate> targets = [];
        public Transform? anchor;
    }

    /// <summary>
    /// Source of events. onRing can be wired from a level, whereas onCrack is internal and is
    /// reported as if no such event list existed.
    /// </summary>
    public sealed class Bell : Component
    {
        public EventList<string> onRing = new();
        internal EventList<string> onCrack = new();
    }

    /// <summary>
    /// Receiver for event wirings. Its methods cover the signatures a string event can meet: Hear
    /// takes the string, Ping takes nothing, and Count takes an int and so must be refused.
    /// </summary>
    public sealed class Listener : Component
    {
        /// <summary>
        /// Lines start with the object's name, so a test can tell which listener was called.
        /// </summary>
        public List<string> heard = [];

        public void Hear(string text) => heard.Add(Name + ":" + text);

        public void Ping() => heard.Add(Name + ":ping");

        public void Count(int n) => heard.Add(Name + n);
    }

    /// <summary>
    /// A template is a delegate that fills in a new root object. Those here add a single component,
    /// except "Empty", which adds none. "Dragon" is left out on purpose: the tests use it as the
    /// unknown name.
    /// </summary>
    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        host.Scene.Templates.Add("Bell", root => root.AddComponent<Bell>());
        host.Scene.Templates.Add("Listener", root => root.AddComponent<Listener>());
        host.Scene.Templates.Add("Gate", root => root.AddComponent<Gate>());
        host.Scene.Templates.Add("Hub", root => root.AddComponent<Hub>());
        host.Scene.Templates.Add("Empty", _ => { });
        return host;
    }

    [Fact]
    public void Objects_are_posed_overridden_and_linked_before_their_components_are_created()
    {
        // The hub comes first yet refers to g1 and g2, so references have to be resolved after all
        // objects exist. It lists g2 before g1, so the order of targets must come from the field
        // and not from the order of objects.
        const string json = """
        {
          "name": "Test Island",
          "objects": [
            { "id": "hub", "template": "Hub", "fields": { "Hub.targets": [{ "ref": "g2" }, { "ref": "g1" }], "Hub.anchor": { "ref": "g1" } } },
            { "id": "g1", "template": "Gate", "position": [1, 2, 3], "rotation": [0, 90, 0],
              "fields": { "Gate.unlockSpeed": 12.5, "Gate.kind": "Gold", "Gate.tint": "#FF000080" } },
            { "id": "g2", "template": "Gate", "parent": "g1", "name": "Inner", "active": false }
          ],
          "walkable": [ { "outer": [[0,0,0],[10,0,0],[10,0,10]] } ]
        }
        """;
        var host = NewHost();
        var level = LevelLoader.Parse("test.json", json);
        var root = host.Scene.Spawn(LevelLoader.ToTemplate("test.json", level));

        var hub = root.GetComponentInChildren<Hub>()!;
        // Child 0 is the hub and child 1 is g1; g2 hangs below g1 and is not a direct child of the
        // root.
        var g1 = root.Transform.GetChild(1).GameObject.GetComponent<Gate>()!;
        // 12.5 and not the default 5 shows that the field was set before OnCreated ran.
        Assert.Equal(12.5f, g1.seenAtCreation);
        Assert.Equal(Kind.Gold, g1.kind);
        // The last two hex digits of "#FF000080" are alpha: 0x80 is 128, so 128 / 255.
        Assert.Equal(128 / 255f, g1.tint.A, 3);
        Assert.Equal(new Vector3(1, 2, 3), g1.Transform.Position);
        // A turn of 90 degrees about Y points the forward axis along +X.
        Assert.Equal(Vector3.UnitX.X, g1.Transform.Forward.X, 4);
        Assert.Equal("Inner", hub.targets[0].Name);
        Assert.False(hub.targets[0].GameObject.ActiveSelf);
        Assert.Same(g1, hub.targets[1]);
        Assert.Same(g1.Transform, hub.anchor);
        Assert.Equal("Test Island", root.Name);
        Assert.Single(level.Walkable);
    }

    [Fact]
    public void The_root_gets_its_template_and_fields_and_references_may_name_a_descendant()
    {
        // The reference goes to "g" and then by path to its child "Inner", which has no id of its
        // own. The hub sits on the root, so this also covers the root's own template and fields.
        const string json = """
        {
          "root": { "template": "Hub", "fields": { "Hub.anchor": { "ref": "g", "path": "Inner" } } },
          "objects": [
            { "id": "g", "template": "Gate" },
            { "template": "Empty", "parent": "g", "name": "Inner" }
          ]
        }
        """;
        var host = NewHost();
        var root = host.Scene.Spawn(LevelLoader.ToTemplate("rooted.json", LevelLoader.Parse("rooted.json", json)));
        var hub = root.GetComponent<Hub>()!;
        Assert.Equal("Inner", hub.anchor!.GameObject.Name);
        Assert.True(hub.IsCreated);
    }

    [Fact]
    public void Event_wirings_call_the_named_methods_in_order_and_skip_a_destroyed_listener()
    {
        // The three wirings use the accepted spellings: a bare event name, one qualified by
        // component type, and a target with its component named. The id "root" reaches the level's
        // root without being declared in the file.
        const string json = """
        {
          "root": { "template": "Listener" },
          "objects": [
            { "id": "a", "template": "Listener", "name": "A" },
            { "template": "Listener", "parent": "a", "name": "Inner" },
            { "id": "bell", "template": "Bell", "events": [
              { "on": "onRing", "call": { "ref": "a" }, "method": "Hear" },
              { "on": "Bell.onRing", "call": { "ref": "a", "path": "Inner" }, "method": "Ping" },
              { "on": "onRing", "call": { "ref": "root" }, "method": "Hear", "component": "Listener" }
            ] }
          ]
        }
        """;
        var host = NewHost();
        var root = host.Scene.Spawn(LevelLoader.ToTemplate("wired.json", LevelLoader.Parse("wired.json", json)));
        var bell = root.GetComponentInChildren<Bell>()!;
        var rootListener = root.GetComponent<Listener>()!;
        var a = root.Transform.GetChild(0).GameObject.GetComponent<Listener>()!;

        bell.onRing.Invoke("ding");
        // Ping is wired to a string event but takes no argument, so Inner records ":ping" and not
        // the text.
        Assert.Equal(["A:ding", "Inner:ping"], a.heard.Concat(a.Transform.GetChild(0).GameObject.GetComponent<Listener>()!.heard));
        Assert.Equal([root.Name + ":ding"], rootListener.heard);

        // Destroying A takes its child Inner with it, so two of the three wired listeners are gone
        // before the second ring.
        host.Scene.DestroyNow(a.GameObject);
        bell.onRing.Invoke("dong");
        // One line per ring: the root's wiring comes last and must still be reached past the two
        // dead ones.
        Assert.Equal(2, rootListener.heard.Count);
        // Dead listeners are skipped when invoked but stay in the list, so the count is still 3.
        Assert.Equal(3, bell.onRing.Count);
    }

    /// <summary>
    /// Each case pairs a broken file with a part of the message it must produce. Positions in
    /// messages count from 1: "object 2 is null" is the second entry. An object with an id is named
    /// by it. 1e38 still fits a float, so it is the loader's own bound on coordinates that refuses
    /// it, while 1e39 is beyond the range of a float and fails as a Single. A parent must be an
    /// object listed earlier, unlike a reference, which may point forward.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [ { \"template\": \"Gate\" }, ] ", "not valid JSON")]
    [InlineData("{ \"objects\": [ { \"id\": \"b\", \"template\": \"Bell\", \"events\": [ { \"on\": \"onRing\", \"call\": { \"ref\": \"b\" } } ] } ] }", "object \"b\": event wiring 1 names no method")]
    [InlineData("{ \"objects\": [ { \"id\": \"b\", \"template\": \"Bell\", \"events\": [ { \"on\": \"onRing\", \"method\": \"Hear\" } ] } ] }", "object \"b\": event wiring 1 names no target")]
    [InlineData("{ \"objects\": [ { \"id\": \"b\", \"template\": \"Bell\", \"events\": [ { \"on\": \"onKnock\", \"call\": { \"ref\": \"b\" }, \"method\": \"Hear\" } ] } ] }", "object \"b\": event wiring 1 (\"onKnock\"): no component on \"Bell\" has an event list \"onKnock\"")]
    [InlineData("{ \"objects\": [ { \"template\": \"Listener\", \"id\": \"l\" }, { \"id\": \"b\", \"template\": \"Bell\", \"events\": [ { \"on\": \"onRing\", \"call\": { \"ref\": \"l\" }, \"method\": \"Count\" } ] } ] }", "has a public void method Count(String) or Count()")]
    [InlineData("{ \"objects\": [ { \"id\": \"b\", \"template\": \"Bell\", \"events\": [ { \"on\": \"onRing\", \"call\": { \"ref\": \"ghost\" }, \"method\": \"Hear\" } ] } ] }", "no object with id \"ghost\"")]
    [InlineData("{ \"objects\": [ { \"template\": \"Dragon\" } ] }", "unknown template \"Dragon\"")]
    [InlineData("{ \"objects\": [ { \"template\": \"Gate\", \"fields\": { \"Gate.speed\": 1 } } ] }", "no field or settable property \"speed\"")]
    [InlineData("{ \"objects\": [ { \"id\": \"g\", \"template\": \"Gate\", \"fields\": { \"Gate.openTimer\": 1 } } ] }", "object \"g\": \"Gate.openTimer\": Gate.openTimer is not public")]
    [InlineData("{ \"objects\": [ { \"id\": \"g\", \"template\": \"Gate\", \"fields\": { \"Gate.knocks\": 1 } } ] }", "object \"g\": \"Gate.knocks\": Gate.knocks is not public")]
    [InlineData("{ \"objects\": [ { \"id\": \"g\", \"template\": \"Gate\", \"fields\": { \"Gate.Knocks\": 1 } } ] }", "object \"g\": \"Gate.Knocks\": Gate.Knocks is not public or not settable")]
    [InlineData("{ \"objects\": [ { \"id\": \"g\", \"template\": \"Gate\", \"fields\": { \"Gate.Opened\": 1 } } ] }", "object \"g\": \"Gate.Opened\": Gate.Opened is not public or not settable")]
    [InlineData("{ \"objects\": [ { \"id\": \"b\", \"template\": \"Bell\", \"events\": [ { \"on\": \"onCrack\", \"call\": { \"ref\": \"b\" }, \"method\": \"Hear\" } ] } ] }", "object \"b\": event wiring 1 (\"onCrack\"): no component on \"Bell\" has an event list \"onCrack\"")]
    [InlineData("{ \"objects\": [ { \"template\": \"Gate\", \"fields\": { \"Gate.unlockSpeed\": \"fast\" } } ] }", "cannot read \"fast\" as Single")]
    [InlineData("{ \"objects\": [ { \"template\": \"Hub\", \"fields\": { \"Hub.anchor\": { \"ref\": \"nowhere\" } } } ] }", "no object with id \"nowhere\"")]
    [InlineData("{ \"objects\": [ { \"template\": \"Gate\", \"position\": [1, 2] } ] }", "position that is not 3 finite numbers")]
    [InlineData("{ \"objects\": [ { \"template\": \"Gate\", \"parent\": \"later\" } ] }", "not an earlier object's id")]
    [InlineData("{ \"walkable\": [ { \"outer\": [[0,0,0],[1,0,0]] } ] }", "fewer than 3 points")]
    [InlineData("{ \"walkable\": null }", "\"walkable\" is null")]
    [InlineData("{ \"objects\": null }", "\"objects\" is null")]
    [InlineData("{ \"objects\": [ { \"template\": \"Gate\" }, null ] }", "object 2 is null")]
    [InlineData("{ \"objects\": [ { \"template\": \"Gate\", \"fields\": null } ] }", "\"fields\": null")]
    [InlineData("{ \"root\": { \"template\": \"Gate\", \"fields\": null } }", "the root has \"fields\": null")]
    [InlineData("{ \"walkable\": [ null ] }", "walkable polygon 1 is null")]
    [InlineData("{ \"walkable\": [ { \"outer\": [[0,0,0],[1,0,0],[0,0,1]], \"holes\": null } ] }", "a null where a list of points")]
    [InlineData("{ \"walkable\": [ { \"outer\": [[0,0,0],[1,0,0],[0,0,1]], \"holes\": [null] } ] }", "a null where a list of points")]
    [InlineData("{ \"walkable\": [ { \"outer\": null } ] }", "a null where a list of points")]
    [InlineData("{ \"walkable\": [ { \"outer\": [[0,0,0],null,[0,0,1]] } ] }", "a point that is not 3 finite numbers")]
    [InlineData("{ \"walkable\": [ { \"outer\": [[0,0,0],[1e38,0,0],[0,0,1]] } ] }", "a point that is not 3 finite numbers within")]
    [InlineData("{ \"objects\": [ { \"template\": \"Gate\", \"position\": [1e38, 0, 0] } ] }", "position that is not 3 finite numbers within")]
    [InlineData("{ \"objects\": [ { \"template\": \"Gate\", \"scale\": [1, -1e30, 1] } ] }", "scale that is not 3 finite numbers within")]
    [InlineData("{ \"objects\": [ { \"template\": \"Gate\", \"fields\": { \"Gate.unlockSpeed\": 1e39 } } ] }", "as Single")]
    [InlineData("{ \"objects\": [ { \"template\": \"Gate\", \"fields\": { \"Gate.unlockSpeed\": null } } ] }", "cannot read null as Single")]
    public void A_malformed_level_names_the_file_and_the_problem_and_leaves_nothing_behind(string json, string problem)
    {
        var host = NewHost();
        // Parsing and spawning share one check because a problem may surface in either; the test
        // only requires the same exception type and message form.
        var e = Assert.Throws<LevelFileException>(() =>
        {
            var level = LevelLoader.Parse("broken.json", json);
            host.Scene.Spawn(LevelLoader.ToTemplate("broken.json", level));
        });
        Assert.StartsWith("Level file broken.json: ", e.Message);
        Assert.Contains(problem, e.Message);
        // A failed build must not leave its temporary root in the scene.
        Assert.DoesNotContain(host.Scene.Roots, r => r.Name == "__level_build__");
    }

    // What parses but cannot be played is refused at start, before anything is left in the scene.
    [Theory]
    [InlineData("{ \"objects\": [ { \"template\": \"Dragon\" } ], \"walkable\": [WALK] }", "unknown template \"Dragon\"")]
    [InlineData("{ \"objects\": [ { \"template\": \"Hub\", \"fields\": { \"Hub.anchor\": { \"ref\": \"nowhere\" } } } ], \"walkable\": [WALK] }", "no object with id \"nowhere\"")]
    [InlineData("{ \"objects\": [ { \"template\": \"Gate\", \"fields\": { \"Gate.kind\": \"Silver\" } } ], \"walkable\": [WALK] }", "cannot read \"Silver\" as Kind")]
    [InlineData("{ \"objects\": [ { \"template\": \"Gate\" } ] }", "no walkable polygon has the area \"Walkable\"")]
    [InlineData("{ \"walkable\": [ { \"area\": \"Water\", \"outer\": [[0,0,0],[4,0,0],[0,0,4]] } ] }", "no walkable polygon has the area \"Walkable\"")]
    public void A_level_that_cannot_be_played_is_refused_by_the_check_at_start(string json, string problem)
    {
        var host = NewHost();
        // WALK stands for a valid triangle, so the cases that use it can fail only for their other
        // problem. The ordinal comparison is case-sensitive and leaves the "walkable" key alone.
        // Parsing happens outside the Throws below, so these files must parse and be refused by
        // Verify.
        var level = LevelLoader.Parse("broken.json", json.Replace("WALK", "{ \"outer\": [[0,0,0],[4,0,0],[0,0,4]] }", StringComparison.Ordinal));
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.Verify(host.Scene, "broken.json", level));
        Assert.Contains(problem, e.Message);
        // Unlike the malformed cases, this requires that the scene has no roots at all.
        Assert.Empty(host.Scene.Roots);
    }

    [Fact]
    public void The_check_leaves_a_playable_level_unbuilt_and_the_scene_as_it_was()
    {
        var host = NewHost();
        // The polygon names no area and the level is still accepted, so an omitted area counts as
        // "Walkable". The hub's reference to "g" gives the check a link to resolve.
        var level = LevelLoader.Parse("ok.json", "{ \"objects\": [ { \"id\": \"g\", \"template\": \"Gate\" }, { \"template\": \"Hub\", \"fields\": { \"Hub.targets\": [ { \"ref\": \"g\" } ] } } ], \"walkable\": [ { \"outer\": [[0,0,0],[4,0,0],[0,0,4]] } ] }");
        // Passes by not throwing; the scene must then be as empty as before, since the check does
        // not spawn the level for play.
        LevelLoader.Verify(host.Scene, "ok.json", level);
        Assert.Empty(host.Scene.Roots);
    }
}
