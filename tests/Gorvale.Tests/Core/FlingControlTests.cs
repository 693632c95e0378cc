/*
 * Drives the controller's drag from press to release and checks the aim, the fling, the cancelled
 * release, the restart and two fling awards. Tests place the virtual pointer in world metres, call
 * the drag handlers themselves and step frames by hand. Aim does the press and pull but leaves the
 * release to the test, so force and distance can be read in between. Tests tied to exact geometry
 * use fixture levels, the others shipped ones.
 */
using Gorvale.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Core;

public sealed class FlingControlTests : IDisposable
{
    /// <summary>
    /// Pull lengths are measured from here, so a release at (10, 3) is a pull of 2 metres to the
    /// left.
    /// </summary>
    private static readonly Vector2 Press = new(12f, 3f);
    /// <summary>
    /// StartFixture throws on a harness made without fixtures.
    /// </summary>
    private readonly GameHarness _h = new(fixtures: true);

    public void Dispose() => _h.Dispose();

    /// <summary>Presses, pulls to <paramref name="release"/> and reads the aim before letting go.</summary>
    private (Vector2 force, float distance) Aim(Vector2 release)
    {
        // The pointer must be in place before the drag starts, as that position becomes the origin
        // of the pull. The frame after the move lets the controller work out the aim from the new
        // position.
        _h.Pointer.PointerPosition = Press;
        _h.Controller.OnDragStart();
        _h.Pointer.PointerPosition = release;
        _h.World.Frame(GameHarness.FrameSeconds);
        return (_h.Controller.force, _h.Controller.distance);
    }

    /// <summary>
    /// Force is 4 per metre of effective distance, and that distance is pull times sensitivity,
    /// capped at 8. In the third row a 2 metre pull down at sensitivity 2 counts as 4 and gives 16
    /// upwards. The fourth pulls 20 metres and is cut to 8, giving 32; the fifth reaches 8 as 16
    /// times 0.5. Without inverted aim the force follows the pull instead of opposing it.
    /// </summary>
    [Theory]
    // invert aim, sensitivity, pull to -> expected force (x, y) and effective distance
    [InlineData(true, 1f, 10f, 3f, 8f, 0f, 2f)]
    [InlineData(false, 1f, 10f, 3f, -8f, 0f, 2f)]
    [InlineData(true, 2f, 12f, 1f, 0f, 16f, 4f)]
    [InlineData(true, 1f, -8f, 3f, 32f, 0f, 8f)]
    [InlineData(true, 0.5f, -4f, 3f, 32f, 0f, 8f)]
    public void The_pull_sets_force_from_distance_direction_and_clamp(bool invert, float sensitivity, float toX, float toY, float fx, float fy, float distance)
    {
        _h.World.Settings.SetInt("InvertAim", invert ? 1 : 0);
        _h.World.Settings.SetFloat("AimingSensitivity", sensitivity);
        _h.StartFixture(1);
        var (force, d) = Aim(new Vector2(toX, toY));
        Assert.Equal(distance, d, 4);
        Assert.Equal(fx, force.X, 3);
        Assert.Equal(fy, force.Y, 3);
    }

    [Fact]
    public void Releasing_flings_the_poop_the_way_the_pull_points()
    {
        _h.StartFixture(1);
        // Taken before the release, because the controller has no active poop just after a fling.
        var poo = _h.Controller.GetActivePoop()!;
        Aim(new Vector2(10f, 3f));
        _h.Controller.OnDragEnd();
        _h.World.Frame(GameHarness.FrameSeconds);
        Assert.True(poo.hasBeenFlung);
        Assert.True(poo.rb!.Velocity.X > 5f);
        Assert.Equal(new[] { poo }, _h.Queue.shootOrder);
        Assert.Null(_h.Controller.GetActivePoop());
        Assert.Equal(0f, _h.Controller.distance);
        Assert.Equal(4, _h.Recorder.Calls.Count(c => c.StartsWith("increment achievement_") && c.Contains("_flinger")));
    }

