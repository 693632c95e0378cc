/*
 * Plays the poops' powers in a simulated game and checks what they do to the flinger, the planks,
 * the vermin and the score. Nut-job tests work through the flinger, with whole drags or with a
 * drag split into start, move and end. The others spawn a poop already in flight with Drop, then
 * let physics run or hand colliders straight to its trigger handlers. A level must be started
 * before either route. Results are read from the controller, queue, level counters and recorded
 * sounds, and xUnit builds a new instance, with its own harness, for each test case.
 */
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Physics;
using Gorvale.LevelWorld;
using Gorvale.Poops;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Powers;

public sealed class PowerTests : IDisposable
{
    /// <summary>
    /// Drags start here and end at this point minus the pull: a pull of (3, 0.5) releases at (9,
    /// 2.5).
    /// </summary>
    private static readonly Vector2 Press = new(12f, 3f);
    private readonly GameHarness _h = PowerLevels.Harness(fixtures: true);

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Spawns a poop in mid-air as if it had left the flinger. No fling takes place, so the flung
    /// flag and the poop layer are set by hand, and the body is activated before it is given its
    /// velocity.
    /// </summary>
    private T Drop<T>(string template, Vector2 at, Vector2 velocity) where T : Poo
    {
        var go = _h.World.Instantiate(new Template(template), at);
        var poo = go.GetComponent<T>()!;
        poo.ActivateRb();
        poo.rb!.Velocity = velocity;
        poo.hasBeenFlung = true;
        go.Layer = _h.World.Content.Layers.IndexOf(Poo.PoopLayer);
        return poo;
    }

    /// <summary>
    /// Adds both point totals, so a comparison holds whichever of the two has received the points.
    /// </summary>
    private static float Score(LevelManager level) => level.tempPoints + level.points;

    /// <summary>
    /// Stopping uses up the second fling: the count goes from 1 to 2 after a single drag, and only
    /// then does the next poop become active.
    /// </summary>
    [Fact]
    public void A_nut_job_that_stops_without_a_second_fling_frees_the_flinger()
    {
        _h.StartFixture(7);
        var nut = (NutJob)_h.Controller.GetActivePoop()!;
        _h.Drag(Press, Press - new Vector2(3f, 0.5f));
        Assert.Equal(1, nut.flingCount);
        Assert.Same(nut, _h.Controller.GetActivePoop());
        Assert.True(_h.RunUntil(() => nut.halted, 30f), "the nut-job never stopped");
        Assert.Equal(2, nut.flingCount);
        Assert.False(nut.canFling);
        Assert.Contains(nut.GameObject, _h.Queue.idlePoops);
        var next = _h.Controller.GetActivePoop();
        Assert.NotNull(next);
        Assert.NotSame(nut, next);
    }

    [Fact]
    public void Choosing_a_card_while_a_nut_job_flies_keeps_it_in_play_and_the_level_still_ends()
    {
        _h.StartFixture(7);
        (int, bool)? end = null;
        _h.Level.onLevelEnd += (p, v, _) => end = (p, v);
        var nut = (NutJob)_h.Controller.GetActivePoop()!;
        // Read before the card is chosen, because the nut-job leaves the spawned list when another
        // poop takes its place.
        int nutIndex = _h.Queue.activeIndex;
        var brown = _h.Queue.spawnedPoops[0];
        _h.Drag(Press, Press - new Vector2(3f, 0.5f));
        _h.Step(0.1f);
        // Index 0 is the brown poop taken from the list above; choosing it uses up the nut-job's
        // second fling while leaving it in flight.
        _h.Queue.SelectDifferentPoop(0);
        Assert.True(nut.GameObject.ActiveSelf);
        Assert.DoesNotContain(nut.GameObject, _h.Queue.spawnedPoops);
        Assert.Equal(2, nut.flingCount);
        Assert.False(nut.canFling);
        Assert.Same(brown, _h.Controller.GetActivePoop()!.GameObject);
        Assert.Equal(2, nutIndex);
        Assert.True(_h.RunUntil(() => nut.halted, 30f), "the nut-job never came to rest");
        while (end == null && _h.Controller.GetActivePoop() != null)
        {
            _h.Drag(Press, Press - new Vector2(3f, 0.5f));
            _h.Step(0.5f);
            // A nut-job flung once stays the active poop until it stops. Without this wait the
            // next drag would be its second fling rather than a fling of the next poop.
            if (_h.Controller.GetActivePoop() is NutJob { flingCount: 1 }) _h.RunUntil(() => _h.Controller.GetActivePoop() is not NutJob { flingCount: 1 }, 30f);
        }
        // The loop also stops when no poop is left to fling, which can be before the level reports
        // its end.
        Assert.True(_h.RunUntil(() => end != null, 40f), "the level never ended");
    }

