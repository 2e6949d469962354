/*
 * Turns callbacks into one ordered list of short names, plus the contact records, so tests can
 * check counts, order and record identity.
 */
using OreExpress.Engine.Physics;

namespace OreExpress.Engine.Tests.Physics;

/// <summary>Records every contact and volume callback its object receives.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Events { get; } = [];

    public List<Contact> Begins { get; } = [];

    public int Count(string kind) => Events.Count(e => e == kind);

    protected override void OnContactBegin(Contact contact)
    {
        Events.Add("begin");
        // Keep stops the record from being reused for a later event, so tests can still read it
        // afterwards.
        Begins.Add(contact.Keep());
    }

    public List<Contact> Stays { get; } = [];

    protected override void OnContactStay(Contact contact)
    {
        Events.Add("stay");
        // Stored without Keep, so entries may be one record that changes as the touch moves.
        Stays.Add(contact);
    }

    protected override void OnContactEnd(Contact contact) => Events.Add("end");

    protected override void OnVolumeEnter(Collider other) => Events.Add("enter");

    protected override void OnVolumeStay(Collider other) => Events.Add("vstay");

    protected override void OnVolumeExit(Collider other) => Events.Add("exit");
}
