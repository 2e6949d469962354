using System.Numerics;
using OreExpress.Engine.Physics;

namespace OreExpress.Engine.Tests.Physics;

/// <summary>
/// Begin and end records nobody keeps are handed out again for later events, and carry nothing of their last
/// use; a record a receiver kept is never touched again.
/// </summary>
public sealed class ContactRecordReuseTests
{
    [Fact]
    public void An_unkept_record_is_reused_clean_and_a_kept_one_stays_as_it_was()
    {
        var host = PhysicsFixture.Host();
        var ground = host.Ground();
        var kept = host.Box("kept", new Vector3(4, 0.6f, 0));
        host.RunFor(0.5f);
        var peeked = host.Box("peeked", new Vector3(0, 0.6f, 0));
        peeked.Log().Enabled = false;
        var peek = peeked.AddComponent<Peek>();
        host.RunFor(0.5f);
        var keptBegin = kept.Log().Begins.Single();
        var (keptPoints, keptNormal, keptCollider) = (keptBegin.Points.ToArray(), keptBegin.Normal, keptBegin.Collider);
        Assert.NotEmpty(keptPoints);

        // Lifted clear: the end reuses the begin's record, and has no points, no normal.
        peeked.Transform.Position = new Vector3(0, 5f, 0);
        host.RunFor(0.1f);
        Assert.Equal(["begin ground 1+ normal", "end ground 0 none"], peek.Seen);
        Assert.Same(peek.Records[0], peek.Records[1]);

        // Dropped onto the kept box (whose log keeps its side's record): the new pair as it is, the kept one untouched.
        peeked.Transform.Position = new Vector3(4, 2f, 0);
        host.RunFor(1.5f);
        Assert.Equal("begin kept 1+ normal", peek.Seen[2]);
        Assert.Same(peeked, kept.Log().Begins[1].GameObject);
        Assert.Same(keptBegin, kept.Log().Begins[0]);
        Assert.True(keptBegin.IsKept);
        Assert.Same(keptCollider, keptBegin.Collider);
        Assert.Same(ground.GetComponent<BoxCollider>(), keptBegin.Collider);
        Assert.Equal(keptPoints, keptBegin.Points.ToArray());
        Assert.Equal(keptNormal, keptBegin.Normal);
    }

    // Notes what each begin and end said at the time, and holds the record without keeping it.
    private sealed class Peek : Component
    {
        public List<string> Seen { get; } = [];

        public List<Contact> Records { get; } = [];

        protected override void OnContactBegin(Contact contact) => Note("begin", contact);

        protected override void OnContactEnd(Contact contact) => Note("end", contact);

        private void Note(string kind, Contact c)
        {
            Seen.Add($"{kind} {c.GameObject.Name} {(c.ContactCount > 0 ? "1+" : "0")} {(c.Normal == Vector3.Zero ? "none" : "normal")}");
            Records.Add(c);
        }
    }
}