    [Fact]
    public void A_rat_within_half_a_metre_at_the_second_release_dies_for_no_points_and_no_count()
    {
        _h.StartFixture(7);
        var nut = (NutJob)_h.Controller.GetActivePoop()!;
        _h.Drag(Press, Press - new Vector2(3f, -1f));
        _h.Step(0.2f);
        // The second drag is made in separate steps so that the rat can be placed while the power
        // is in use, before the release.
        _h.Pointer.PointerPosition = Press;
        _h.Controller.OnDragStart();
        Assert.True(nut.usingPower);
        // 0.3 to the side of the nut-job, inside the half metre that the release reaches.
        var rat = _h.World.Instantiate(new Template("vermin/rat"), nut.Transform.Position + new Vector2(0.3f, 0f)).GetComponent<Rat>()!;
        rat.findDistance = 0f; // keep it in the air beside the poop
        _h.World.Frame(GameHarness.FrameSeconds);
        _h.Pointer.PointerPosition = Press - new Vector2(2f, 0f);
        _h.World.Frame(GameHarness.FrameSeconds);
        float before = Score(_h.Level);
        // The level's own rats may meet the first flight: only the release's kill must go uncounted.
        int killedBefore = _h.Level.verminKilled;
        // The kill happens within this call: the checks below run without another frame.
        _h.Controller.OnDragEnd();
        Assert.True(rat.entity!.beenHit);
        Assert.Equal(Rat.State.hurt, rat.state);
        Assert.Equal(killedBefore, _h.Level.verminKilled);
        Assert.Equal(before, Score(_h.Level));
        Assert.True(nut.deactivationOccurred);
        Assert.Equal(2, nut.flingCount);
    }

    /// <summary>
    /// Both planks get the same drop, from 1.2 above at a speed of 4, so only the kind of plank
    /// decides the outcome.
    /// </summary>
    [Theory]
    [InlineData("Step", true)]
    [InlineData("Lid", false)]
    public void A_sticky_poop_sticks_to_solid_planks_but_not_to_fragile_ones(string plank, bool sticks)
    {
        _h.StartFixture(6);
        var at = _h.World.Find(plank)!.Transform.Position;
        var sticky = Drop<SirSticksALot>("poops/sirsticksalot", at + new Vector2(0f, 1.2f), new Vector2(0f, -4f));
        _h.Step(1f);
        Assert.Equal(sticks, sticky.isStuck);
        Assert.Equal(sticks, sticky.StickyTrigger!.Enabled);
        // Two unit vectors with a dot product above 0.99 are within about 8 degrees of each other,
        // so the poop sits on the plank's upper face.
        if (sticks) Assert.True(Vector2.Dot(sticky.stuckSurfaceNormal, _h.World.Find(plank)!.Transform.Up) > 0.99f);
    }

    [Fact]
    public void A_spat_poop_is_not_swallowed_again_by_its_sticky_but_another_sticky_takes_it()
    {
        _h.StartFixture(5);
        var shelf = _h.World.Find("Shelf")!.Transform.Position;
        var a = Drop<SirSticksALot>("poops/sirsticksalot", shelf + new Vector2(0f, 1f), new Vector2(0f, -4f));
        Assert.True(_h.RunUntil(() => a.isStuck, 2f));
        // Placed 4 across and 4 up from the sticky, so that the swallowing comes from the direct
        // call below and not from a chance contact.
        var brown = Drop<Poo>("poops/mrBrown", a.Transform.Position + new Vector2(4f, 4f), Vector2.Zero);
        var brownBody = brown.GetComponent<Collider>()!;

        a.HandleTriggerEnter(brownBody);
        Assert.True(brown.heldBySticky);
        Assert.Same(a.GameObject, brown.spatBy);
        Assert.True(_h.RunUntil(() => !brown.heldBySticky, 2f));
        Assert.Contains(brown.GameObject, a.poopsFlung);
        Assert.Null(brown.spatBy);
        Assert.True(brown.hasBeenFlung);

        // The same collider again: the sticky that spat the poop refuses it, and the chew count
        // stays at 1.
        a.HandleTriggerEnter(brownBody);
        Assert.False(brown.heldBySticky);
        Assert.Equal(1, _h.Recorder.Count("sfx Chew"));

        var b = Drop<SirSticksALot>("poops/sirsticksalot", new Vector2(3f, 8f), Vector2.Zero);
        // Marked as stuck by hand, which spares this sticky a landing; it has never held the brown
        // poop and so takes it.
        b.isStuck = true;
        b.HandleTriggerEnter(brownBody);
        Assert.True(brown.heldBySticky);
        Assert.Equal(2, _h.Recorder.Count("sfx Chew"));
    }

