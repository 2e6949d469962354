namespace OreExpress.Engine.Input;

/// <summary>One action's binding: a key, and a gamepad button or none.</summary>
public readonly record struct Binding(Key Key, GamepadButton? Pad = null);

/// <summary>An action the player can rebind, with its label and its default.</summary>
public sealed record InputAction(string Name, string Label, Binding Default, bool Development = false);

/// <summary>
/// The actions of the game and their bindings: what the game reads instead of fixed keys, so a player can rebind them.
/// The engine defines the actions it handles itself (steering the on-screen stick, full screen, the collider overlay);
/// the game adds its own. Bindings change at once; <see cref="Changed"/> lets the game keep them in its store.
/// </summary>
public sealed class ActionMap(InputState input)
{
    public const string SteerUp = "SteerUp";
    public const string SteerDown = "SteerDown";
    public const string SteerLeft = "SteerLeft";
    public const string SteerRight = "SteerRight";
    public const string FullScreen = "FullScreen";
    public const string ShowColliders = "ShowColliders";

    private readonly List<InputAction> actions =
    [
        new(SteerUp, "Steer up", new Binding(Key.W)),
        new(SteerDown, "Steer down", new Binding(Key.S)),
        new(SteerLeft, "Steer left", new Binding(Key.A)),
        new(SteerRight, "Steer right", new Binding(Key.D)),
        new(FullScreen, "Full screen", new Binding(Key.F11)),
        new(ShowColliders, "Colliders and nav mesh", new Binding(Key.F3), Development: true),
    ];

    private readonly Dictionary<string, Binding> bindings = new(StringComparer.Ordinal);

    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>Raised after a binding changed (set or restored), with the action's name.</summary>
    public event Action<string>? Changed;

    /// <summary>Adds an action (or replaces the definition of one with the same name), bound to its default.</summary>
    public void Define(InputAction action)
    {
        var i = actions.FindIndex(a => a.Name == action.Name);
        if (i >= 0)
            actions[i] = action;
        else
            actions.Add(action);
    }

    public InputAction? Find(string name)
    {
        foreach (var a in actions)
        {
            if (a.Name == name)
                return a;
        }
        return null;
    }

    public Binding Get(string action) =>
        bindings.TryGetValue(action, out var b) ? b : Find(action)?.Default ?? throw new ArgumentException($"no action '{action}'", nameof(action));

    private bool TryGet(string action, out Binding binding)
    {
        if (bindings.TryGetValue(action, out binding))
            return true;
        foreach (var a in actions)
        {
            if (a.Name == action)
            {
                binding = a.Default;
                return true;
            }
        }
        return false;
    }

    public void Set(string action, Binding binding)
    {
        if (Find(action) == null)
            throw new ArgumentException($"no action '{action}'", nameof(action));
        bindings[action] = binding;
        Changed?.Invoke(action);
    }

    /// <summary>Puts every action back on its default.</summary>
    public void RestoreDefaults()
    {
        bindings.Clear();
        foreach (var a in actions)
            Changed?.Invoke(a.Name);
    }

    /// <summary>The other actions bound to the same key or gamepad button as <paramref name="action"/> (development ones only when <paramref name="development"/>).</summary>
    public IEnumerable<InputAction> ConflictsOf(string action, bool development)
    {
        var mine = Get(action);
        foreach (var a in actions)
        {
            if (a.Name == action || (a.Development && !development))
                continue;
            var other = Get(a.Name);
            if (other.Key == mine.Key && mine.Key != Key.None || (mine.Pad != null && other.Pad == mine.Pad))
                yield return a;
        }
    }

    /// <summary>Whether the action's key or button is held; false for an action nobody defined.</summary>
    public bool IsDown(string action)
    {
        if (!TryGet(action, out var b))
            return false;
        return (b.Key != Key.None && input.IsDown(b.Key)) || (b.Pad is { } pad && input.IsDown(pad));
    }

    /// <summary>Whether the action's key or button went down this frame; false for an action nobody defined.</summary>
    public bool WasPressed(string action)
    {
        if (!TryGet(action, out var b))
            return false;
        return (b.Key != Key.None && input.WasPressed(b.Key)) || (b.Pad is { } pad && input.WasPressed(pad));
    }
}