    /// <summary>
    /// The longest effective pull is 8, so the limit is 7.5 and is exclusive: 7.5 earns nothing,
    /// 7.6 does. Both pulls fling, so the award is the only difference.
    /// </summary>
    [Theory]
    [InlineData(7.5f, false)]
    [InlineData(7.6f, true)]
    public void VELOSHITY_needs_a_pull_beyond_half_a_metre_short_of_the_longest(float pull, bool awarded)
    {
        _h.StartLevel(1);
        Aim(Press - new Vector2(pull, 0f));
        _h.Controller.OnDragEnd();
        Assert.Single(_h.Queue.shootOrder);
        Assert.Equal(awarded, _h.Level.achievements.Contains("VELOSHITY"));
        Assert.Equal(awarded, _h.Recorder.Has("unlock achievement_with_haste"));
    }

    /// <summary>
    /// The first release is over 10 metres from the press, so only the cancel area can stop it. The
    /// second is a pull of just 0.2 metres.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 6.3f)] // over the cancel area by the flinger
    [InlineData(11.8f, 3f)]  // shorter than the least drag
    public void A_release_over_the_cancel_area_or_too_short_never_flings(float x, float y)
    {
        _h.StartLevel(1);
        var events = new List<string>();
        _h.Controller.dragCancelEnter += () => events.Add("enter");
        _h.Controller.dragCancel += () => events.Add("cancel");
        _h.Controller.onFling += () => events.Add("fling");
        var poo = _h.Controller.GetActivePoop()!;
        Aim(new Vector2(x, y));
        _h.Controller.OnDragEnd();
        _h.Step(0.5f);

        Assert.False(poo.hasBeenFlung);
        Assert.Same(poo, _h.Controller.GetActivePoop());
        Assert.Equal(poo.Transform.Position, _h.Queue.spawnPoint);
        Assert.Empty(_h.Queue.shootOrder);
        Assert.DoesNotContain("fling", events);
        Assert.Equal("cancel", events[^1]);
        // Only the first row, with x at 2, passes over the cancel area; the short pull cancels
        // without an enter event.
        Assert.Equal(x < 5f, events.Contains("enter"));
        Assert.False(_h.Controller.isDragging);

        // A cancelled drag must not use up the poop or block the next one: a 3 metre pull now
        // flings it.
        Aim(new Vector2(9f, 3f));
        _h.Controller.OnDragEnd();
        Assert.True(poo.hasBeenFlung);
    }

    [Fact]
    public void Input_before_the_level_starts_is_ignored()
    {
        _h.LoadLevel(1);
        _h.Step(0.5f);
        Assert.Equal(LevelManager.LevelState.loaded, _h.Level.levelState);
        _h.Pointer.PointerPosition = Press;
        _h.Controller.OnDragStart();
        Assert.False(_h.Controller.isDragging);
        _h.RunUntil(() => _h.Level.levelState == LevelManager.LevelState.started, 10f);
        // Pausing must refuse a drag as well, even though the level had already started.
        _h.Level.PauseLevel();
        _h.Controller.OnDragStart();
        Assert.False(_h.Controller.isDragging);
    }

    [Fact]
    public void Restart_is_accepted_once_and_not_in_the_first_two_seconds()
    {
        _h.LoadLevel(1);
        _h.Step(1f);
        _h.Controller.OnRestartPress();
        Assert.False(_h.Recorder.Has("load Level 1"));
        // Brings the time since loading to about 2.2 seconds, past the two-second limit that
        // refused the first press.
        _h.Step(1.2f);
        _h.Controller.OnRestartPress();
        // The load goes to the recorder and the level stays in place, so this second press really
        // reaches it and must add neither a load nor a retry.
        _h.Controller.OnRestartPress();
        Assert.Equal(1, _h.Recorder.Count("load Level 1"));
        Assert.Equal(1, _h.Game.levelRetryCount);
    }

    [Fact]
    public void Three_first_flings_within_a_second_award_CHILLI_CON_CARNE()
    {
        _h.StartFixture(3);
        // Each round takes 13 frames, one in Aim and 12 in the step, so the first and third
        // releases are about 0.43 seconds apart. The step also gives the next poop time to become
        // active.
        for (int i = 0; i < 3; i++)
        {
            Aim(new Vector2(10f, 3f));
            _h.Controller.OnDragEnd();
            _h.Step(0.2f);
        }
        Assert.Equal(3, _h.Queue.shootOrder.Count);
        Assert.Contains("CHILLI CON CARNE", _h.Level.achievements);
        Assert.True(_h.Recorder.Has("unlock achievement_fiery_farts"));
    }
}
