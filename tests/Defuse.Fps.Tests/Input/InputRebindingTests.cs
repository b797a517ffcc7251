/*
 * Checks that InputRebinding changes an InputBindings table in place and that the table survives
 * being written as text and read back. TryRebind returns false when it refuses a source, and
 * otherwise names through its out value the action that held the source before. Most tests need
 * only a default table. Those that ask what the game would read hand the table to
 * InputManager.Bindings, feed input to a headless host and step it before looking.
 */
using Defuse.Fps.Input;

namespace Defuse.Fps.Tests.Input;

public sealed class InputRebindingTests
{
    [Fact]
    public void A_key_taken_from_another_action_is_swapped_and_both_work_in_the_manager()
    {
        using var host = HeadlessHost.StartEmpty();
        var table = InputBindings.CreateDefault();
        // R reloads; giving it to jump hands Space to reload.
        Assert.True(InputRebinding.TryRebind(table, InputNames.Jump, InputSource.Of(Key.R), out var swapped));
        Assert.Equal(InputNames.Reload, swapped);
        Assert.Equal(InputSource.Of(Key.R), InputRebinding.Primary(table, InputNames.Jump, gamepad: false));
        Assert.Equal(InputSource.Of(Key.Space), InputRebinding.Primary(table, InputNames.Reload, gamepad: false));
        // The gamepad slots are untouched.
        Assert.Equal(InputSource.Of(GamepadButton.South), InputRebinding.Primary(table, InputNames.Jump, gamepad: true));

        // The manager reads the table it is given, so the swap is now checked with a real key
        // press. The tap takes effect in the step that follows.
        InputManager.Bindings = table;
        host.Input.Tap(Key.R);
        host.Step();
        Assert.True(InputManager.GetButtonDown(InputNames.Jump));
        Assert.False(InputManager.GetButtonDown(InputNames.Reload));
    }

    [Fact]
    public void Movement_keys_swap_with_buttons_but_take_only_keys_and_escape_is_never_bound()
    {
        var table = InputBindings.CreateDefault();
        // W moves forward; giving it to interact moves F onto forward.
        Assert.True(InputRebinding.TryRebind(table, InputNames.Interact, InputSource.Of(Key.W), out var swapped));
        Assert.Equal(InputNames.MoveForward, swapped);
        // Movement keys sit in the Positive and Negative lists of an axis, not in a button's slot,
        // so the swap has to put F into the list that W left.
        Assert.Equal([Key.F], table.Axes[InputNames.Vertical].Positive);

        // A mouse button cannot move; a key that a movement key held goes to the button, which gives back nothing it could use.
        Assert.False(InputRebinding.TryRebind(table, InputNames.MoveBack, InputSource.Of(PointerButton.Left), out _));
        Assert.True(InputRebinding.TryRebind(table, InputNames.Attack, InputSource.Of(Key.S), out swapped));
        Assert.Equal(InputNames.MoveBack, swapped);
        // S has left and nothing came in its place, so the list is empty; moving back has no key
        // until one is bound.
        Assert.Empty(table.Axes[InputNames.Vertical].Negative);

        // Escape is refused as a source for another action, and the menu action in turn refuses an
        // ordinary key.
        Assert.False(InputRebinding.TryRebind(table, InputNames.Jump, InputSource.Of(Key.Escape), out _));
        Assert.False(InputRebinding.TryRebind(table, InputNames.Menu, InputSource.Of(Key.M), out _));
    }

    [Fact]
    public void A_table_written_as_text_reads_back_the_same_and_unreadable_entries_keep_their_keys()
    {
        var table = InputBindings.CreateDefault();
        // One change is a key and the other a pulled gamepad trigger, so the text has to carry
        // both sorts of source.
        InputRebinding.TryRebind(table, InputNames.Zoom, InputSource.Of(Key.Z), out _);
        InputRebinding.TryRebind(table, InputNames.Attack, InputSource.Pulled(GamepadAxis.LeftTrigger), out _);
        var text = InputRebinding.Describe(table);

        var back = InputBindings.CreateDefault();
        // Apply returns the names of the entries it could not use; an empty result means that all
        // were read. The target starts from the defaults, so equal text shows that both changes
        // came across.
        Assert.Empty(InputRebinding.Apply(back, text));
        Assert.Equal(text, InputRebinding.Describe(back));

        // Each entry fails for its own reason: a key name that does not exist, a bare number,
        // which plain enum parsing would accept, a mouse button for a movement key, and an unknown
        // action.
        var refused = InputRebinding.Apply(back, new Dictionary<string, string[]>
        {
            [InputNames.Jump] = ["Key:Nonsense"],
            [InputNames.Run] = ["Key:7"],
            [InputNames.MoveLeft] = ["Mouse:Left"],
            ["NoSuchAction"] = ["Key:J"],
        });
        Assert.Equal([InputNames.Jump, InputNames.Run, InputNames.MoveLeft, "NoSuchAction"], refused);
        // The refused entry left Space in place instead of clearing the slot.
        Assert.Equal(InputSource.Of(Key.Space), InputRebinding.Primary(back, InputNames.Jump, gamepad: false));
    }

