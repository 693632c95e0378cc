using Gorvale.Engine.Animation;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Animation;

public class AnimationStateTests
{
    private readonly Skeleton _skeleton = new(TestSkeleton.Data);
    private readonly AnimationState _state = new(TestSkeleton.Data);
    private readonly List<string> _log = new();

    public AnimationStateTests()
    {
        _state.Start += e => _log.Add("start " + e.Animation.Name);
        _state.Complete += e => _log.Add("complete " + e.Animation.Name);
        _state.End += e => _log.Add("end " + e.Animation.Name);
        _state.Event += (e, ev) => _log.Add($"event {ev.Name} {ev.Time:0.##}");
    }

    private void Step(float dt, int times)
    {
        for (int i = 0; i < times; i++)
        {
            _state.Update(dt);
            _state.Apply(_skeleton);
        }
    }

    private float Arm => _skeleton.FindBone("arm")!.Rotation;
    private int Count(string prefix) => _log.Count(line => line.StartsWith(prefix, StringComparison.Ordinal));

    [Theory]
    // animation, loop, frame length, frames, events keyed, completions
    [InlineData("idle", true, 0.25f, 8, 2, 2)]   // frames land exactly on the key and on the loop ends
    [InlineData("idle", true, 0.7f, 3, 2, 2)]    // frames jump over keys
    [InlineData("idle", true, 2.2f, 1, 2, 2)]    // one frame spans two whole passes
    [InlineData("idle", true, 1f / 60f, 160, 3, 2)]
    [InlineData("wave", false, 0.1f, 20, 1, 1)]  // once: one completion, nothing after the end
    [InlineData("wave", false, 5f, 2, 1, 1)]
    public void EventsFireOncePerPassAndCompletionOncePerLoop(string animation, bool loop, float dt, int frames, int events, int completions)
    {
        int entryCompletions = 0;
        var entry = _state.SetAnimation(0, animation, loop);
        entry.Complete += _ => entryCompletions++;

        Step(dt, frames);

        Assert.Equal(events, Count("event"));
        Assert.Equal(completions, Count("complete"));
        Assert.Equal(completions, entryCompletions);
        Assert.True(entry.IsComplete);
    }

    [Fact]
    public void Events_carry_their_payload_in_time_order_with_completion()
    {
        AnimationEvent? fired = null;
        _state.SetAnimation(0, "wave", false).Event += (_, e) => fired = e;

        Step(0.25f, 3);

        Assert.Equal(new[] { "start wave", "event wave 0.3", "complete wave" }, _log);
        Assert.Equal(("hello", 0, 0f), (fired!.String, fired.Int, fired.Float));
    }

    [Fact]
    public void Set_animation_replaces_what_plays_on_the_track()
    {
        var idle = _state.SetAnimation(0, "idle", true);
        Step(0.5f, 1);
        Assert.NotEqual(0f, _skeleton.RootBone!.Y);

        var wave = _state.SetAnimation(0, "wave", false);
        Step(0.15f, 1);

        Assert.Same(wave, _state.GetCurrent(0));
        Assert.True(idle.HasEnded);
        Assert.False(idle.IsPlaying);
        Assert.Equal(new[] { "start idle", "event step 0.5", "end idle", "start wave" }, _log.Take(4));
        Assert.Equal(60f, Arm, 3);
        Assert.Equal(0f, _skeleton.RootBone!.Y); // what only the old animation keyed goes back to the setup pose
    }

    [Fact]
    public void Higher_track_overrides_only_what_it_keys()
    {
        _state.SetAnimation(0, "idle", true);
        _state.SetAnimation(1, "wave", true);

        Step(0.15f, 1);
        Assert.Equal(60f, Arm, 3);                         // wave's arm wins over idle's 0..90 ramp
        Assert.Equal(0.015f, _skeleton.RootBone!.Y, 4);    // idle still drives the root

        _state.ClearTrack(1);
        Step(0.1f, 1);
        Assert.Equal(45f, Arm, 3);                         // idle alone again at 0.25 s
        Assert.Null(_state.GetCurrent(1));
    }

    [Fact]
    public void Queued_animation_starts_when_the_previous_pass_ends()
    {
        _state.SetAnimation(0, "wave", false);
        var idle = _state.AddAnimation(0, "idle", true, 0f);
        Assert.False(idle.IsPlaying);

        Step(0.85f, 1); // wave's 0.6 s, then 0.25 s of idle in the same frame

        Assert.Same(idle, _state.GetCurrent(0));
        Assert.Equal(0.25f, idle.TrackTime, 4);
        Assert.Equal(45f, Arm, 3);
        Assert.Equal(new[] { "start wave", "event wave 0.3", "complete wave", "end wave", "start idle" }, _log);
    }

    [Fact]
    public void Delayed_start_and_time_scales()
    {
        var entry = _state.AddAnimation(0, "idle", true, 0.5f);
        Step(0.25f, 1);
        Assert.False(entry.IsPlaying);

        _state.TimeScale = 2f;  // the state's scale also runs the delay
        entry.TimeScale = 0.5f;
        Step(0.5f, 1);          // 0.5 s of real time at 2 × 0.5: 0.25 s of delay left, then 0.25 s of play

        Assert.True(entry.IsPlaying);
        Assert.Equal(0.25f, entry.TrackTime, 4);
        Assert.Equal(45f, Arm, 3);
    }

    [Fact]
    public void Callbacks_may_change_tracks()
    {
        _state.SetAnimation(0, "wave", false).Complete += _ => _state.SetAnimation(0, "idle", true);

        Step(0.7f, 1);
        Step(0.25f, 1);

        Assert.Equal("idle", _state.GetCurrent(0)!.Animation.Name);
        Assert.Equal(45f, Arm, 3);
        Assert.Equal(new[] { "start wave", "event wave 0.3", "complete wave", "end wave", "start idle" }, _log);
    }

    [Fact]
    public void Slot_timelines_key_attachment_and_colour()
    {
        _state.SetAnimation(0, "wave", false);

        Step(0.3f, 1);

        var cosmetic = _skeleton.FindSlot("Cosmetic")!;
        Assert.Equal("test/hat", cosmetic.Attachment!.RegionName);
        var colour = _skeleton.FindSlot("body")!.Color;
        Assert.True(Vector4.Distance(new Vector4(1f, 0.5f, 0.5f, 0.75f), colour) < 1e-4f, colour.ToString());
    }

    [Fact]
    public void Crossfade_blends_from_the_old_pose()
    {
        _state.DefaultMix = 0.2f;
        _state.SetAnimation(0, "idle", false);
        Step(0.5f, 1);
        Assert.Equal(90f, Arm, 3);

        _state.SetAnimation(0, "wave", false);
        Step(0.1f, 1);  // half way through the mix: idle (stepped at 90) fading out, wave at 40 fading in

        Assert.Equal(65f, Arm, 3);
        Assert.Equal(0.03f, _skeleton.RootBone!.Y, 4); // only idle moves the root: half way back to setup
        Step(0.1f, 1);
        Assert.Equal(80f, Arm, 3);  // mix done: wave alone at 0.2 s
        Assert.Equal(0f, _skeleton.RootBone!.Y);
    }
}
