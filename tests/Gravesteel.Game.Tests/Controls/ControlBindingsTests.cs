/*
 * Checks the table that ties each game action to two key slots and one pad button. One group of
 * tests changes bindings through Bind and ResetToDefaults, where a taken key or button is swapped
 * with its holder. The other builds bindings from the text entries of a settings file through
 * FromEntries, where a clash is not swapped but costs the entry its place and logs a warning. Each
 * test makes its own ControlBindings, and the loading tests read the warnings back from a
 * CaptureLogSink.
 */
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Logging;
using Gravesteel.Game.Platform.Controls;

namespace Gravesteel.Game.Tests.Controls;

public sealed class ControlBindingsTests
{
    /// <summary>
    /// FromEntries gets its entries as dictionaries; the tests look for this path in the text of
    /// the warnings.
    /// </summary>
    private const string File = "/home/player/.config/gravesteel/settings.json";

    /// <summary>
    /// Each row gives the action, its keys in slots 0 and 1, and its pad button. Key.None marks an
    /// empty slot, as in the second slot of Pause.
    /// </summary>
    public static TheoryData<GameAction, Key, Key, GamepadButton> Defaults => new()
    {
        { GameAction.MoveUp, Key.W, Key.Up, GamepadButton.DPadUp },
        { GameAction.MoveDown, Key.S, Key.Down, GamepadButton.DPadDown },
        { GameAction.MoveLeft, Key.A, Key.Left, GamepadButton.DPadLeft },
        { GameAction.MoveRight, Key.D, Key.Right, GamepadButton.DPadRight },
        { GameAction.Sprint, Key.LeftShift, Key.RightShift, GamepadButton.RightShoulder },
        { GameAction.Attack, Key.J, Key.Space, GamepadButton.South },
        { GameAction.Dodge, Key.K, Key.LeftControl, GamepadButton.East },
        { GameAction.Pause, Key.Escape, Key.None, GamepadButton.Start },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void The_defaults_are_the_games_keys_and_buttons(GameAction action, Key first, Key second, GamepadButton button)
    {
        var bindings = new ControlBindings();
        Assert.Equal(first, bindings.KeyOf(action, 0));
        Assert.Equal(second, bindings.KeyOf(action, 1));
        Assert.Equal(button, bindings.ButtonOf(action));
        // The way back from input to action is checked too. The second key is left out of it
        // because it may be Key.None, which belongs to no action.
        Assert.Equal(action, bindings.ActionOf(first));
        Assert.Equal(action, bindings.ActionOf(button));
    }

    /// <summary>
    /// A new key goes into the first slot and the key it pushes out goes to the loser: Attack takes
    /// K from Dodge, so Dodge gets J. An action's own second key just trades places with its first,
    /// with no loser. Pause keeps Esc in front and takes the new key in its second slot; that slot
    /// was empty, so when Pause takes J there is nothing to hand over and Attack's Space moves up
    /// to its first slot.
    /// </summary>
    public static TheoryData<GameAction, Key, string, GameAction?, Key, Key, string> KeyBinds => new()
    {
        // action, key, then: its keys after, who lost the key, and that one's keys after, and the line for the player.
        { GameAction.Attack, Key.L, "L / Space", null, Key.None, Key.None, "Attack now uses L" },
        { GameAction.Attack, Key.K, "K / Space", GameAction.Dodge, Key.J, Key.LeftControl, "K was Dodge's key; Dodge now uses J" },
        { GameAction.Dodge, Key.Space, "Space / L-Ctrl", GameAction.Attack, Key.J, Key.K, "Space was Attack's key; Attack now uses K" },
        { GameAction.MoveUp, Key.Up, "↑ / W", null, Key.None, Key.None, "Move up now uses ↑" },
        { GameAction.Pause, Key.P, "Esc / P", null, Key.None, Key.None, "Pause now uses P" },
        { GameAction.Pause, Key.J, "Esc / J", GameAction.Attack, Key.Space, Key.None, "J was Attack's key; Attack has no other key now" },
    };

    [Theory]
    [MemberData(nameof(KeyBinds))]
    public void Binding_a_key_another_action_holds_swaps_it(GameAction action, Key key, string keysAfter, GameAction? other, Key otherFirst, Key otherSecond, string line)
    {
        var bindings = new ControlBindings();
        // Taken before the bind, because an accepted change must raise the version by exactly one,
        // even when a swap alters two actions.
        var version = bindings.Version;

        var change = bindings.Bind(action, key);

        Assert.True(change.Accepted);
        Assert.Equal(keysAfter, bindings.KeysText(action));
        Assert.Equal(other, change.Other);
        Assert.Equal(line, change.Describe());
        Assert.Equal(version + 1, bindings.Version);
        // Rows without a loser carry Key.None only as filler, so their last two keys are not
        // compared.
        if (other is { } loser)
        {
            Assert.Equal(otherFirst, bindings.KeyOf(loser, 0));
            Assert.Equal(otherSecond, bindings.KeyOf(loser, 1));
        }

        // Whatever moved, no key serves two actions.
        var seen = new HashSet<Key>();
        foreach (var a in ControlBindings.Actions)
        {
            for (var slot = 0; slot < ControlBindings.KeysPerAction; slot++)
            {
                var k = bindings.KeyOf(a, slot);
                // HashSet.Add returns false for a key already seen. Key.None is let through first,
                // since several actions may have an empty slot.
                Assert.True(k == Key.None || seen.Add(k), $"{k} serves two actions");
            }
        }
    }

    [Theory]
    [InlineData(GameAction.Attack, Key.Escape)]
    [InlineData(GameAction.MoveUp, Key.Escape)]
    [InlineData(GameAction.Dodge, Key.None)]
    public void Escape_and_no_key_are_refused_and_change_nothing(GameAction action, Key key)
    {
        var bindings = new ControlBindings();
        // The keyboard entries before the refused bind, to be compared with those after it.
        var before = bindings.ToEntries().Keyboard;

        var change = bindings.Bind(action, key);

        Assert.False(change.Accepted);
        Assert.NotEmpty(change.Describe());
        // New bindings start at version 0, and a refusal must not count as a change.
        Assert.Equal(0, bindings.Version);
        Assert.Equal(before, bindings.ToEntries().Keyboard);
        // Escape must still lead to Pause, or the player could lose the one key that is kept for
        // it.
        Assert.Equal(GameAction.Pause, bindings.ActionOf(Key.Escape));
    }

    [Fact]
    public void A_pad_button_swaps_too_and_reset_puts_every_default_back()
    {
        var bindings = new ControlBindings();
        var changes = 0;
        // Counts the notifications: two binds and one reset make the three expected below, so the
        // reset announces itself once, however many bindings it puts back.
        bindings.Changed += (_, _) => changes++;

        var change = bindings.Bind(GameAction.Dodge, GamepadButton.South);
        Assert.Equal(GamepadButton.South, bindings.ButtonOf(GameAction.Dodge));
        Assert.Equal(GamepadButton.East, bindings.ButtonOf(GameAction.Attack));
        Assert.Equal("A was Attack's button; Attack now uses B", change.Describe());
        // Changes a key as well as a button, so that the reset has something to undo in both
        // halves.
        bindings.Bind(GameAction.Attack, Key.Q);

        bindings.ResetToDefaults();

        Assert.Equal(3, changes);
        Assert.Equal(new ControlBindings().ToEntries().Keyboard, bindings.ToEntries().Keyboard);
        Assert.Equal(new ControlBindings().ToEntries().Gamepad, bindings.ToEntries().Gamepad);
    }

    [Fact]
    public void The_entries_read_back_as_the_same_bindings_without_a_warning()
    {
        var bindings = new ControlBindings();
        // The three binds give the entries a swap (Attack K, Dodge J), a filled second slot (Pause
        // Escape,P) and a changed pad button.
        bindings.Bind(GameAction.Attack, Key.K);
        bindings.Bind(GameAction.Pause, Key.P);
        bindings.Bind(GameAction.Sprint, GamepadButton.LeftShoulder);
        var (keyboard, gamepad) = bindings.ToEntries();
        Assert.Equal("K,Space", keyboard["Attack"]);
        Assert.Equal("J,LeftControl", keyboard["Dodge"]);
        Assert.Equal("Escape,P", keyboard["Pause"]);
        Assert.Equal("LeftShoulder", gamepad["Sprint"]);

        var sink = new CaptureLogSink();
        var back = ControlBindings.FromEntries(keyboard, gamepad, new Log(sink), File);

        // An empty log shows that the loader accepts every entry that ToEntries writes, the
        // swapped ones included.
        Assert.Empty(sink.Entries);
        Assert.Equal(keyboard, back.ToEntries().Keyboard);
        Assert.Equal(gamepad, back.ToEntries().Gamepad);
    }

    /// <summary>
    /// Every row must end on the defaults. The value 5 matters because Enum parsing in .NET also
    /// accepts numbers, while here only key names count. The last two rows name a key that an
    /// unlisted action holds by default: Attack asking for K is refused, where Bind would have
    /// swapped it.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BrokenKeyboardEntries => new()
    {
        // entry, value, then the word the warning must carry, and the keys of Attack and Dodge that result.
        { "Jump", "J", "Jump", "J / Space", "K / L-Ctrl" },
        { "Attack", "Jay", "Jay", "J / Space", "K / L-Ctrl" },
        { "Attack", "5", "\"5\"", "J / Space", "K / L-Ctrl" },
        { "Attack", "L,M,N", "at most", "J / Space", "K / L-Ctrl" },
        { "Attack", "L,L", "twice", "J / Space", "K / L-Ctrl" },
        { "Attack", "Escape", "Escape", "J / Space", "K / L-Ctrl" },
        { "Attack", "K", "already Dodge's", "J / Space", "K / L-Ctrl" },
        { "Dodge", "Space", "already Attack's", "J / Space", "K / L-Ctrl" },
    };

    [Theory]
    [MemberData(nameof(BrokenKeyboardEntries))]
    public void A_broken_keyboard_entry_keeps_the_default_with_one_warning_naming_it(string name, string value, string named, string attack, string dodge)
    {
        var sink = new CaptureLogSink();
        // The MoveUp entry is valid and its key is free, so it shows that one bad entry does not
        // spoil its neighbours.
        var keyboard = new Dictionary<string, string> { [name] = value, ["MoveUp"] = "I" };

        var bindings = ControlBindings.FromEntries(keyboard, null, new Log(sink), File);

        // Assert.Single fails on no warning as well as on two, and hands back the one entry for
        // the checks below.
        var warning = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(File, warning.Message);
        Assert.Contains(named, warning.Message);
        Assert.Equal(attack, bindings.KeysText(GameAction.Attack));
        Assert.Equal(dodge, bindings.KeysText(GameAction.Dodge));

        // The good entry beside it still counts.
        Assert.Equal(Key.I, bindings.KeyOf(GameAction.MoveUp));
    }

    [Fact]
    public void A_listed_action_that_takes_a_default_another_listed_one_falls_back_to_loses_its_entry_too()
    {
        var sink = new CaptureLogSink();

        // Dodge wants Space, which Attack keeps; Dodge falls back to K, which MoveUp had asked for.
        var keyboard = new Dictionary<string, string> { ["MoveUp"] = "K", ["Attack"] = "J,Space", ["Dodge"] = "Space" };
        // A fallback can cause a new clash, so one pass over the entries is not enough. MoveUp's K
        // looks fine until Dodge returns to K and L-Ctrl; then MoveUp must go back to W and ↑.
        // That makes two warnings, one for Dodge and one for MoveUp.
        var bindings = ControlBindings.FromEntries(keyboard, null, new Log(sink), File);

        Assert.Equal(2, sink.Count(LogLevel.Warning));
        Assert.Equal("W / ↑", bindings.KeysText(GameAction.MoveUp));
        Assert.Equal("K / L-Ctrl", bindings.KeysText(GameAction.Dodge));
        Assert.Equal("J / Space", bindings.KeysText(GameAction.Attack));
    }

    /// <summary>
    /// The same kinds of mistake for the pad: an unknown action, an unknown button, a number for a
    /// name, and a button that the unlisted Dodge holds by default.
    /// </summary>
    public static TheoryData<string, string, string> BrokenGamepadEntries => new()
    {
        { "Jump", "South", "Jump" },
        { "Attack", "Triangle", "Triangle" },
        { "Attack", "3", "\"3\"" },
        { "Attack", "East", "already Dodge's" },
    };

    [Theory]
    [MemberData(nameof(BrokenGamepadEntries))]
    public void A_broken_gamepad_entry_keeps_the_default_with_one_warning_naming_it(string name, string value, string named)
    {
        var sink = new CaptureLogSink();
        var gamepad = new Dictionary<string, string> { [name] = value, ["Sprint"] = "LeftShoulder" };

        var bindings = ControlBindings.FromEntries(null, gamepad, new Log(sink), File);

        var warning = Assert.Single(sink.Entries);
        Assert.Contains(File, warning.Message);
        Assert.Contains(named, warning.Message);
        // Attack and Dodge are on their defaults in every row, so the table needs no columns for
        // them.
        Assert.Equal(GamepadButton.South, bindings.ButtonOf(GameAction.Attack));
        Assert.Equal(GamepadButton.East, bindings.ButtonOf(GameAction.Dodge));
        Assert.Equal(GamepadButton.LeftShoulder, bindings.ButtonOf(GameAction.Sprint));
    }

    [Fact]
    public void Swapped_pad_buttons_in_the_file_are_taken_as_they_are()
    {
        var sink = new CaptureLogSink();
        // Each entry asks for the other's default. That is no clash, because both actions are
        // listed and the outcome is free of doubles; a check against the defaults alone would
        // refuse both. The lower-case "east" must be read like "East".
        var gamepad = new Dictionary<string, string> { ["Attack"] = "east", ["Dodge"] = "South" };

        var bindings = ControlBindings.FromEntries(null, gamepad, new Log(sink), File);

        Assert.Empty(sink.Entries);
        Assert.Equal(GamepadButton.East, bindings.ButtonOf(GameAction.Attack));
        Assert.Equal(GamepadButton.South, bindings.ButtonOf(GameAction.Dodge));
    }
}