    [Fact]
    public void Every_key_and_the_side_mouse_buttons_bind_survive_the_options_text_and_have_a_name_of_their_own()
    {
        // Collects the labels over the whole loop, so that two sources sharing a label are caught
        // when the second is added.
        var labels = new Dictionary<string, InputSource>();
        // Escape is left out because TryRebind refuses it; None and Count are enum members that
        // stand for no key.
        var keys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Count or Key.Escape)).Select(InputSource.Of);
        foreach (var source in keys.Concat([InputSource.Of(PointerButton.Side), InputSource.Of(PointerButton.Extra)]))
        {
            // A fresh table for each source keeps the swaps of earlier rounds from piling up.
            var table = InputBindings.CreateDefault();
            Assert.True(InputRebinding.TryRebind(table, InputNames.Interact, source, out _), InputRebinding.Format(source));
            var back = InputBindings.CreateDefault();
            Assert.Empty(InputRebinding.Apply(back, InputRebinding.Describe(table)));
            Assert.Equal(source, InputRebinding.Primary(back, InputNames.Interact, gamepad: false));

            var label = InputRebinding.Label(source);
            Assert.False(string.IsNullOrWhiteSpace(label));
            // The message is built in each round, even when the check passes. By then the label is
            // in the dictionary, so the lookup finds either this source or the earlier one it
            // clashes with.
            Assert.True(labels.TryAdd(label, source), $"{label} names both {InputRebinding.Format(labels.GetValueOrDefault(label))} and {InputRebinding.Format(source)}");
        }
    }

    /// <summary>
    /// Keypad keys carry the prefix KP, which keeps them apart from main keys with the same sign:
    /// Minus is "-" and KeypadSubtract is "KP -".
    /// </summary>
    [Theory]
    [InlineData(Key.Comma, ","), InlineData(Key.Period, "."), InlineData(Key.Slash, "/"), InlineData(Key.Semicolon, ";")]
    [InlineData(Key.Apostrophe, "'"), InlineData(Key.LeftBracket, "["), InlineData(Key.RightBracket, "]"), InlineData(Key.Backslash, "\\")]
    [InlineData(Key.Minus, "-"), InlineData(Key.Equals, "="), InlineData(Key.Backquote, "`"), InlineData(Key.Alpha7, "7")]
    [InlineData(Key.PageDown, "Page Down"), InlineData(Key.Insert, "Insert"), InlineData(Key.Delete, "Delete"), InlineData(Key.Home, "Home")]
    [InlineData(Key.Keypad0, "KP 0"), InlineData(Key.KeypadDecimal, "KP ."), InlineData(Key.KeypadDivide, "KP /"), InlineData(Key.KeypadMultiply, "KP *")]
    [InlineData(Key.KeypadSubtract, "KP -"), InlineData(Key.KeypadAdd, "KP +"), InlineData(Key.KeypadEnter, "KP Enter"), InlineData(Key.KeypadEquals, "KP =")]
    [InlineData(Key.F12, "F12"), InlineData(Key.LeftShift, "Left Shift"), InlineData(Key.CapsLock, "Caps Lock")]
    public void Keys_are_named_as_a_US_keyboard_prints_them(Key key, string label) =>
        Assert.Equal(label, InputRebinding.Label(InputSource.Of(key)));

    /// <summary>
    /// A lean inside the zone reads 0, and one outside passes unchanged: 0.3 with a zone of 0.15
    /// stays 0.3 and is not rescaled to start from the edge of the zone. The last row shows that
    /// the sign is kept and that a zone of 0 silences nothing here.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.15f, 0f)]
    [InlineData(0.3f, 0.15f, 0.3f)]
    [InlineData(0.3f, 0.4f, 0f)]
    [InlineData(-0.5f, 0f, -0.5f)]
    public void The_dead_zone_silences_a_stick_that_barely_leans(float lean, float zone, float expected)
    {
        using var host = HeadlessHost.StartEmpty();
        var table = InputBindings.CreateDefault();
        table.StickDeadZone = zone;
        InputManager.Bindings = table;
        host.Input.GamepadAxis(GamepadAxis.LeftX, lean);
        host.Step();
        Assert.Equal(expected, InputManager.GetAxisRaw(InputNames.Horizontal), 4);
    }
}
