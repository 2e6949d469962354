using OreExpress.Engine;
using OreExpress.Engine.Physics;

namespace OreExpress.Game;

/// <summary>
/// Passes its object's contact and trigger-volume notifications on to event lists that the scene wires to
/// handlers (level files: <c>"events": [{"on": "onVolumeEnter", "call": {"ref": "id"}, "method": "Name"}]</c>).
/// With a <see cref="tagFilter"/>, only notifications from objects with that tag pass. No code subscribes here.
/// </summary>
public sealed class ColliderEventDispatcher : Component
{
    public string tagFilter = "";

    /// <summary>Pass only the first notification that gets through, until the object is switched on again (a finish line).</summary>
    public bool relayOnce;
    public EventList<Contact> onContactBegin = new();
    public EventList<Contact> onContactStay = new();
    public EventList<Contact> onContactEnd = new();
    public EventList<Collider> onVolumeEnter = new();
    public EventList<Collider> onVolumeStay = new();
    public EventList<Collider> onVolumeExit = new();

    private Collider? ownCollider;
    private bool relayed;

    /// <summary>The first collider on this object, looked up on first use.</summary>
    public Collider? Collider => ownCollider ??= GetComponent<Collider>();

    protected override void OnEnabled() => relayed = false;

    // The receivers wired to a list may hold the record past the call: a relayed begin or end record is kept.
    protected override void OnContactBegin(Contact contact) => Relay(onContactBegin, onContactBegin.Count > 0 ? contact.Keep() : contact, contact.GameObject);

    protected override void OnContactStay(Contact contact) => Relay(onContactStay, contact, contact.GameObject);

    protected override void OnContactEnd(Contact contact) => Relay(onContactEnd, onContactEnd.Count > 0 ? contact.Keep() : contact, contact.GameObject);

    protected override void OnVolumeEnter(Collider other) => Relay(onVolumeEnter, other, other.GameObject);

    protected override void OnVolumeStay(Collider other) => Relay(onVolumeStay, other, other.GameObject);

    protected override void OnVolumeExit(Collider other) => Relay(onVolumeExit, other, other.GameObject);

    private void Relay<T>(EventList<T> list, T argument, GameObject other)
    {
        if (!string.IsNullOrEmpty(tagFilter) && !other.CompareTag(tagFilter))
            return;
        if (relayOnce)
        {
            if (relayed)
                return;
            relayed = true;
        }
        list.Invoke(argument);
    }
}
