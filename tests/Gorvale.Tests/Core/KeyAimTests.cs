using Gorvale.Context;
using Gorvale.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Tests.Core;

/// <summary>Aiming with the keys and the stick, fed through the world's input devices a frame at a time.</summary>
public sealed class KeyAimTests : IDisposable
{
    private readonly GameHarness _h = new(fixtures: true);

    public void Dispose() => _h.Dispose();

    private Gorvale.Engine.Input.InputDevices Devices => GameContext.Of(_h.World).Input.Devices;

    /// <summary>One frame with these keys down (and the pad as given).</summary>
    private void Frame(Keys[] keys, GamePadState? pad = null)
    {
        Devices.Keyboard.SetState(new KeyboardState(keys));
        Devices.Gamepad.SetState(pad ?? default);
        GameContext.Of(_h.World).Input.Update();
        _h.World.Frame(GameHarness.FrameSeconds);
    }

    private void Tap(Keys key, int times = 1)
    {
        for (int i = 0; i < times; i++) { Frame([key]); Frame([]); }
    }

    private static Vector2 Flight(float degrees) => new(MathF.Cos(MathHelper.ToRadians(degrees)), MathF.Sin(MathHelper.ToRadians(degrees)));

    [Theory]
    // pull back to fling or not, right taps, up taps -> the flight's angle and pull
    [InlineData(true, 0, 0, 45f, 3f)]
    [InlineData(true, 23, 0, 22f, 3f)]
    [InlineData(false, 23, 5, 22f, 3.5f)]
    [InlineData(true, 0, 60, 45f, 8f)]   // the pull stops at the longest
    public void Taps_turn_and_pull_the_aim_a_step_each_and_Space_flings_that_way(bool invert, int rights, int ups, float angle, float pull)
    {
        _h.World.Settings.SetInt("InvertAim", invert ? 1 : 0);
        _h.StartFixture(1);
        var c = _h.Controller;
        var poo = c.GetActivePoop()!;
        Tap(Keys.Space); // the first press shows the aim; nothing flies yet
        Assert.True(c.isDragging && c.keyAiming);
        Assert.False(poo.hasBeenFlung);
        Tap(Keys.Right, rights);
        Tap(Keys.Up, ups);
        Assert.Equal(angle, c.keyAimAngle, 3);
        Assert.Equal(pull, c.distance, 3);
        var expected = Flight(angle) * pull * c.forceStrength;
        Assert.Equal(expected.X, c.force.X, 3);
        Assert.Equal(expected.Y, c.force.Y, 3);
        Tap(Keys.Space);
        Assert.True(poo.hasBeenFlung);
        Assert.False(c.isDragging || c.keyAiming);
    }

    [Fact]
    public void A_held_key_speeds_up_and_Escape_gives_the_aim_up_keeping_it_for_the_next()
    {
        _h.StartFixture(1);
        var c = _h.Controller;
        var poo = c.GetActivePoop()!;
        var angles = new List<float>();
        for (int f = 0; f < 60; f++) { Frame([Keys.Left]); angles.Add(c.keyAimAngle); }
        float firstHalf = angles[29] - angles[0], secondHalf = angles[59] - angles[30];
        Assert.True(firstHalf > 10f && secondHalf > 1.5f * firstHalf, firstHalf + " then " + secondHalf);
        Frame([]);
        float kept = c.keyAimAngle;

        Assert.True(c.CancelAim());
        Assert.False(c.isDragging || poo.hasBeenFlung);
        Assert.False(c.CancelAim()); // nothing left to give up: Escape pauses instead
        Tap(Keys.Down);
        Assert.True(c.isDragging);
        Assert.Equal(kept, c.keyAimAngle);
    }

    private static GamePadState Stick(float x) =>
        new(new GamePadThumbSticks(new Vector2(x, 0f), Vector2.Zero), new GamePadTriggers(), new GamePadButtons(0), new GamePadDPad());

    [Fact]
    public void The_stick_is_the_pull_letting_it_go_keeps_the_aim_and_the_south_button_flings()
    {
        _h.StartFixture(1);
        var c = _h.Controller;
        var poo = c.GetActivePoop()!;
        // Leant fully left with a slingshot pull: the poop goes right, as hard as it can.
        var leant = new GamePadState(new GamePadThumbSticks(new Vector2(-1f, 0f), Vector2.Zero), new GamePadTriggers(), new GamePadButtons(0), new GamePadDPad());
        Frame([], leant);
        Frame([], leant);
        Assert.Equal(0f, c.keyAimAngle, 3);
        Assert.Equal(c.maxDistance, c.distance, 3);
        // Let go, the stick springs back to the middle: the aim stays for the button.
        Frame([], Stick(-0.4f));
        Frame([], Stick(0f));
        Assert.Equal(c.maxDistance, c.distance, 3);
        var press = new GamePadState(new GamePadThumbSticks(Vector2.Zero, Vector2.Zero), new GamePadTriggers(), new GamePadButtons(Buttons.A), new GamePadDPad());
        Frame([], press);
        Assert.True(poo.hasBeenFlung);
        Assert.True(poo.rb!.Velocity.X > 5f);
    }

    [Fact]
    public void The_nut_job_is_caught_in_mid_air_by_a_key_and_flung_again_with_Space()
    {
        using var h = Gorvale.Tests.Powers.PowerLevels.Harness(fixtures: true);
        h.StartFixture(7);
        var nut = (Gorvale.Poops.NutJob)h.Controller.GetActivePoop()!;
        void Frame(Keys[] keys)
        {
            DevicesOf(h).Keyboard.SetState(new KeyboardState(keys));
            GameContext.Of(h.World).Input.Update();
            h.World.Frame(GameHarness.FrameSeconds);
        }
        void Tap(Keys key) { Frame([key]); Frame([]); }
        Tap(Keys.Space);
        Tap(Keys.Space);
        Assert.Equal(1, nut.flingCount);
        Assert.Same(nut, h.Controller.GetActivePoop());
        h.Step(0.2f);
        Tap(Keys.Up); // caught: the power slows time and the aim starts where the nut-job is
        Assert.True(nut.usingPower && h.Controller.keyAiming);
        Assert.Equal(nut.Transform.Position, h.Controller.startPoint);
        Tap(Keys.Enter);
        Assert.Equal(2, nut.flingCount);
        Assert.True(nut.deactivationOccurred);
        Assert.NotSame(nut, h.Controller.GetActivePoop());
    }

    private static Gorvale.Engine.Input.InputDevices DevicesOf(GameHarness h) => GameContext.Of(h.World).Input.Devices;
}
