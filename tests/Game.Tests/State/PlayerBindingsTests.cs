/*
 * Checks how the player's key bindings are changed, stored and read back. PlayerBindings keeps its
 * slots in a StoredSettings and offers them as rows with numbered slots and as a BindingTable,
 * which turns held controls into actions. A rebind that clashes swaps the two slots and returns
 * the message to show. Tests therefore look at the slots, at the message and at what the table
 * resolves.
 */
using DustCommando.Engine;
using DustCommando.Game.State;

namespace DustCommando.Game.Tests.State;

public class PlayerBindingsTests
{
    /// <summary>
    /// Returns the store and log along with the bindings, so a test can damage the store, read the
    /// log or build a second PlayerBindings on the same store.
    /// </summary>
    private static (PlayerBindings bindings, StoredSettings saved, PlatformLog log) Fresh()
    {
        var saved = new StoredSettings();
        var log = new PlatformLog();
        return (new PlayerBindings(saved, log), saved, log);
    }

    /// <summary>
    /// Gives the actions that fire while the controls are held. Keys are set in the device frame
    /// and the callback answers for controls such as mouse buttons; Resolve then fills Actions,
    /// which is indexed by the enum's value.
    /// </summary>
    private static InputAction[] Pressed(BindingTable table, params Control[] held)
    {
        var f = new InputState.DeviceFrame();
        foreach (var c in held.Where(c => c.Kind == ControlKind.Key)) f.Set((Key)c.Code, true);
        table.Resolve(f, c => held.Contains(c));
        return Enum.GetValues<InputAction>().Where(a => f.Actions[(int)a]).ToArray();
    }

    [Fact]
    public void Nothing_stored_is_the_shipped_table()
    {
        var (b, _, _) = Fresh();
        Assert.Equal(Control.Of(Key.R), b.Slot(b.Row(InputAction.Reload), 0));
        Assert.Null(b.Slot(b.Row(InputAction.Reload), 1));
        Assert.Equal(Control.Of(Key.Up), b.Slot(b.Row("Move Forward"), 1));
        Assert.Empty(b.Table.Conflicts());
        // the pad and the wheel stay bound as shipped
        Assert.Equal(BindingTable.Default.For(InputAction.NextWeapon)!.Controls, b.Table.For(InputAction.NextWeapon)!.Controls);
    }

    /// <summary>
    /// In the first row Reload holds R and Flashlight holds F. Putting F on Reload hands R to
    /// Flashlight, so neither line loses its key and the table stays free of conflicts.
    /// </summary>
    [Theory]
    // a control another line uses moves over; that line takes this slot's old control instead
    [InlineData(InputAction.Reload, Key.F, InputAction.Flashlight, Key.R, "F MOVED TO RELOAD; FLASHLIGHT NOW USES R")]
    [InlineData(InputAction.Crouch, Key.Z, InputAction.Prone, Key.C, "Z MOVED TO CROUCH; PRONE NOW USES C")]
    [InlineData(InputAction.Jump, Key.C, InputAction.Crouch, Key.Space, "C MOVED TO JUMP; CROUCH NOW USES SPACE")]
    public void Binding_a_used_key_swaps_it_with_the_line_that_had_it(InputAction action, Key key, InputAction other, Key otherGets, string message)
    {
        var (b, _, _) = Fresh();
        Assert.Equal(message, b.Rebind(b.Row(action), 0, Control.Of(key)));
        Assert.Equal(Control.Of(key), b.Slot(b.Row(action), 0));
        Assert.Equal(Control.Of(otherGets), b.Slot(b.Row(other), 0));
        Assert.Empty(b.Table.Conflicts());
        // Compares the whole list of actions, so the key must have stopped triggering the line it
        // was taken from.
        Assert.Equal([action], Pressed(b.Table, Control.Of(key)));
        Assert.Equal([other], Pressed(b.Table, Control.Of(otherGets)));
    }

    [Fact]
    public void Play_and_menus_may_share_a_key_but_the_window_keys_clash_with_everything()
    {
        var (b, _, _) = Fresh();
        // Enter confirms in menus; in play it is free, so jumping on it moves nothing
        Assert.Equal("JUMP: ENTER", b.Rebind(b.Row(InputAction.Jump), 1, Control.Of(Key.Enter)));
        Assert.Equal(Control.Of(Key.Enter), b.Slot(b.Row(InputAction.Submit), 0));
        // F12 takes screenshots everywhere: it moves, and the screenshot takes the old slot (empty)
        Assert.Equal("F12 MOVED TO RELOAD; SCREENSHOT HAS NO KEY NOW", b.Rebind(b.Row(InputAction.Reload), 1, Control.Of(Key.F12)));
        Assert.Null(b.Slot(b.Row(InputAction.Screenshot), 0));
        Assert.Empty(b.Table.Conflicts());
    }

    [Fact]
    public void A_mouse_button_binds_and_the_fire_button_moves_aside()
    {
        var (b, _, _) = Fresh();
        b.Rebind(b.Row(InputAction.Melee), 0, Control.Of(Mouse.Left));
        // Fire receives V, the key Melee gave up, by the same swap that applies between keys.
        Assert.Equal(Control.Of(Key.V), b.Slot(b.Row(InputAction.Fire), 0));
        Assert.Equal([InputAction.Melee], Pressed(b.Table, Control.Of(Mouse.Left)));
        Assert.Equal("MOUSE LEFT", PlayerBindings.Name(b.Slot(b.Row(InputAction.Melee), 0)));
    }

    [Fact]
    public void Slots_are_kept_in_the_store_and_reset_puts_the_shipped_table_back()
    {
        var (b, saved, _) = Fresh();
        b.Rebind(b.Row("Move Forward"), 0, Control.Of(Key.I));
        b.Rebind(b.Row(InputAction.Zoom), 1, Control.Of(Mouse.Side));
        // A second object on the same store can know the changes only by reading them from there.
        // It also shows that the log may be null.
        var again = new PlayerBindings(saved, null);
        Assert.Equal(Control.Of(Key.I), again.Slot(again.Row("Move Forward"), 0));
        Assert.Equal(Control.Of(Mouse.Side), again.Slot(again.Row(InputAction.Zoom), 1));
        var f = new InputState.DeviceFrame();
        f.Set(Key.I, true);
        again.Table.Resolve(f, _ => false);
        Assert.Equal(1f, f.Move.Y);

        again.ResetToDefaults();
        Assert.Equal(BindingTable.Default.Conflicts(), again.Table.Conflicts());
        Assert.Equal(Control.Of(Key.W), again.Slot(again.Row("Move Forward"), 0));
        Assert.Null(again.Slot(again.Row(InputAction.Zoom), 1));
    }

    [Theory]
    [InlineData(9999)]
    [InlineData(-4)]
    public void A_damaged_slot_reads_as_shipped_with_one_line(int stored)
    {
        var (b, saved, log) = Fresh();
        // Written straight to the store after the bindings were built, past the checks of Rebind;
        // Slot still has to notice it.
        saved.SetInt(b.Row(InputAction.Reload).KeyOf(0), stored);
        // Three reads but a single log line: the warning is given once, not on each read.
        for (int i = 0; i < 3; i++) Assert.Equal(Control.Of(Key.R), b.Slot(b.Row(InputAction.Reload), 0));
        Assert.Contains("using the default R", Assert.Single(log.Lines));
    }
}
