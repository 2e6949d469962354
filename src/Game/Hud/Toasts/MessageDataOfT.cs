using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Hud;

/// <summary>A toast record for items of type <typeparamref name="T"/>; every setter returns the record so calls chain.</summary>
public class MessageData<T> : MessageData
{
    /// <summary>Called with the created item once it is laid out.</summary>
    public Action<T>? customCallback;

    public MessageData()
    {
    }

    public MessageData(string message) : base(message)
    {
    }

    public override void Reset()
    {
        base.Reset();
        customCallback = null;
    }

    public MessageData<T> SetMessage(string text)
    {
        message = text;
        return this;
    }

    public MessageData<T> SetColor(Color value)
    {
        color = value;
        return this;
    }

    /// <summary>A window pixel, origin bottom left.</summary>
    public MessageData<T> SetScreenPosition(Vector3 screenPosition)
    {
        positionType = PositionType.Screen;
        position = screenPosition;
        return this;
    }

    /// <summary>A point in the world; the toast follows it on screen while it shows.</summary>
    public MessageData<T> SetWorldPosisiton(Vector3 worldPosition)
    {
        positionType = PositionType.World;
        position = worldPosition;
        return this;
    }

    public MessageData<T> SetCustomCallback(Action<T>? callback)
    {
        customCallback = callback;
        return this;
    }

    public MessageData<T> SetDelay(float seconds)
    {
        delay = seconds;
        return this;
    }

    public MessageData<T> SetDuration(float seconds)
    {
        duration = seconds;
        return this;
    }

    public MessageData<T> SetMovement(Vector3 move)
    {
        movement = move;
        return this;
    }

    public MessageData<T> SetScale(Vector3 value)
    {
        scale = value;
        return this;
    }

    public MessageData<T> SetScale(float s) => SetScale(new Vector3(s));

    /// <summary>The object the toast speaks for: while its toast shows, another for it refreshes that one.</summary>
    public MessageData<T> SetOwner(object? value)
    {
        owner = value;
        return this;
    }
}
