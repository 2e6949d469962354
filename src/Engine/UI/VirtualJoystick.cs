using System.Numerics;
using OreExpress.Engine.Input;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.UI;

/// <summary>
/// The on-screen stick. A press inside the joystick's own rectangle (its touch area) grabs it; dragging moves the
/// <see cref="Knob"/> within the <see cref="Base"/>'s circle and sets <see cref="Horizontal"/> and
/// <see cref="Vertical"/> in [−1, 1] (the vector never longer than 1). While no pointer holds it, the steering actions
/// (W/A/S/D unless rebound) and the arrow keys, then the gamepad's left stick, feed the same values. With snapping an axis reads −1, 0 or 1:
/// the stick's direction picks one of eight 45° sectors. The values are computed when read, so a physics step
/// sees this frame's keys.
/// </summary>
public sealed class VirtualJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private static readonly float SnapLimit = MathF.Cos(67.5f * MathF.PI / 180f);
    private int pointerId = int.MinValue;
    private Vector2 pointerInput;
    private Vector2 centre;

    /// <summary>The ring the knob moves in; its width is the stick's diameter.</summary>
    public UiRect? Base { get; set; }

    /// <summary>The knob, a child of <see cref="Base"/> anchored at its centre.</summary>
    public UiRect? Knob { get; set; }

    /// <summary>How far the knob travels, as a share of the base's radius.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Inputs shorter than this (0–1) read as zero.</summary>
    public float DeadZone { get; set; }

    public JoystickAxes Axes { get; set; } = JoystickAxes.Both;

    public bool SnapX { get; set; }

    public bool SnapY { get; set; }

    /// <summary>Floating: the base appears where the press lands, the direction is measured from there, and it hides again on release.</summary>
    public bool Floating { get; set; }

    public bool KeyboardInput { get; set; } = true;

    public bool GamepadInput { get; set; } = true;

    /// <summary>A value fed from elsewhere (a demo bot, a replay); while set it wins over keys and gamepad, not over a held pointer.</summary>
    public Vector2? ExternalInput { get; set; }

    /// <summary>True while a pointer holds the stick.</summary>
    public bool IsHeld => pointerId != int.MinValue;

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    /// <summary>The stick's value after dead zone, axis choice and snapping.</summary>
    public Vector2 Direction => Shape(RawInput);

    private Vector2 RawInput
    {
        get
        {
            if (IsHeld)
                return pointerInput;
            if (ExternalInput is { } external)
                return ClampLength(external);
            var input = GameObject == null ? null : Scene.Input;
            if (input == null)
                return Vector2.Zero;
            // An open panel that takes the arrow keys (and the stick) leaves steering the bound keys alone.
            var panel = UiSystem.For(Scene).Focus.ClaimsArrowKeys;
            if (KeyboardInput)
            {
                var a = input.Actions;
                var x = (a.IsDown(ActionMap.SteerRight) || (!panel && input.IsDown(Key.Right)) ? 1f : 0f) - (a.IsDown(ActionMap.SteerLeft) || (!panel && input.IsDown(Key.Left)) ? 1f : 0f);
                var y = (a.IsDown(ActionMap.SteerUp) || (!panel && input.IsDown(Key.Up)) ? 1f : 0f) - (a.IsDown(ActionMap.SteerDown) || (!panel && input.IsDown(Key.Down)) ? 1f : 0f);
                if (x != 0 || y != 0)
                    return Vector2.Normalize(new Vector2(x, y));
            }
            return GamepadInput && !panel ? ClampLength(input.GamepadStick) : Vector2.Zero;
        }
    }

    public UiRect Area => GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    protected internal override void OnCreated()
    {
        if (GameObject.GetComponent<UiRect>() == null)
            GameObject.AddComponent<UiRect>();
    }

    protected internal override void OnStarted()
    {
        if (Floating)
            Base?.GameObject.SetActive(false);
    }

    protected internal override void OnDisabled() => Release();

    public void OnPointerDown(PointerEvent e)
    {
        if (IsHeld)
            return; // a second finger does not steal the stick
        pointerId = e.PointerId;
        if (Floating)
        {
            // The direction is measured from where the press landed, not from where the base used to be.
            Base?.GameObject.SetActive(true);
            Base?.ScreenPosition = e.Position;
            centre = e.Position;
        }
        else
        {
            centre = Base?.ScreenPosition ?? Area.ScreenPosition;
        }
        UpdatePointer(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (e.PointerId == pointerId)
            UpdatePointer(e.Position);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (e.PointerId == pointerId)
            Release();
    }

    protected internal override void OnLateFrame(float dt)
    {
        if (Knob == null)
            return;
        var radius = BaseRadius(inCanvasUnits: true);
        Knob.AnchoredPosition = KeepAxes(RawInput) * radius * HandleRange;
    }

    private void UpdatePointer(Vector2 screen)
    {
        var radius = BaseRadius(inCanvasUnits: false) * Math.Max(HandleRange, 1e-3f);
        pointerInput = radius > 0 ? ClampLength(KeepAxes((screen - centre) / radius)) : Vector2.Zero;
    }

    private void Release()
    {
        pointerId = int.MinValue;
        pointerInput = Vector2.Zero;
        if (Floating && Base != null && IsStarted)
            Base.GameObject.SetActive(false);
    }

    private float BaseRadius(bool inCanvasUnits)
    {
        var rect = Base ?? Area;
        if (inCanvasUnits)
            return rect.LocalRect.Width * 0.5f;
        return rect.ScreenRect.Width * 0.5f;
    }

    private Vector2 KeepAxes(Vector2 v) => Axes switch
    {
        JoystickAxes.Horizontal => v with { Y = 0 },
        JoystickAxes.Vertical => v with { X = 0 },
        _ => v,
    };

    private Vector2 Shape(Vector2 v)
    {
        v = KeepAxes(v);
        var length = v.Length();
        if (length <= VectorMath.NormalizeEpsilon || length < DeadZone)
            return Vector2.Zero;
        var unit = v / length;
        if (SnapX)
            v.X = MathF.Abs(unit.X) >= SnapLimit ? MathF.Sign(v.X) : 0f;
        if (SnapY)
            v.Y = MathF.Abs(unit.Y) >= SnapLimit ? MathF.Sign(v.Y) : 0f;
        return v;
    }

    private static Vector2 ClampLength(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            return Vector2.Zero;
        var l = v.Length();
        return l > 1f ? v / l : v;
    }
}
