using System.Text;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Logging;

namespace Gravesteel.Game.Platform.Controls;

/// <summary>
/// The player's keys and gamepad buttons: up to <see cref="KeysPerAction"/> keys and one button per action. No key
/// or button serves two actions; binding one that another action holds swaps them, so that action gets this one's
/// old key or button. Escape belongs to Pause alone: it cancels a rebinding prompt, so it can never be lost there.
/// The left stick always moves as well. <see cref="Version"/> counts changes, for prompts that poll it;
/// <see cref="Changed"/> is for whoever saves them.
/// </summary>
public sealed class ControlBindings
{
    public const int KeysPerAction = 2;

    private const char Separator = ',';

    private static readonly GameAction[] AllActions = Enum.GetValues<GameAction>();
    private static readonly int ActionCount = AllActions.Length;

    private static readonly Key[] DefaultKeys =
    [
        Key.W, Key.Up,
        Key.S, Key.Down,
        Key.A, Key.Left,
        Key.D, Key.Right,
        Key.LeftShift, Key.RightShift,
        Key.J, Key.Space,
        Key.K, Key.LeftControl,
        Key.Escape, Key.None,
    ];

    private static readonly GamepadButton[] DefaultButtons =
    [
        GamepadButton.DPadUp, GamepadButton.DPadDown, GamepadButton.DPadLeft, GamepadButton.DPadRight,
        GamepadButton.RightShoulder, GamepadButton.South, GamepadButton.East, GamepadButton.Start,
    ];

    private static ControlBindings current = new();

    private readonly Key[] keys = new Key[ActionCount * KeysPerAction];
    private readonly GamepadButton[] buttons = new GamepadButton[ActionCount];

    public ControlBindings()
    {
        DefaultKeys.CopyTo(keys, 0);
        DefaultButtons.CopyTo(buttons, 0);
    }

    /// <summary>Raised after every change, rebinding or reset.</summary>
    public event EventHandler? Changed;

    /// <summary>The bindings the running game reads; set from the host's services when the scenes are made.</summary>
    public static ControlBindings Current
    {
        get => current;
        set => current = value ?? new ControlBindings();
    }

    /// <summary>Goes up by one with every change.</summary>
    public int Version { get; private set; }

    public static IReadOnlyList<GameAction> Actions => AllActions;

    public static Key DefaultKey(GameAction action, int slot) => IsSlot(action, slot) ? DefaultKeys[Index(action, slot)] : Key.None;

    public static GamepadButton DefaultButton(GameAction action) => IsAction(action) ? DefaultButtons[(int)action] : GamepadButton.South;

    /// <summary>The action's key in a slot (0 is the main one), or <see cref="Key.None"/>.</summary>
    public Key KeyOf(GameAction action, int slot = 0) => IsSlot(action, slot) ? keys[Index(action, slot)] : Key.None;

    public GamepadButton ButtonOf(GameAction action) => IsAction(action) ? buttons[(int)action] : GamepadButton.South;

    /// <summary>The action that a key serves, or null.</summary>
    public GameAction? ActionOf(Key key)
    {
        var at = IndexOfKey(key);
        return at < 0 ? null : (GameAction)(at / KeysPerAction);
    }

    /// <summary>The action that a gamepad button serves, or null.</summary>
    public GameAction? ActionOf(GamepadButton button)
    {
        var at = Array.IndexOf(buttons, button);
        return at < 0 ? null : (GameAction)at;
    }

    public bool KeyHeld(InputState input, GameAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        var at = Index(action, 0);
        return (keys[at] != Key.None && input.IsHeld(keys[at])) || (keys[at + 1] != Key.None && input.IsHeld(keys[at + 1]));
    }

    public bool KeyPressed(InputState input, GameAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        var at = Index(action, 0);
        return (keys[at] != Key.None && input.WasPressed(keys[at])) || (keys[at + 1] != Key.None && input.WasPressed(keys[at + 1]));
    }

    public bool ButtonHeld(InputState input, GameAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.IsHeld(buttons[(int)action]);
    }

    public bool ButtonPressed(InputState input, GameAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.WasPressed(buttons[(int)action]);
    }

