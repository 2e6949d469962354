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
    public EventList<Contact> onContactBegin = new();
    public EventList<Contact> onContactStay = new();
    public EventList<Contact> onContactEnd = new();
    public EventList<Collider> onVolumeEnter = new();
    public EventList<Collider> onVolumeStay = new();
    public EventList<Collider> onVolumeExit = new();

    private Collider? ownCollider;

    /// <summary>The first collider on this object, looked up on first use.</summary>
    public Collider? Collider => ownCollider ??= GetComponent<Collider>();

    protected override void OnContactBegin(Contact contact) => Relay(onContactBegin, contact, contact.GameObject);

    protected override void OnContactStay(Contact contact) => Relay(onContactStay, contact, contact.GameObject);

    protected override void OnContactEnd(Contact contact) => Relay(onContactEnd, contact, contact.GameObject);

    protected override void OnVolumeEnter(Collider other) => Relay(onVolumeEnter, other, other.GameObject);

    protected override void OnVolumeStay(Collider other) => Relay(onVolumeStay, other, other.GameObject);

    protected override void OnVolumeExit(Collider other) => Relay(onVolumeExit, other, other.GameObject);

    private void Relay<T>(EventList<T> list, T argument, GameObject other)
    {
        if (!string.IsNullOrEmpty(tagFilter) && !other.CompareTag(tagFilter))
            return;
        list.Invoke(argument);
    }
}
