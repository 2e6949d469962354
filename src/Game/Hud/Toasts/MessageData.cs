using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Hud;

/// <summary>
/// One toast as asked for. The queue owns it until it is shown, so options set on it right after
/// <c>Show</c> still count; once shown, the queue reuses it for a later toast (keep no reference to it).
/// </summary>
public class MessageData
{
    public string? message;
    public Color color = Color.White;
    public PositionType positionType = PositionType.Screen;

    /// <summary>A window pixel (origin bottom left) or a world point; none places the toast at its anchor.</summary>
    public Vector3? position;

    /// <summary>Seconds before the toast appears and starts to drift and fade.</summary>
    public float delay;

    /// <summary>Seconds of drift and fade; 0 or less takes the toast component's own.</summary>
    public float duration = -1f;

    /// <summary>Drift in canvas units (x, y); none takes the toast component's own.</summary>
    public Vector3? movement;

    /// <summary>Scale of the shown item; none keeps the template's.</summary>
    public Vector3? scale;

    /// <summary>
    /// What the toast speaks for (a gate, a creature); none for a free-standing toast. An object has one toast
    /// at a time: a new one for it refreshes the one showing instead of stacking another.
    /// </summary>
    public object? owner;

    public MessageData()
    {
    }

    public MessageData(string message) => this.message = message;

    /// <summary>Back to a fresh record's options, for a queue that reuses its records once they are shown.</summary>
    public virtual void Reset()
    {
        message = null;
        color = Color.White;
        positionType = PositionType.Screen;
        position = null;
        delay = 0f;
        duration = -1f;
        movement = null;
        scale = null;
        owner = null;
    }
}
