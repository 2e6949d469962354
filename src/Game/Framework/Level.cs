using OreExpress.Engine;
using OreExpress.Engine.UI;

namespace Halvern.Sketchplay;

/// <summary>Base of one playable world; receives the main button's pointer input, which it ignores unless overridden.</summary>
public class Level : Component
{
    public virtual void OnMainButtonDown(PointerEvent? eventData)
    {
    }

    public virtual void OnMainButtonBeginDrag(PointerEvent? eventData)
    {
    }

    public virtual void OnMainButtonDrag(PointerEvent? eventData)
    {
    }

    public virtual void OnMainButtonEndDrag(PointerEvent? eventData)
    {
    }

    public virtual void OnMainButtonUp(PointerEvent? eventData)
    {
    }

    public virtual void OnMainButtonClick(PointerEvent? eventData)
    {
    }
}
