/*
 * Flings poops in a GameHarness and checks how the Poo body scores, comes to rest, wakes and hits
 * things. FlingAndSettle does the common part: start a fixture level, drag from Press to a release
 * point and step until halted is set. Coming to rest hands the poop's points to the level and puts
 * its object in the queue's idlePoops; being knocked awake takes it out again. Tests of single
 * rules skip the flight and call the trigger methods directly, and FlyThrough compares two
 * separate flights of the shipped level.
 */
using Gorvale.Core;
using Gorvale.Engine.Physics;
using Gorvale.LevelWorld;
using Gorvale.Poops;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Poops;

public sealed class PooBodyTests : IDisposable
{
    /// <summary>Pulls (from the press point) that land Level 1's poop in the bucket, and beside it.</summary>
    internal static readonly Vector2 Press = new(12f, 3f);
    /// <summary>
    /// The pull is release minus press, here (-5.17, -1.88), which lands in the bucket. MissRelease
    /// below pulls (-3, 0) and falls beside it.
    /// </summary>
    internal static readonly Vector2 DunkRelease = new(6.83f, 1.12f);
    internal static readonly Vector2 MissRelease = new(9f, 3f);

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees the level, queue or
    /// recorder of another.
    /// </summary>
    private readonly GameHarness _h = new(fixtures: true);

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Returns the poop once it has halted, or fails after 20 s. Pass flies as false when a test
    /// compares exact points after further movement.
    /// </summary>
    private Poo FlingAndSettle(Vector2 release, bool flies = true)
    {
        _h.StartFixture(1);
        var poo = _h.Controller.GetActivePoop()!;
        if (!flies) poo.flyTemplate = null; // a fly swatted on the way up would add its own points
        _h.Drag(Press, release);
        Assert.True(_h.RunUntil(() => poo.halted, 20f), "the poop never came to rest");
        return poo;
    }

    [Fact]
    public void A_dunk_without_planks_comes_to_rest_and_hands_in_dunk_and_bucket_points()
    {
        var poo = FlingAndSettle(DunkRelease);
        Assert.True(poo.inBucket);
        Assert.Equal(Vector2.Zero, poo.rb!.Velocity);
        Assert.Equal(new[] { poo.GameObject }, _h.Queue.idlePoops);
        // A miss earns 50, as the next test shows, so the bucket adds 100 to make 150.
        Assert.Equal(150, poo.tempPoints);
        Assert.Equal(1, _h.Level.poopsInBucket);
        // Points can stand in the level's tempPoints or already in points, so the sum is compared
        // and the moment of transfer does not matter.
        Assert.Equal(150f, _h.Level.tempPoints + _h.Level.points);
        Assert.True(poo.flySpawned);
        _h.Step(0.1f);
        var vermin = _h.World.Find("Vermin")!.Transform;
        Assert.Contains(Enumerable.Range(0, vermin.ChildCount), i => vermin.GetChild(i).GameObject.GetComponent<Gorvale.LevelWorld.Fly>() != null);
        Assert.True(_h.Recorder.Has("anim Poop Yell"));
        Assert.True(_h.Recorder.Has("anim Poop CloseMouth"));
    }

    [Fact]
    public void A_miss_earns_the_dunk_points_only_and_fails_the_level()
    {
        var poo = FlingAndSettle(MissRelease);
        Assert.False(poo.inBucket);
        Assert.Equal(50, poo.tempPoints);
        (int, bool)? end = null;
        // Subscribed after the poop has halted, so the level end has to come later than the rest,
        // within the five seconds allowed below.
        _h.Level.onLevelEnd += (p, v, _) => end = (p, v);
        Assert.True(_h.RunUntil(() => end != null, 5f));
        Assert.Equal((50, false), end);
    }

    [Fact]
    public void Entering_the_bucket_while_counted_at_rest_is_a_POSTMORTEM_once()
    {
        var poo = FlingAndSettle(MissRelease);
        var trigger = _h.World.Find("Bucket/Inside")!.GetComponent<Collider>()!;
        float before = _h.Level.tempPoints + _h.Level.points;
        // In, out and in again: the first entry gives 50 points and the achievement, the second
        // must add nothing to points, achievements or the bucket count.
        poo.OnTriggerEnter(trigger);
        poo.OnTriggerExit(trigger);
        poo.OnTriggerEnter(trigger);
        Assert.True(poo.postmortem);
        Assert.Equal(new[] { "POSTMORTEM" }, _h.Level.achievements);
        Assert.Equal(1, _h.Level.poopsInBucket);
        Assert.Equal(before + 50f, _h.Level.tempPoints + _h.Level.points);
    }

