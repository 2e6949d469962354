namespace OreExpress.Engine.Content;

/// <summary>
/// One handler wired in a level file: <c>{"on": "onVolumeEnter", "call": {"ref": "id"}, "method": "Name"}</c>.
/// <see cref="On"/> names an <see cref="EventList{T}"/> field of a component on the object ("field",
/// "ComponentType.field" or "Child/Path:ComponentType.field"); <see cref="Call"/> names the object whose
/// component receives the call ({"ref": "id", "path": "Child/Name"} for a descendant, "root" for the level root);
/// <see cref="Method"/> is a public void method taking the event's argument or nothing, looked up on that object's
/// components (then its descendants'), or only on <see cref="Component"/> when it names a type.
/// </summary>
public sealed class EventWiring
{
    public string On { get; set; } = "";

    public EventTarget? Call { get; set; }

    public string Method { get; set; } = "";

    public string? Component { get; set; }
}

/// <summary>The object an event wiring calls into.</summary>
public sealed class EventTarget
{
    public string Ref { get; set; } = "";

    public string? Path { get; set; }
}
