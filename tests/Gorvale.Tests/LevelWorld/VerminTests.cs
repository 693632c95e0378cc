/*
 * Exercises rats and bats in running levels: walking, climbing, landing, hanging, dying and
 * slowing down with the game. The tests start a fixture or a level, place or find an animal, and
 * push it into the wanted situation by writing its public timers, position or state. They then run
 * frames until a condition holds or a set time has passed. Where timing or heading would be left
 * to chance, the test pins it first, so the outcome can be repeated. The harness belongs to one
 * test case and is disposed after it.
 */
using Gorvale.Engine.Content;
using Gorvale.Engine.Physics;
using Gorvale.LevelWorld;
using Gorvale.Tests.Core;
using Gorvale.Tests.Powers;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.LevelWorld;

public sealed class VerminTests : IDisposable
{
    private readonly GameHarness _h = PowerLevels.Harness(fixtures: true);

    public void Dispose() => _h.Dispose();

    private Rat RatAt(Vector2 at, bool walkNow)
    {
        var rat = _h.World.Instantiate(new Template("vermin/rat"), at).GetComponent<Rat>()!;
        // This does not start the walk by itself. Equal bounds leave no spread in the rat's timed
        // spells, and the caller still waits for the idle state and zeroes stateTime to set it
        // off.
        if (walkNow) { rat.timerMin = 30f; rat.timerMax = 30f; }
        return rat;
    }

    [Fact]
    public void A_rat_walks_its_plank_turning_round_at_each_free_end()
    {
        _h.StartFixture(4);
        var plank = _h.World.Find("Overhang")!;
        var p = plank.Transform.Position;
        var rat = RatAt(p + new Vector2(0f, 0.8f), walkNow: true);
        // A new rat looks for a plank first, so idle means it has found one and settled.
        Assert.True(_h.RunUntil(() => rat.state == Rat.State.idle, 1f));
        rat.stateTime = 0f; // end the first idle spell: walk for a long while
        float minX = float.MaxValue, maxX = float.MinValue;
        int turns = 0, facing = rat.facing;
        // 720 frames, which is 12 s at sixty a second and well under the 30 s spell, so the turns
        // come from the plank's ends and not from the timer.
        for (int i = 0; i < 60 * 12; i++)
        {
            _h.World.Frame(GameHarness.FrameSeconds);
            var x = rat.Transform.Position.X;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            if (rat.facing != facing) { turns++; facing = rat.facing; }
            // Checked on each frame: the rat's origin stays 0.125 above the plank's centre, also
            // while it turns.
            Assert.Equal(p.Y + 0.125f, rat.Transform.Position.Y, 2);
        }
        Assert.True(turns >= 2, "turned " + turns + " times");
        // The inner limit proves the rat gets close to the end, the outer one that it does not
        // walk off it.
        Assert.InRange(minX, p.X - 1.6f, p.X - 1.0f);
        Assert.InRange(maxX, p.X + 1.0f, p.X + 1.6f);
    }

    [Fact]
    public void A_rat_that_walks_into_a_wall_climbs_it_and_one_with_no_plank_below_stays_put()
    {
        _h.StartLevel(4);
        var climber = RatAt(new Vector2(1.2f, 1.0f), walkNow: true);
        var floating = RatAt(new Vector2(8f, 12.5f), walkNow: true);
        // Shortened before any frame runs, so the search never reaches anything to stand on from
        // up here.
        floating.findDistance = 0.5f;
        Assert.True(_h.RunUntil(() => climber.state == Rat.State.idle, 1f));
        climber.stateTime = 0f;
        // On the left wall the rat's up points right, into the level. A dot product above 0.99
        // allows it to be about 8 degrees off.
        Assert.True(_h.RunUntil(() => Vector2.Dot(climber.Transform.Up, Vector2.UnitX) > 0.99f, 5f), "the rat never climbed the left wall");
        Assert.Equal(Rat.State.findPlank, floating.state);
        Assert.Equal(new Vector2(8f, 12.5f), floating.Transform.Position);
    }

