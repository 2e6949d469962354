namespace OreExpress.Engine.UI;

/// <summary>
/// Fades a whole subtree: every graphic below is drawn with its alpha multiplied by <see cref="Alpha"/> (and by
/// the groups above). With <see cref="BlocksRaycasts"/> off the subtree's graphics let pointers through; with
/// <see cref="Interactable"/> off its buttons, toggles and sliders ignore input.
/// </summary>
public sealed class OpacityGroup : Component
{
    public float Alpha
    {
        get;
        set => field = Math.Clamp(value, 0f, 1f);
    } = 1f;

    public bool BlocksRaycasts { get; set; } = true;

    public bool Interactable { get; set; } = true;
}