    [Fact]
    public void A_poop_knocked_out_of_rest_leaves_the_idle_list_and_hands_in_only_new_gains_when_it_settles()
    {
        var poo = FlingAndSettle(MissRelease, flies: false);
        float handedIn = _h.Level.tempPoints + _h.Level.points;
        // An upward push of 3 wakes the poop. It falls back with tempPoints still at 50, all
        // handed in before, so the level's sum must not change.
        poo.rb!.Velocity = new Vector2(0f, 3f);
        _h.Step(0.05f);
        Assert.False(poo.halted);
        Assert.Empty(_h.Queue.idlePoops);
        Assert.True(_h.RunUntil(() => poo.halted, 10f));
        Assert.Equal(50, poo.tempPoints);
        Assert.Equal(handedIn, _h.Level.tempPoints + _h.Level.points);
        Assert.Equal(new[] { poo.GameObject }, _h.Queue.idlePoops);
    }

    [Fact]
    public void A_dunked_poop_that_settles_again_counts_in_the_bucket_once()
    {
        var poo = FlingAndSettle(DunkRelease, flies: false);
        float handedIn = _h.Level.tempPoints + _h.Level.points;
        // Settling three more times would raise the bucket count to 4 if each rest counted anew.
        for (int i = 0; i < 3; i++)
        {
            poo.rb!.Velocity = new Vector2(0f, 0.5f);
            _h.Step(0.05f);
            Assert.False(poo.halted);
            Assert.True(_h.RunUntil(() => poo.halted, 10f));
        }
        var trigger = _h.World.Find("Bucket/Inside")!.GetComponent<Collider>()!;
        poo.OnTriggerExit(trigger);
        poo.OnTriggerEnter(trigger); // already counted: no late dunk either
        Assert.Equal(1, _h.Level.poopsInBucket);
        Assert.False(poo.postmortem);
        Assert.Equal(handedIn, _h.Level.tempPoints + _h.Level.points);
    }

    [Fact]
    public void Solver_jitter_does_not_wake_a_resting_poop()
    {
        var poo = FlingAndSettle(DunkRelease);
        // A speed of about 0.036 is below what wakes the poop, even with some spin, whereas the
        // 0.5 used in the test above does wake it. The idle check is called directly so that no
        // physics step changes these values first.
        poo.rb!.Velocity = new Vector2(0.02f, -0.03f);
        poo.rb.AngularVelocity = 2f;
        poo.HandleDisableUponIdle();
        Assert.True(poo.halted);
        Assert.Equal(new[] { poo.GameObject }, _h.Queue.idlePoops);
    }

    [Fact]
    public void A_poop_never_flung_is_never_counted_in_the_bucket()
    {
        _h.StartLevel(1);
        var poo = _h.Controller.GetActivePoop()!;
        // The refusal shows both in the return value and in the count, which stays 0.
        Assert.False(_h.Level.CountInBucket(poo));
        Assert.Equal(0, _h.Level.poopsInBucket);
    }

    [Fact]
    public void Kills_need_a_moving_poop_and_a_victim_not_hit_yet()
    {
        _h.StartLevel(1);
        var scene = _h.World.GetOrCreateScene("Critters");
        var rat = _h.World.CreateObject("Rat", scene);
        var ratEntity = rat.AddComponent<Entity>();
        ratEntity.points = 30;
        // The rat's trigger and tag sit on a child while its Entity is on the parent, so a hit has
        // to find the Entity further up. The fly below has tag, trigger and Entity on one object.
        var ratHitbox = _h.World.CreateObject("Hitbox", parent: rat.Transform);
        ratHitbox.Tag = "Vermin";
        var ratTrigger = ratHitbox.AddComponent<BoxCollider>();
        var fly = _h.World.CreateObject("Fly", scene);
        fly.Tag = "Bug";
        var flyEntity = fly.AddComponent<Entity>();
        flyEntity.points = 10;
        var flyTrigger = fly.AddComponent<CircleCollider>();
        int damage = 0;
        ratEntity.OnTakeDamage += () => damage++;

        var poo = _h.Controller.GetActivePoop()!;
        poo.ActivateRb();
        // With halted set but a speed of 3, the rat still counts and the fly does not. The second
        // touch of the rat adds nothing, which leaves 30 points and one damage event; the fly then
        // adds 10 once halted is cleared.
        poo.halted = true;
        poo.rb!.Velocity = new Vector2(3f, 0f);
        poo.OnTriggerEnter(flyTrigger); // a resting poop does not swat
        poo.OnTriggerEnter(ratTrigger);
        poo.OnTriggerEnter(ratTrigger);
        Assert.Equal((1, 0, 30f), (_h.Level.verminKilled, _h.Level.fliesKilled, _h.Level.tempPoints));
        Assert.Equal(1, damage);
        poo.halted = false;
        poo.OnTriggerEnter(flyTrigger);
        Assert.Equal((1, 40f), (_h.Level.fliesKilled, _h.Level.tempPoints));
        Assert.True(flyEntity.beenHit);
    }

