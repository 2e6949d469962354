namespace OreExpress.Engine.UI;

/// <summary>
/// A source of pointer hits besides the canvases, e.g. a full-screen target that takes every press no graphic
/// takes. Registered with <see cref="UiSystem.AddRaycaster"/>; asked every frame for every live pointer (the mouse
/// while it is over the window, every finger) whether pressed or not, and appends its hits to the list.
/// </summary>
public interface IPointerRaycaster
{
    void Raycast(PointerEvent pointer, List<UiHit> hits);
}