    [Theory]
    [InlineData("poops/behemoth", true)]
    [InlineData("poops/mrBrown", false)]
    public void The_behemoth_crashes_through_a_fragile_plank_where_an_ordinary_poop_bounces_off(string template, bool through)
    {
        _h.StartFixture(6);
        var lid = _h.World.Find("Lid")!;
        var poo = Drop<Poo>(template, lid.Transform.Position + new Vector2(0f, 1.5f), new Vector2(0f, -6f));
        _h.Step(1.5f);
        var plank = lid.GetComponent<FragilePlank>()!;
        Assert.Equal(through, plank.IsBroken);
        // Having gone through means ending below the lid; having bounced off means still being
        // above it.
        Assert.Equal(through, poo.Transform.Position.Y < lid.Transform.Position.Y);
        Assert.Equal(through ? 1 : 0, _h.Recorder.Count("sfx BreakableWood"));
        Assert.Equal(!through, plank.boxCollider!.Enabled);
    }

    [Fact]
    public void Each_collectable_eaten_grows_the_apoomination_by_0_035_once()
    {
        _h.StartLevel(6);
        var apoo = Drop<Apoomination>("poops/apoomination", new Vector2(4f, 8f), Vector2.Zero);
        var first = _h.World.Instantiate(new Template("props/collectable"), new Vector2(3f, 8f));
        var second = _h.World.Instantiate(new Template("props/collectable"), new Vector2(5f, 8f));
        _h.World.Frame(GameHarness.FrameSeconds);
        apoo.HandleTriggerEnter(first.GetComponent<Collider>()!);
        // The same collectable a second time must add nothing, so the scale below is 1.035 and not
        // 1.07.
        apoo.HandleTriggerEnter(first.GetComponent<Collider>()!);
        Assert.Equal(1.035f, apoo.Transform.LocalScale.X, 4);
        apoo.HandleTriggerEnter(second.GetComponent<Collider>()!);
        // Growth is added, not multiplied: 1 + 0.035 + 0.035 = 1.07, while 1.035 squared would
        // give 1.0712 and fail at four decimals.
        Assert.Equal(1.07f, apoo.Transform.LocalScale.X, 4);
        Assert.Equal(1.07f, apoo.Transform.LocalScale.Y, 4);
        _h.Step(0.4f);
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
    }

    /// <summary>
    /// The second value is how many kills of each kind are counted. The apoomination still hits the
    /// rat and the fly, but earns neither count nor points.
    /// </summary>
    [Theory]
    [InlineData("poops/mrBrown", 1)]
    [InlineData("poops/nutJob", 1)]
    [InlineData("poops/apoomination", 0)]
    public void Every_kill_is_counted_once(string template, int counted)
    {
        _h.StartFixture(7);
        var poo = Drop<Poo>(template, new Vector2(3f, 8f), new Vector2(3f, 0f));
        poo.usingPower = false;
        var rat = _h.World.Find("Vermin/Rat1")!;
        var fly = _h.World.Find("Vermin/Fly1")!;
        var ratTrigger = rat.Transform.Find("Trigger")!.GameObject.GetComponent<Collider>()!;
        var flyTrigger = fly.GetComponent<Collider>()!;
        float before = Score(_h.Level);
        // The second round repeats both contacts with victims already hit, so a kill counted per
        // contact would show as 2.
        for (int i = 0; i < 2; i++)
        {
            poo.OnTriggerEnter(ratTrigger);
            poo.OnTriggerEnter(flyTrigger);
        }
        Assert.Equal(counted, _h.Level.verminKilled);
        Assert.Equal(counted, _h.Level.fliesKilled);
        // With a count of 0 this is 0, so the score must not move at all.
        int expected = counted * (rat.GetComponent<Entity>()!.points + fly.GetComponent<Entity>()!.points);
        Assert.Equal(before + expected, Score(_h.Level));
        Assert.True(rat.GetComponent<Entity>()!.beenHit);
        Assert.True(fly.GetComponent<Entity>()!.beenHit);
    }
}
