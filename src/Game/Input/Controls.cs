/*
 * Defines the game's own actions and carries binding changes between the action map and the
 * key-value store. Compose is the entry for a scene: it defines the actions, lets Load replace
 * defaults with stored bindings, and then has Keep write later changes back. Format and Parse are
 * the two halves of the stored text, while Describe, KeyName and PadName make text for the player
 * that Parse is not meant to read. The bindings themselves live in the map, not here.
 */
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Input;
using OreExpress.Engine.Storage;

namespace OreExpress.Game;

/// <summary>
/// The game's rebindable actions on top of the engine's own (steering, full screen, the collider overlay), and their
/// keeping in the store under "Controls.{action}" as "Key" or "Key|Button". A damaged or unknown entry falls back to
/// that action's default with one warning; the others keep theirs.
/// </summary>
public static class Controls
{
    /// <summary>
    /// These names also end the store key, as in "Controls.Pause", so changing a value leaves
    /// bindings saved under the old one unread.
    /// </summary>
    public const string Pause = "Pause";
    public const string OpenUpgrades = "OpenUpgrades";
    public const string SpawnCoins = "SpawnCoins";
    public const string AddCoins = "AddCoins";
    public const string AddCargo = "AddCargo";
    public const string ShowNextGate = "ShowNextGate";
    public const string CompleteLevel = "CompleteLevel";
    public const string FailLevel = "FailLevel";
    public const string StorePrefix = "Controls.";

    private static readonly InputAction[] GameActions =
    [
        new(Pause, "Pause", new Binding(Key.Escape, GamepadButton.Start)),
        new(OpenUpgrades, "Open the workshop", new Binding(Key.U), Development: true),
        new(SpawnCoins, "Spawn coins", new Binding(Key.R), Development: true),
        new(AddCoins, "Add 10,000 coins", new Binding(Key.C), Development: true),
        new(AddCargo, "Add cargo", new Binding(Key.G), Development: true),
        new(ShowNextGate, "Show the next gate", new Binding(Key.N), Development: true),
        new(CompleteLevel, "Complete the level", new Binding(Key.F5), Development: true),
        new(FailLevel, "Fail the level", new Binding(Key.F6), Development: true),
    ];

    /// <summary>Defines the game's actions on the scene's map, reads the stored bindings and keeps later changes in the store.</summary>
    public static void Compose(Scene scene)
    {
        var map = scene.Input.Actions;
        foreach (var a in GameActions)
            map.Define(a);
        // Load walks the actions the map knows, so they must be defined first; the handler is
        // added afterwards so that loaded bindings are not written straight back.
        Load(map, scene.Store);
        map.Changed += action => Keep(map, scene.Store, action);
    }

    public static void Load(ActionMap map, KeyValueStore store)
    {
        // Goes by the map's actions, not the store's entries, so the engine's own are restored too
        // and entries for other names are passed over.
        foreach (var a in map.Actions)
        {
            var key = StorePrefix + a.Name;
            if (!store.Has(key))
                continue;
            if (store.TryGetString(key, out var text) && Parse(text) is { } binding)
            {
                map.Set(a.Name, binding);
            }
            else
            {
                // Set is not called, so the default stays in force; the unreadable entry is left
                // in the store.
                Log.Warning($"The stored binding \"{key}\" cannot be read; \"{a.Label}\" uses its default {Describe(a.Default)}");
            }
        }
    }

    private static void Keep(ActionMap map, KeyValueStore store, string action)
    {
        var a = map.Find(action)!;
        var b = map.Get(action);
        // A default is kept as no entry at all, so the action follows the default if that is
        // altered later.
        if (b == a.Default)
            store.Delete(StorePrefix + action);
        else
            store.SetString(StorePrefix + action, Format(b));
        store.RequestSave();
    }

    /// <summary>
    /// Escape with Start gives "Escape|Start", U alone gives "U". Enum member names are stored, so
    /// renaming a member makes older entries unreadable.
    /// </summary>
    public static string Format(Binding b) => b.Pad is { } pad ? $"{b.Key}|{pad}" : b.Key.ToString();

    public static Binding? Parse(string text)
    {
        var parts = text.Split('|');
        // TryParse also accepts a number that no member has, which IsDefined then refuses. Empty
        // text, a different letter case or a second bar gives null.
        if (parts.Length > 2 || !Enum.TryParse<Key>(parts[0], ignoreCase: false, out var key) || !Enum.IsDefined(key))
            return null;
        if (parts.Length == 1)
            return new Binding(key);
        // A bad button refuses the whole text: "U|" gives null, not U alone.
        return Enum.TryParse<GamepadButton>(parts[1], ignoreCase: false, out var pad) && Enum.IsDefined(pad) ? new Binding(key, pad) : null;
    }

    /// <summary>A binding as the settings show it: "W", "Esc / Start".</summary>
    public static string Describe(Binding b) => b.Pad is { } pad ? $"{KeyName(b.Key)} / {PadName(pad)}" : KeyName(b.Key);

    /// <summary>
    /// Digits are shown by their distance from Digit0, Digit7 as "7", which needs the ten members
    /// to be consecutive.
    /// </summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "—",
        Key.Escape => "Esc",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        _ => key.ToString(),
    };

    public static string PadName(GamepadButton? button) => button switch
    {
        null => "—",
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        GamepadButton.DPadRight => "D-pad right",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Select => "Back",
        GamepadButton.Start => "Start",
        _ => button.ToString()!,
    };
}