    /// <summary>The action's keys for a screen: "J / Space", or "—" when it has none.</summary>
    public string KeysText(GameAction action)
    {
        var first = KeyOf(action, 0);
        var second = KeyOf(action, 1);
        if (second == Key.None)
        {
            return ControlNames.Of(first);
        }

        return first == Key.None ? ControlNames.Of(second) : ControlNames.Of(first) + " / " + ControlNames.Of(second);
    }

    /// <summary>
    /// Makes the key the action's main one (for Pause, which keeps Escape, its other one). A key another action
    /// holds goes over, and that action gets this one's old key in its place. Escape is refused to every action but Pause.
    /// </summary>
    public BindingChange Bind(GameAction action, Key key)
    {
        if (!IsAction(action))
        {
            return BindingChange.Refused(action, false, $"{action} is not an action.");
        }

        if (key == Key.None || !Enum.IsDefined(key))
        {
            return BindingChange.Refused(action, false, "That is not a key the game knows.");
        }

        if (key == Key.Escape && action != GameAction.Pause)
        {
            return BindingChange.Refused(action, false, "Esc is kept for pausing.");
        }

        var slot = action == GameAction.Pause && keys[Index(action, 0)] == Key.Escape ? 1 : 0;
        var mine = Index(action, slot);
        var old = keys[mine];
        if (old == key)
        {
            return new BindingChange(true, action, ControlNames.Of(key), null, string.Empty, false, string.Empty);
        }

        var holder = IndexOfKey(key);
        GameAction? other = null;
        if (holder >= 0)
        {
            keys[holder] = old;
            var owner = (GameAction)(holder / KeysPerAction);
            if (owner != action)
            {
                other = owner;
                Compact(owner);
            }
        }

        keys[mine] = key;
        Compact(action);
        Bump();
        return new BindingChange(true, action, ControlNames.Of(key), other, other is null || old == Key.None ? string.Empty : ControlNames.Of(old), false, string.Empty);
    }

    /// <summary>Makes the button the action's; an action that held it gets this one's old button.</summary>
    public BindingChange Bind(GameAction action, GamepadButton button)
    {
        if (!IsAction(action))
        {
            return BindingChange.Refused(action, true, $"{action} is not an action.");
        }

        if (!Enum.IsDefined(button))
        {
            return BindingChange.Refused(action, true, "That is not a button the game knows.");
        }

        var old = buttons[(int)action];
        if (old == button)
        {
            return new BindingChange(true, action, ControlNames.Of(button), null, string.Empty, true, string.Empty);
        }

        var holder = Array.IndexOf(buttons, button);
        GameAction? other = null;
        if (holder >= 0)
        {
            buttons[holder] = old;
            other = (GameAction)holder;
        }

        buttons[(int)action] = button;
        Bump();
        return new BindingChange(true, action, ControlNames.Of(button), other, other is null ? string.Empty : ControlNames.Of(old), true, string.Empty);
    }

    public void ResetToDefaults()
    {
        DefaultKeys.CopyTo(keys, 0);
        DefaultButtons.CopyTo(buttons, 0);
        Bump();
    }

    /// <summary>What a settings file keeps: action name to "J" or "J,Space", and action name to a pad button ("South").</summary>
    public (IReadOnlyDictionary<string, string> Keyboard, IReadOnlyDictionary<string, string> Gamepad) ToEntries()
    {
        var keyboard = new Dictionary<string, string>(ActionCount, StringComparer.Ordinal);
        var gamepad = new Dictionary<string, string>(ActionCount, StringComparer.Ordinal);
        var text = new StringBuilder(24);
        foreach (var action in AllActions)
        {
            text.Clear();
            for (var slot = 0; slot < KeysPerAction; slot++)
            {
                var key = keys[Index(action, slot)];
                if (key == Key.None)
                {
                    continue;
                }

                if (text.Length > 0)
                {
                    text.Append(Separator);
                }

                text.Append(key.ToString());
            }

            keyboard[action.ToString()] = text.ToString();
            gamepad[action.ToString()] = buttons[(int)action].ToString();
        }

        return (keyboard, gamepad);
    }

