using OreExpress.Engine.Diagnostics;

namespace OreExpress.Engine.UI;

/// <summary>A control that raises <see cref="Clicked"/> when pressed and released on it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public event Action? Clicked;

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable)
            Click();
    }

    /// <summary>Raises the click as if the player had clicked (interactable or not); one failing listener does not stop the others.</summary>
    public void Click()
    {
        if (Clicked == null)
            return;
        foreach (var d in Clicked.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Button '{Name}' click listener");
                if (Scene.RethrowExceptions)
                    throw;
            }
        }
    }
}
