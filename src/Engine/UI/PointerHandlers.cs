namespace OreExpress.Engine.UI;

// A pointer event goes to the nearest object, from the one hit upwards through its parents, that has an active
// component of the event's kind; every such component on that object is called.

/// <summary>A press began on this object or a child without a nearer press handler.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>The press that went down here was released (wherever the pointer is now).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>A press and release on the same object, without a drag between them.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>The pressed pointer moved past the drag threshold.</summary>
public interface IDragBeginHandler
{
    void OnDragBegin(PointerEvent e);
}

/// <summary>The dragged pointer moved (also on the frame the drag began).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

/// <summary>The dragged pointer was released.</summary>
public interface IDragEndHandler
{
    void OnDragEnd(PointerEvent e);
}