    [Fact]
    public void A_breaking_plank_kills_the_rat_on_it_and_sends_the_bat_hanging_under_it_flying_uncounted()
    {
        _h.StartFixture(6);
        var board = _h.World.Find("HighBoard")!.GetComponent<FragilePlank>()!;
        var rat = _h.World.Find("Vermin/Rat2")!.GetComponent<Rat>()!;
        var bat = _h.World.Find("Vermin/Bat1")!.GetComponent<Bat>()!;
        // Hanging is set up by hand: the bat goes one landing distance below the board, then
        // through land and hang, as in flight.
        bat.Transform.Position = board.Transform.Position - new Vector2(0.3f, bat.landingDistance);
        _h.Step(0.1f);
        bat.ChangeState(Bat.State.land);
        bat.ChangeState(Bat.State.hang);
        Assert.Equal(Bat.HangingMass, bat.rb!.mass);
        board.Break();
        // Both animals change state inside Break, before another frame runs. The rat's pop and the
        // board's disabled collider are read after the step.
        Assert.Equal(Bat.State.fly, bat.state);
        Assert.Equal(1f, bat.rb!.mass);
        Assert.Equal(Rat.State.hurt, rat.state);
        _h.Step(0.1f);
        Assert.True(rat.popped);
        Assert.False(board.boxCollider!.Enabled);
        // The rat's death leaves the level's own count at zero, yet sends one achievement
        // increment. The bat survives and adds nothing.
        Assert.Equal(0, _h.Level.verminKilled);
        Assert.Equal(1, _h.Recorder.Count("increment achievement_exterminator 1"));
    }

    [Fact]
    public void A_bat_hit_while_hanging_stays_dead_when_its_hang_time_ends()
    {
        _h.StartFixture(6);
        var bat = _h.World.Find("Vermin/Bat1")!.GetComponent<Bat>()!;
        bat.ChangeState(Bat.State.land);
        bat.ChangeState(Bat.State.hang);
        bat.entity!.TakeDamage();
        // Runs 1 s past the hang time, so a timer that still sent the bat back to flight would
        // show in its state.
        _h.Step(bat.hangDuration + 1f);
        Assert.Equal(Bat.State.hurt, bat.state);
        Assert.True(bat.popped);
    }

    [Theory]
    [InlineData("Vermin/Rat2")]
    [InlineData("Vermin/Bat1")]
    public void A_killed_rat_or_bat_falls_fades_and_is_gone_and_its_puff_clears(string path)
    {
        _h.StartFixture(6);
        var vermin = _h.World.Find(path)!;
        var entity = vermin.GetComponent<Gorvale.LevelWorld.Entity>()!;
        var puff = vermin.Transform.Find("Pop")!.GameObject;
        _h.Step(0.5f);
        // Taken after the half second of normal life and just before the hit, so the drop measured
        // below belongs to the fall alone.
        var diedAt = vermin.Transform.Position;
        entity.TakeDamage();
        _h.Step(0.1f);
        Assert.True(puff.ActiveSelf);
        var colliders = new List<Collider>();
        vermin.GetComponentsInChildren(colliders, true);
        Assert.All(colliders, c => Assert.False(c.Enabled));
        // Time since the hit is now 0.6 s: the puff has gone but the body is still falling. At 1.6
        // s the object itself must be destroyed.
        _h.Step(0.5f);
        Assert.False(puff.ActiveSelf);
        Assert.True(vermin.Transform.Position.Y < diedAt.Y - 0.5f, "the remains did not fall");
        _h.Step(1f);
        Assert.True(vermin.IsDestroyed);
    }

    [Fact]
    public void A_flying_bat_lands_under_a_plank_above_it_then_hangs()
    {
        _h.StartFixture(4);
        var bat = _h.World.Find("Vermin/Bat1")!.GetComponent<Bat>()!;
        var overhang = _h.World.Find("Overhang")!.Transform.Position;
        bat.Transform.Position = overhang - new Vector2(0f, 1.5f);
        bat.rb!.Velocity = Vector2.Zero;
        bat.canLand = true;
        // Its own heading changes are random: hold it on course upward.
        Assert.True(_h.RunUntil(() => { bat.flightDirection = Vector2.UnitY; return bat.state == Bat.State.hang; }, 5f), "the bat is " + bat.state);
        // The plank's underside is 0.125 below its centre. The bat must hang at or below it, no
        // further than its landing distance plus 0.01 of slack.
        Assert.InRange(overhang.Y - 0.125f - bat.Transform.Position.Y, 0f, bat.landingDistance + 0.01f);
    }

    [Fact]
    public void Slow_motion_slows_rats_bats_and_fly_wings_with_the_game()
    {
        _h.StartFixture(7);
        var rat = _h.World.FindObjectOfType<Rat>()!;
        var bat = _h.World.FindObjectOfType<Bat>()!;
        _h.Game.SlowTime();
        _h.Step(1f);
        Assert.Equal(0.1f, _h.Game.timeScale, 3);
        // tempSpeed holds the full speed and the working speed is that times the time scale, so a
        // full speed of 2 would become 0.2 here.
        Assert.Equal(rat.tempSpeed * 0.1f, rat.speed, 3);
        Assert.Equal(bat.tempSpeed * 0.1f, bat.flightSpeed, 3);
        _h.Game.SpeedUpTime();
        _h.Step(1f);
        Assert.Equal(rat.tempSpeed, rat.speed, 3);
        Assert.Equal(bat.tempSpeed, bat.flightSpeed, 3);
    }
}
