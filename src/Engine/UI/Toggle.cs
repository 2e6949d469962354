using OreExpress.Engine.Diagnostics;

namespace OreExpress.Engine.UI;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/> and raises <see cref="ValueChanged"/>; code can set the
/// value with or without the event. The <see cref="Checkmark"/> graphic is shown exactly while it is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;

    public event Action<bool>? ValueChanged;

    public Graphic? Checkmark
    {
        get;
        set
        {
            field = value;
            RefreshCheckmark();
        }
    }

    /// <summary>Setting a different value raises <see cref="ValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
                return;
            SetIsOnWithoutNotify(value);
            Notify();
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        RefreshCheckmark();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable)
            IsOn = !IsOn;
    }

    private void RefreshCheckmark()
    {
        if (Checkmark != null)
            Checkmark.Enabled = isOn;
    }

    private void Notify()
    {
        try
        {
            ValueChanged?.Invoke(isOn);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Toggle '{Name}' change listener");
            if (Scene.RethrowExceptions)
                throw;
        }
    }
}
