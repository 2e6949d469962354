using System.Numerics;
using OreExpress.Engine.Input;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.UI;

/// <summary>
/// Drives the open <see cref="FocusScope"/> from the keyboard and the first gamepad, once a frame after the pointers:
/// arrows, the D-pad and the left stick move the focus to the nearest control that way (wrapping at the ends), Tab and
/// Shift+Tab step through reading order, Enter, Space and A activate (a button clicks, a toggle flips; left and right
/// move a focused slider), B (and Esc where the scope allows) goes back. The focused control shows a ring once a
/// navigation key was used; moving or pressing the mouse hides it again, and the next key shows it where it was, so
/// mouse and keys mix without the focus getting lost. A focused control that goes away hands the focus to the first.
/// </summary>
public sealed class FocusNavigator
{
    private const float StickPress = 0.6f;
    private const float StickRelease = 0.3f;
    private const double StickRepeatSeconds = 0.28;
    private const float SliderStep = 0.1f;

    private static readonly Color RingColor = Color.FromBytes(255, 214, 64);
    private const float RingWidth = 6f;

    private readonly Scene scene;
    private readonly List<FocusScope> scopes = [];
    private readonly List<Selectable> controls = [];
    private FocusScope? scope;
    private GameObject? ring;
    private Vector2 stickDirection;
    private double stickRepeatAt;

    internal FocusNavigator(Scene scene) => this.scene = scene;

    /// <summary>The scope that takes keys now, or null when no panel is open.</summary>
    public FocusScope? ActiveScope => scope;

    public Selectable? Focused { get; private set; }

    /// <summary>Whether the focus ring shows (a navigation key was used since the mouse last moved or pressed).</summary>
    public bool Highlighted { get; private set; }

    /// <summary>Set while a panel reads keys itself (a binding being set): the focus neither moves nor activates.</summary>
    public bool Suspended { get; set; }

    /// <summary>True while the open panel takes the arrow keys, so steering must leave them alone.</summary>
    public bool ClaimsArrowKeys => scope is { ArrowKeys: true };

    /// <summary>True while a panel is open: the D-pad and A/B belong to it.</summary>
    public bool ClaimsGamepadButtons => scope != null;

    internal void Register(FocusScope s)
    {
        if (!scopes.Contains(s))
            scopes.Add(s);
    }

    internal void Unregister(FocusScope s) => scopes.Remove(s);

    /// <summary>Puts the focus on <paramref name="control"/> (in the open scope), as a click or code would.</summary>
    public void Focus(Selectable? control)
    {
        if (Focused == control)
            return;
        Focused?.SetFocused(false);
        Focused = control;
        Focused?.SetFocused(true);
        PlaceRing();
    }