    // Shipped Level 1's stored first pull.
    private static readonly Vector2 ShippedPress = new(9.159f, 4.868f);

    /// <summary>Shipped Level 1's first fling flown for a second, with or without a fly where the poop is <paramref name="flyAfter"/> s in.</summary>
    private static (List<Vector2> Velocities, Vector2 Passed, Entity? Fly) FlyThrough(Vector2? flyAt, float flyAfter, Vector2 pull)
    {
        // A harness of its own for each flight, without the fixtures, so both start from the same
        // state and differ only in the fly.
        using var h = new GameHarness();
        h.StartLevel(1);
        var poo = h.Controller.GetActivePoop()!;
        poo.flyTemplate = null;
        Entity? fly = null;
        if (flyAt is { } at) fly = h.World.Instantiate(new Gorvale.Engine.Content.Template("vermin/fly"), at, 0f, h.World.Find("Vermin")?.Transform).GetComponent<Entity>();
        h.Step(2.1f); // past every fly's start delay: the fly is circling when the poop comes
        h.Drag(ShippedPress, ShippedPress + pull);
        var velocities = new List<Vector2>();
        var passed = Vector2.Zero;
        for (int i = 0; i < 60; i++)
        {
            h.World.Frame(GameHarness.FrameSeconds);
            velocities.Add(poo.rb!.Velocity);
            // The index counts from 0, so one is subtracted: at 60 frames to the second, 0.2 s is
            // the 12th frame, index 11.
            if (i == (int)MathF.Round(flyAfter / GameHarness.FrameSeconds) - 1) passed = poo.Transform.Position;
        }
        return (velocities, passed, fly);
    }

    [Theory]
    // seconds into the flight where the fly waits, the pull
    [InlineData(0.2f, -2.318f, -0.936f)]
    [InlineData(0.5f, -2.318f, -0.936f)]
    [InlineData(0.1f, -7f, -3f)]
    [InlineData(0.25f, -7f, -3f)]
    [InlineData(0.15f, -6f, 1f)]
    public void A_poop_that_swats_a_fly_flies_on_exactly_as_it_would_have(float flyAfter, float pullX, float pullY)
    {
        var pull = new Vector2(pullX, pullY);
        // The clear flight runs first because it supplies the point the poop passes, where the
        // second flight then places its fly.
        var (clear, passed, _) = FlyThrough(null, flyAfter, pull);
        var (swatting, _, fly) = FlyThrough(passed, flyAfter, pull);
        Assert.True(fly!.beenHit, "the poop passed the fly without swatting it");
        // Compares all 60 velocities exactly, without tolerance, so even a slight nudge from the
        // fly would fail.
        Assert.Equal(clear, swatting);
    }

    [Fact]
    public void The_bucket_shakes_at_most_once_in_three_tenths_of_a_second()
    {
        _h.StartLevel(1);
        var bucket = _h.World.Find("Bucket")!.GetComponent<Bucket>()!;
        // The shakes come at 0, 0.2 and 0.4 s. The second is dropped; the third counts although it
        // is 0.2 s after the dropped one, so a dropped shake does not restart the wait.
        bucket.Shake();
        _h.Step(0.2f);
        bucket.Shake();
        _h.Step(0.2f);
        bucket.Shake();
        Assert.Equal(2, _h.Recorder.Count("trigger Bucket Shake"));
    }

    [Fact]
    public void A_poop_never_yells_the_same_sound_twice_in_a_row()
    {
        _h.StartLevel(1);
        var poo = _h.Controller.GetActivePoop()!;
        // Clears what starting the level recorded, so that the count of 60 covers just the calls
        // in the loop.
        _h.Recorder.Calls.Clear();
        for (int i = 0; i < 60; i++) poo.Yell();
        var yells = _h.Recorder.Calls.Where(c => c.StartsWith("sfx Whoo")).ToList();
        Assert.Equal(60, yells.Count);
        Assert.All(yells.Zip(yells.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        // Switching between two sounds would pass the pair check above, so more than five
        // different ones are required as well.
        Assert.True(yells.Distinct().Count() > 5);
    }

    [Fact]
    public void The_slipper_is_slicker_and_bouncier_than_mr_brown()
    {
        _h.StartFixture(3);
        // In this fixture the spawned list holds the slipper at index 1 and Mr Brown at index 2;
        // changing the fixture's order would swap the comparison.
        var brown = _h.Queue.spawnedPoops[2].GetComponent<Collider>()!;
        var slipper = _h.Queue.spawnedPoops[1].GetComponent<Collider>()!;
        Assert.True(slipper.friction < brown.friction);
        Assert.True(slipper.bounciness > brown.bounciness);
        Assert.Equal(1f, _h.Queue.spawnedPoops[1].GetComponent<Rigidbody>()!.mass, 3);
    }
}
