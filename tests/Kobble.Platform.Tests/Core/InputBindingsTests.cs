/*
 * Checks the table that binds two key slots and one pad button to each action, and its saved copy.
 * A binding is changed through BindKey or BindPad, and a second InputBindings on the same store
 * then shows what was written. The rule behind the tests is that no key sits in two slots, whether
 * the change comes from a rebind or from stored values. NoKeyTwice walks the whole table to check
 * it.
 */
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Input;
using Kobble.Platform.Storage;

namespace Kobble.Platform.Tests.Core;

public class InputBindingsTests
{
    static void NoKeyTwice(InputBindings b)
    {
        var seen = new HashSet<string>();
        foreach (var a in InputBindings.Actions)
            for (int s = 0; s < 2; s++)
            {
                string k = b.Key(a.Id, s);
                // None marks an empty slot and may occur many times, so it is left out of the
                // check.
                if (k != InputBindings.None) Assert.True(seen.Add(k), $"{k} is bound twice");
            }
    }

    [Theory]
    // action, slot, key, result, the other action, what it holds afterwards in that slot
    [InlineData(Controls.Jump, 1, "K", BindResult.Bound, null, null)]
    [InlineData(Controls.Jump, 0, "J", BindResult.Swapped, Controls.Attack, "Space")]
    [InlineData(Controls.Jump, 1, "J", BindResult.RefusedConflict, Controls.Attack, "J")]
    [InlineData(Controls.Jump, 0, "Escape", BindResult.RefusedReserved, null, null)]
    [InlineData(Controls.Jump, 0, "F11", BindResult.RefusedReserved, null, null)]
    [InlineData(Controls.Jump, 0, "NoSuchKey", BindResult.RefusedReserved, null, null)]
    [InlineData("MoveForward", 0, "Up", BindResult.Bound, "MoveForward", "W")] // its own second key: the slots trade
    public void Binding_a_key_never_leaves_it_bound_twice(string action, int slot, string key, BindResult expected, string? other, string? otherHolds)
    {
        var store = new MemoryPreferenceStore();
        var b = new InputBindings(store);
        string before = b.Key(action, slot);
        Assert.Equal(expected, b.BindKey(action, slot, key));
        // Only Bound and Swapped change the slot; after a refusal it must still hold what it held
        // before the call.
        Assert.Equal(expected is BindResult.Bound or BindResult.Swapped ? key : before, b.Key(action, slot));
        // When the other action is the same one, the traded key is in its other slot, 1 - slot:
        // MoveForward takes Up in slot 0 and W moves to slot 1. For a different action the first
        // slot is checked.
        if (other is not null) Assert.Equal(otherHolds, b.Key(other, other == action ? 1 - slot : 0));
        NoKeyTwice(b);
        // what the table holds is what the save holds
        var reloaded = new InputBindings(store);
        foreach (var a in InputBindings.Actions)
        {
            for (int s = 0; s < 2; s++) Assert.Equal(b.Key(a.Id, s), reloaded.Key(a.Id, s));
            Assert.Equal(b.Pad(a.Id), reloaded.Pad(a.Id));
        }
    }

    [Fact]
    public void Reset_brings_back_every_default_and_a_cleared_slot_stays_cleared_across_a_reload()
    {
        var store = new MemoryPreferenceStore();
        var b = new InputBindings(store);
        b.BindKey(Controls.Jump, 0, "J");
        b.BindPad(Controls.Jump, "Y");
        b.BindKey("Sad", 0, InputBindings.None);
        // An empty slot is saved as such, so reloading does not mistake it for a missing value and
        // bring the default back.
        Assert.Equal(InputBindings.None, new InputBindings(store).Key("Sad", 0));
        b.ResetToDefaults();
        foreach (var a in InputBindings.Actions)
        {
            Assert.Equal(a.Key1, b.Key(a.Id, 0));
            Assert.Equal(a.Key2, b.Key(a.Id, 1));
            Assert.Equal(a.Pad, b.Pad(a.Id));
        }
    }

    [Fact]
    public void A_bad_stored_binding_falls_back_alone_with_one_warning_each()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(InputBindings.KeySaveKey(Controls.Attack, 0), "K");      // good, stays
        store.SetString(InputBindings.KeySaveKey(Controls.Jump, 0), "Escape");   // reserved
        store.SetString(InputBindings.KeySaveKey(Controls.Toungue, 0), "K");     // K again
        store.SetString(InputBindings.PadSaveKey(Controls.Jump), "Z");           // no such pad button
        var log = new GameLog();
        var b = new InputBindings(store, log);
        // Three of the four stored values are unusable, and each falls back to its own default
        // with one warning. The doubled K costs only the second action its stored key; Attack
        // keeps K.
        Assert.Equal("K", b.Key(Controls.Attack, 0));
        Assert.Equal("Space", b.Key(Controls.Jump, 0));
        Assert.Equal("E", b.Key(Controls.Toungue, 0));
        Assert.Equal("A", b.Pad(Controls.Jump));
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Warning));
        NoKeyTwice(b);
    }
}
