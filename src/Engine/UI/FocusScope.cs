namespace OreExpress.Engine.UI;

/// <summary>
/// Marks a panel that the keyboard and a gamepad can drive. While it is active (and no open scope of a higher
/// <see cref="Priority"/>, or an equal one opened later, is), the scene's <see cref="FocusNavigator"/> moves a highlighted
/// focus among its interactable controls and activates the focused one. When the scope opens, <see cref="FirstFocus"/>
/// (or its first control in reading order) takes the focus.
/// </summary>
public sealed class FocusScope : Component
{
    private static long opened;

    /// <summary>Higher wins when several scopes are open (a dialog above the pause menu).</summary>
    public int Priority { get; set; }

    /// <summary>The control focused when the scope opens; the first interactable one in reading order when null or not interactable.</summary>
    public Selectable? FirstFocus { get; set; }

    /// <summary>Picks the first control when the scope opens, for panels whose controls come and go (rows spawned later).</summary>
    public Func<Selectable?>? FindFirstFocus { get; set; }

    /// <summary>What the gamepad's B does (and Esc when <see cref="EscapeGoesBack"/>): close the panel or step back.</summary>
    public Action? Back { get; set; }

    /// <summary>False where the panel handles Esc itself (the pause menu), so one press does not act twice.</summary>
    public bool EscapeGoesBack { get; set; } = true;

    /// <summary>
    /// Whether the arrow keys move the focus. A panel shown over live play (the workshop's) leaves them to steering
    /// when false; Tab, Enter and the gamepad's D-pad still drive it.
    /// </summary>
    public bool ArrowKeys { get; set; } = true;

    internal long OpenedAt { get; private set; }

    protected internal override void OnEnabled()
    {
        OpenedAt = ++opened;
        UiSystem.For(Scene).Focus.Register(this);
    }

    protected internal override void OnDisabled() => UiSystem.For(Scene).Focus.Unregister(this);
}
