/*
 * Checks PlayerInput, which wraps one asset, decides which of its maps are enabled and delivers
 * performed phases by action name. Activate must come first, since disabled actions do not
 * respond. Input then travels from the rig's devices through the actions to the handlers or to
 * WasTriggered.
 */
using Gorvale.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Engine.Tests.Input;

public class PlayerInputTests
{
    [Fact]
    public void Activating_enables_the_default_map_only_and_deactivating_disables_it()
    {
        var rig = new InputRig();
        var player = new PlayerInput(rig.Load(TestAssets.Drag), "Drag");
        player.Activate();
        Assert.True(player.Actions.FindActionMap("Drag")!.Enabled);
        Assert.False(player.Actions.FindActionMap("Walk")!.Enabled);

        // Switching turns the former map off, so only one is live at a time here.
        player.SwitchCurrentActionMap("Walk");
        Assert.False(player.Actions.FindActionMap("Drag")!.Enabled);
        Assert.True(player.Action("Move").Enabled);

        player.Deactivate();
        Assert.False(player.Actions.Enabled);

        // With no default map given, Activate enables the actions of every map.
        var everything = new PlayerInput(rig.Load(TestAssets.Drag));
        everything.Activate();
        Assert.All(everything.Actions, a => Assert.True(a.Enabled));
    }

    [Fact]
    public void Performed_phases_are_delivered_by_action_name_until_removed()
    {
        var rig = new InputRig();
        var player = new PlayerInput(rig.Load(TestAssets.Drag), "Drag");
        player.Activate();
        var calls = new List<string>();
        // Handlers come with or without a context. Both are kept in variables because removal
        // needs the same delegate that was added.
        Action dragStart = () => calls.Add("start");
        Action<InputAction.CallbackContext> dragEnd = c => calls.Add("end " + c.ReadValue<float>());
        player.AddPerformedHandler("Start", dragStart);
        player.AddPerformedHandler("End", dragEnd);

        rig.Left(true).Step();
        Assert.True(player.WasTriggered("Start"));
        Assert.False(player.WasTriggered("End"));
        rig.Left(false).Step();
        Assert.True(player.WasTriggered("End"));
        // End performs on release, when the button's value is back to 0.
        Assert.Equal(new[] { "start", "end 0" }, calls);

        player.RemovePerformedHandler("Start", dragStart);
        player.RemovePerformedHandler("End", dragEnd);
        rig.Left(true).Step();
        rig.Left(false).Step();
        // The same press and release again must add nothing to the two earlier calls.
        Assert.Equal(2, calls.Count);
        // An unknown action name fails when the handler is added, not silently later.
        Assert.Throws<KeyNotFoundException>(() => player.AddPerformedHandler("Nope", dragStart));
    }

    [Fact]
    public void Keys_reach_the_player_input_too()
    {
        var rig = new InputRig();
        var player = new PlayerInput(rig.Load(TestAssets.Drag), "Drag");
        player.Activate();
        rig.Keys(Keys.R).Step();
        Assert.True(player.WasTriggered("Key"));
    }
}
