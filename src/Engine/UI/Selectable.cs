using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.UI;

/// <summary>
/// The common part of buttons, toggles and sliders: whether they take input, and the tint their
/// <see cref="TargetGraphic"/> shows while pressed or not interactable. Input is ignored while
/// <see cref="Interactable"/> is off or an <see cref="OpacityGroup"/> above switches interaction off.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool pressed;
    private bool focused;

    public bool Interactable
    {
        get;
        set
        {
            field = value;
            RefreshTint();
        }
    } = true;

    /// <summary>The graphic that shows the state; by default the first graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => field ??= GameObject?.GetComponent<Graphic>();
        set
        {
            field = value;
            RefreshTint();
        }
    }

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while the keyboard or gamepad focus is on this control (see <see cref="FocusNavigator"/>).</summary>
    public bool IsFocused => focused;

    internal void SetFocused(bool value) => focused = value;

    /// <summary>True when this control answers input now.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && UiSystem.IsInteractableInHierarchy(GameObject);

    public UiRect Rect => GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    protected internal override void OnCreated()
    {
        if (GameObject.GetComponent<UiRect>() == null)
            GameObject.AddComponent<UiRect>();
    }

    protected internal override void OnEnabled() => RefreshTint();

    protected internal override void OnDisabled()
    {
        pressed = false;
        RefreshTint();
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable)
            return;
        pressed = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        pressed = false;
        RefreshTint();
    }

    protected void RefreshTint()
    {
        var g = TargetGraphic;
        if (g == null)
            return;
        g.Tint = !Interactable ? DisabledTint : pressed ? PressedTint : Color.White;
    }
}