    internal void Update(InputState input)
    {
        var top = TopScope();
        if (top != scope)
        {
            scope = top;
            Focus(scope == null ? null : Opening(scope));
        }
        if (scope == null || Suspended)
            return;
        Collect(scope);
        if (Focused == null || !controls.Contains(Focused))
            Focus(controls.Count > 0 ? controls[0] : null);
        if (input.MouseDelta != Vector2.Zero || input.WasPressed(PointerButton.Left) || input.WasPressed(PointerButton.Right))
            SetHighlighted(false);

        var direction = Direction(input);
        var tab = input.WasPressed(Key.Tab);
        var activate = input.WasPressed(Key.Enter) || (scope.ArrowKeys && input.WasPressed(Key.Space)) || input.WasPressed(GamepadButton.South);
        var back = input.WasPressed(GamepadButton.East) || (scope.EscapeGoesBack && input.WasPressed(Key.Escape));
        if (direction != Vector2.Zero || tab)
        {
            if (!Highlighted && Focused != null)
            {
                // The first key after the mouse shows where the focus is before it moves it.
                SetHighlighted(true);
            }
            else if (Focused is Slider slider && direction.X != 0 && direction.Y == 0)
            {
                slider.NormalizedValue += direction.X * SliderStep;
            }
            else
            {
                SetHighlighted(true);
                var shift = input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift);
                Focus(tab ? Step(shift ? -1 : 1) : Nearest(direction));
            }
        }
        if (activate && Focused != null && Focused.IsInteractable)
        {
            SetHighlighted(true);
            Activate(Focused);
        }
        if (back)
            scope.Back?.Invoke();
        PlaceRing();
    }

    private FocusScope? TopScope()
    {
        FocusScope? best = null;
        foreach (var s in scopes)
        {
            if (!s.IsActiveAndEnabled)
                continue;
            if (best == null || s.Priority > best.Priority || (s.Priority == best.Priority && s.OpenedAt > best.OpenedAt))
                best = s;
        }
        return best;
    }

    private Selectable? Opening(FocusScope s)
    {
        Collect(s);
        var wanted = s.FindFirstFocus?.Invoke() ?? s.FirstFocus;
        return wanted is { IsInteractable: true } first && controls.Contains(first) ? first : controls.Count > 0 ? controls[0] : null;
    }

    /// <summary>The scope's interactable controls in reading order: top to bottom, then left to right.</summary>
    private void Collect(FocusScope s)
    {
        controls.Clear();
        s.GameObject.GetComponentsInChildren(controls);
        controls.RemoveAll(static c => !c.IsInteractable);
        controls.Sort(static (a, b) =>
        {
            var ra = a.Rect.ScreenRect;
            var rb = b.Rect.ScreenRect;
            var ya = ra.Y + ra.Height / 2;
            var yb = rb.Y + rb.Height / 2;
            // Rows within a few pixels read as one row.
            if (MathF.Abs(ya - yb) > 4f)
                return yb.CompareTo(ya);
            return (ra.X + ra.Width / 2).CompareTo(rb.X + rb.Width / 2);
        });
    }

    private Selectable? Step(int by)
    {
        if (controls.Count == 0)
            return null;
        var i = Focused == null ? -1 : controls.IndexOf(Focused);
        return controls[((i + by) % controls.Count + controls.Count) % controls.Count];
    }

    /// <summary>The control nearest the focused one in <paramref name="direction"/> (screen space, +Y up); wraps to the far end.</summary>
    private Selectable? Nearest(Vector2 direction)
    {
        if (Focused == null)
            return controls.Count > 0 ? controls[0] : null;
        var from = Centre(Focused);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        Selectable? far = null;
        var farScore = float.MinValue;
        foreach (var c in controls)
        {
            if (c == Focused)
                continue;
            var d = Centre(c) - from;
            var along = Vector2.Dot(d, direction);
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (along > 1f)
            {
                var score = along + 2f * across;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = c;
                }
            }
            else
            {
                // Wrapping: the control farthest back the other way, nearest to this column or row.
                var score = -along - 2f * across;
                if (score > farScore)
                {
                    farScore = score;
                    far = c;
                }
            }
        }
        return best ?? far ?? Focused;
    }

    private static Vector2 Centre(Selectable c)
    {
        var r = c.Rect.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private Vector2 Direction(InputState input)
    {
        var d = Vector2.Zero;
        if (scope!.ArrowKeys)
        {
            if (input.WasPressed(Key.Up))
                d = Vector2.UnitY;
            else if (input.WasPressed(Key.Down))
                d = -Vector2.UnitY;
            else if (input.WasPressed(Key.Left))
                d = -Vector2.UnitX;
            else if (input.WasPressed(Key.Right))
                d = Vector2.UnitX;
        }
        if (input.WasPressed(GamepadButton.DPadUp))
            d = Vector2.UnitY;
        else if (input.WasPressed(GamepadButton.DPadDown))
            d = -Vector2.UnitY;
        else if (input.WasPressed(GamepadButton.DPadLeft))
            d = -Vector2.UnitX;
        else if (input.WasPressed(GamepadButton.DPadRight))
            d = Vector2.UnitX;
        if (d != Vector2.Zero || !scope.ArrowKeys)
            return d;
        // The stick: a push past the press threshold is one step, held it repeats, back near the centre it re-arms.
        var stick = input.GamepadStick;
        var now = scene.Clock.UnscaledTime;
        if (stick.Length() < StickRelease)
        {
            stickDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        if (stick.Length() < StickPress)
            return Vector2.Zero;
        var axis = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        if (axis != stickDirection || now >= stickRepeatAt)
        {
            stickRepeatAt = now + (axis != stickDirection ? StickRepeatSeconds * 1.6 : StickRepeatSeconds);
            stickDirection = axis;
            return axis;
        }
        return Vector2.Zero;
    }

    private static void Activate(Selectable control)
    {
        switch (control)
        {
            case Button b:
                b.Click();
                break;
            case Toggle t:
                t.IsOn = !t.IsOn;
                break;
        }
    }

    private void SetHighlighted(bool on)
    {
        if (Highlighted == on)
            return;
        Highlighted = on;
        PlaceRing();
    }

    /// <summary>The ring is a child of the focused control, stretched a little past its edges, so it follows any layout.</summary>
    private void PlaceRing()
    {
        var show = Highlighted && Focused != null && !Focused.GameObject.IsDestroyed;
        if (!show)
        {
            if (ring != null && !ring.IsDestroyed)
                ring.SetActive(false);
            return;
        }
        if (ring == null || ring.IsDestroyed)
            ring = BuildRing(Focused!.Transform);
        if (ring.Transform.Parent != Focused!.Transform)
            ring.Transform.SetParent(Focused.Transform);
        ring.Transform.SetAsLastSibling();
        ring.SetActive(true);
    }

    private static GameObject BuildRing(Transform parent)
    {
        var root = UiFactory.CreateRect(parent, "FocusRing");
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = new Vector2(RingWidth * 3, RingWidth * 3);
        root.AnchoredPosition = Vector2.Zero;
        Bar(root.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, RingWidth));
        Bar(root.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, RingWidth));
        Bar(root.Transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(RingWidth, 0));
        Bar(root.Transform, new Vector2(1, 0), new Vector2(1, 1), new Vector2(RingWidth, 0));
        return root.GameObject;
    }

    private static void Bar(Transform parent, Vector2 min, Vector2 max, Vector2 size)
    {
        var bar = UiFactory.CreateImage(parent, "Edge", RingColor);
        bar.RaycastTarget = false;
        bar.Rect.AnchorMin = min;
        bar.Rect.AnchorMax = max;
        bar.Rect.Pivot = (min + max) / 2;
        bar.Rect.SizeDelta = size;
        bar.Rect.AnchoredPosition = Vector2.Zero;
    }
}