    /// <summary>
    /// Bindings read back from a settings file. Each broken entry (an unknown action or name, a key or button that
    /// another action already has, Escape for anything but Pause, too many keys) leaves that action at its default,
    /// with one warning naming the entry and the file. Missing entries are defaults, silently.
    /// </summary>
    public static ControlBindings FromEntries(IReadOnlyDictionary<string, string>? keyboard, IReadOnlyDictionary<string, string>? gamepad, ILog log, string source)
    {
        ArgumentNullException.ThrowIfNull(log);
        source = string.IsNullOrWhiteSpace(source) ? "the settings" : source;
        var bindings = new ControlBindings();
        if (keyboard is not null)
        {
            ReadKeys(bindings, keyboard, log, source);
        }

        if (gamepad is not null)
        {
            ReadButtons(bindings, gamepad, log, source);
        }

        return bindings;
    }

    private static void ReadKeys(ControlBindings bindings, IReadOnlyDictionary<string, string> entries, ILog log, string source)
    {
        var given = new bool[ActionCount];
        var wanted = new Key[ActionCount * KeysPerAction];
        foreach (var (name, value) in entries)
        {
            if (!TryAction(name, out var action))
            {
                log.Warning($"{source}: keyboard control \"{name}\" is not an action of the game; it is ignored.");
                continue;
            }

            if (given[(int)action])
            {
                log.Warning($"{source}: keyboard control \"{name}\" is given twice; {action} keeps the first.");
                continue;
            }

            if (ParseKeys(action, value, wanted) is { } problem)
            {
                log.Warning($"{source}: keyboard control {action} = \"{value}\": {problem}; {action} keeps its default keys ({DefaultText(action)}).");
                continue;
            }

            given[(int)action] = true;
        }

        // A key may serve one action: the defaults of the actions not listed stand first, then the listed ones in
        // order. A listed one that clashes falls back to its defaults, and the claims are made again from the start.
        var taken = new Dictionary<Key, GameAction>();
        while (FirstKeyClash(given, wanted, taken) is { } clash)
        {
            var (action, key, holder) = clash;
            log.Warning($"{source}: keyboard control {action} = \"{Join(wanted, action)}\": {key} is already {holder}'s; {action} keeps its default keys ({DefaultText(action)}).");
            given[(int)action] = false;
        }

        foreach (var action in AllActions)
        {
            var from = given[(int)action] ? wanted : DefaultKeys;
            for (var slot = 0; slot < KeysPerAction; slot++)
            {
                bindings.keys[Index(action, slot)] = from[Index(action, slot)];
            }

            bindings.Compact(action);
        }
    }

    private static void ReadButtons(ControlBindings bindings, IReadOnlyDictionary<string, string> entries, ILog log, string source)
    {
        var given = new bool[ActionCount];
        var wanted = new GamepadButton[ActionCount];
        foreach (var (name, value) in entries)
        {
            if (!TryAction(name, out var action))
            {
                log.Warning($"{source}: gamepad control \"{name}\" is not an action of the game; it is ignored.");
                continue;
            }

            if (given[(int)action])
            {
                log.Warning($"{source}: gamepad control \"{name}\" is given twice; {action} keeps the first.");
                continue;
            }

            if (!TryName(value, out GamepadButton button))
            {
                log.Warning($"{source}: gamepad control {action} = \"{value}\" is not a gamepad button; {action} keeps {DefaultButtons[(int)action]}.");
                continue;
            }

            wanted[(int)action] = button;
            given[(int)action] = true;
        }

        var owner = new GameAction?[ButtonCount()];
        while (FirstButtonClash(given, wanted, owner) is { } clash)
        {
            var (action, button, holder) = clash;
            log.Warning($"{source}: gamepad control {action} = \"{button}\": {button} is already {holder}'s; {action} keeps {DefaultButtons[(int)action]}.");
            given[(int)action] = false;
        }

        foreach (var action in AllActions)
        {
            bindings.buttons[(int)action] = given[(int)action] ? wanted[(int)action] : DefaultButtons[(int)action];
        }
    }

