using OreExpress.Engine;
using OreExpress.Engine.UI;

namespace Halvern.Sketchplay;

/// <summary>A full-screen UI element that relays its pointer events to the manager, which hands them to the level.</summary>
public sealed class MainButton : Component, IPointerDownHandler, IDragBeginHandler, IDragHandler, IDragEndHandler, IPointerUpHandler, IPointerClickHandler
{
    public Manager? manager;

    public void OnPointerDown(PointerEvent e) => manager?.OnMainButtonDown((object)e);

    public void OnDragBegin(PointerEvent e) => manager?.OnMainButtonBeginDrag((object)e);

    public void OnDrag(PointerEvent e) => manager?.OnMainButtonDrag((object)e);

    public void OnDragEnd(PointerEvent e) => manager?.OnMainButtonEndDrag((object)e);

    public void OnPointerUp(PointerEvent e) => manager?.OnMainButtonUp((object)e);

    public void OnPointerClick(PointerEvent e) => manager?.OnMainButtonClick((object)e);
}
