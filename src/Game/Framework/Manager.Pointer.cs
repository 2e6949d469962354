using OreExpress.Engine.UI;

namespace Halvern.Sketchplay;

// The main button's input: the public handlers take any event data (as scene bindings deliver it) and pass it on
// as pointer data to the virtual handlers, which hand it to the current level.
public partial class Manager
{
    public void OnMainButtonDown(object? eventData) => OnMainButtonDown(Extension.ToPointer(eventData));

    public void OnMainButtonBeginDrag(object? eventData) => OnMainButtonBeginDrag(Extension.ToPointer(eventData));

    public void OnMainButtonDrag(object? eventData) => OnMainButtonDrag(Extension.ToPointer(eventData));

    public void OnMainButtonEndDrag(object? eventData) => OnMainButtonEndDrag(Extension.ToPointer(eventData));

    public void OnMainButtonUp(object? eventData) => OnMainButtonUp(Extension.ToPointer(eventData));

    public void OnMainButtonClick(object? eventData) => OnMainButtonClick(Extension.ToPointer(eventData));

    protected virtual void OnMainButtonDown(PointerEvent? eventData) => currentLevel?.OnMainButtonDown(eventData);

    protected virtual void OnMainButtonBeginDrag(PointerEvent? eventData) => currentLevel?.OnMainButtonBeginDrag(eventData);

    protected virtual void OnMainButtonDrag(PointerEvent? eventData) => currentLevel?.OnMainButtonDrag(eventData);

    protected virtual void OnMainButtonEndDrag(PointerEvent? eventData) => currentLevel?.OnMainButtonEndDrag(eventData);

    protected virtual void OnMainButtonUp(PointerEvent? eventData) => currentLevel?.OnMainButtonUp(eventData);

    protected virtual void OnMainButtonClick(PointerEvent? eventData) => currentLevel?.OnMainButtonClick(eventData);
}