    // A problem with one keyboard entry, or null when it reads.
    private static string? ParseKeys(GameAction action, string? value, Key[] into)
    {
        if (value is null)
        {
            return "no keys given";
        }

        var parts = value.Split(Separator, StringSplitOptions.TrimEntries);
        if (parts.Length == 1 && parts[0].Length == 0)
        {
            // Left empty on purpose: the action has no key.
            into[Index(action, 0)] = Key.None;
            into[Index(action, 1)] = Key.None;
            return null;
        }

        if (parts.Length > KeysPerAction)
        {
            return $"at most {KeysPerAction} keys";
        }

        var found = new Key[KeysPerAction];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!TryName(parts[i], out Key key) || key == Key.None)
            {
                return $"\"{parts[i]}\" is not a key";
            }

            if (key == Key.Escape && action != GameAction.Pause)
            {
                return "Escape is kept for pausing";
            }

            if (i > 0 && found[0] == key)
            {
                return $"{key} is given twice";
            }

            found[i] = key;
        }

        into[Index(action, 0)] = found[0];
        into[Index(action, 1)] = found[1];
        return null;
    }

    private static (GameAction Action, Key Key, GameAction Holder)? FirstKeyClash(bool[] given, Key[] wanted, Dictionary<Key, GameAction> taken)
    {
        taken.Clear();
        foreach (var action in AllActions)
        {
            if (!given[(int)action])
            {
                Claim(taken, action, DefaultKeys);
            }
        }

        foreach (var action in AllActions)
        {
            if (!given[(int)action])
            {
                continue;
            }

            for (var slot = 0; slot < KeysPerAction; slot++)
            {
                var key = wanted[Index(action, slot)];
                if (key != Key.None && taken.TryGetValue(key, out var holder))
                {
                    return (action, key, holder);
                }
            }

            Claim(taken, action, wanted);
        }

        return null;
    }

    private static (GameAction Action, GamepadButton Button, GameAction Holder)? FirstButtonClash(bool[] given, GamepadButton[] wanted, GameAction?[] owner)
    {
        Array.Clear(owner);
        foreach (var action in AllActions)
        {
            if (!given[(int)action])
            {
                owner[(int)DefaultButtons[(int)action]] = action;
            }
        }

        foreach (var action in AllActions)
        {
            if (!given[(int)action])
            {
                continue;
            }

            var button = wanted[(int)action];
            if (owner[(int)button] is { } holder)
            {
                return (action, button, holder);
            }

            owner[(int)button] = action;
        }

        return null;
    }

    private static void Claim(Dictionary<Key, GameAction> taken, GameAction action, Key[] from)
    {
        for (var slot = 0; slot < KeysPerAction; slot++)
        {
            var key = from[Index(action, slot)];
            if (key != Key.None)
            {
                taken[key] = action;
            }
        }
    }

    private static string Join(Key[] from, GameAction action)
    {
        var first = from[Index(action, 0)];
        var second = from[Index(action, 1)];
        return second == Key.None ? first.ToString() : $"{first}{Separator}{second}";
    }

    private static string DefaultText(GameAction action) => Join(DefaultKeys, action);

    private static bool TryAction(string? name, out GameAction action) => TryName(name, out action);

    // Names only: Enum.TryParse would also take numbers and comma lists.
    private static bool TryName<T>(string? name, out T value)
        where T : struct, Enum
    {
        value = default;
        var trimmed = name?.Trim();
        return !string.IsNullOrEmpty(trimmed) && char.IsLetter(trimmed[0]) && !trimmed.Contains(Separator, StringComparison.Ordinal)
            && Enum.TryParse(trimmed, ignoreCase: true, out value) && Enum.IsDefined(value);
    }

    private static int ButtonCount() => Enum.GetValues<GamepadButton>().Length;

    private static bool IsAction(GameAction action) => (uint)action < (uint)ActionCount;

    private static bool IsSlot(GameAction action, int slot) => IsAction(action) && slot is >= 0 and < KeysPerAction;

    private static int Index(GameAction action, int slot) => ((int)action * KeysPerAction) + slot;

    private int IndexOfKey(Key key) => key == Key.None ? -1 : Array.IndexOf(keys, key);

    // The main slot is filled first, so an action with one key has it as its main one.
    private void Compact(GameAction action)
    {
        var at = Index(action, 0);
        if (keys[at] == Key.None && keys[at + 1] != Key.None)
        {
            keys[at] = keys[at + 1];
            keys[at + 1] = Key.None;
        }
    }

    private void Bump()
    {
        Version++;
        Changed?.Invoke(this, EventArgs.Empty);
    }
}
