/*
 * Exercises Sequence, a tween that holds others on a shared timeline. Tests create tweens from one
 * runner, place them with Insert, Append or Join, and advance time through _runner.Update or the
 * Run helper. From then on the runner drives only the sequence, which in turn sets its children's
 * values. The panel tests share PreparedPanel and check playing, reversing, restarting and
 * rewinding; the rest build small timelines for callbacks, killing, easing and rejected input.
 */
using Gorvale.Engine.Tweening;

namespace Gorvale.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the runner and the probes start
    /// fresh every time.
    /// </summary>
    private readonly TweenRunner _runner = new(new Random(1));
    private readonly Probe _a = new() { F = 0f };
    private readonly Probe _b = new() { F = 0f };
    private readonly Probe _c = new() { F = 3f };

    // A panel entrance: two elements come from off-screen to rest, one moves away, at staggered times.
    private Sequence PreparedPanel()
    {
        // From makes the given number the start and the present value the end: _a runs from 65 to
        // 0 and _b from -55 to 0, while _c runs plainly from 3 to -1. The last insert ends at 0.2
        // + 0.5 = 0.7 s, the whole duration. Without SetAutoKill(false) the sequence would be gone
        // after its first completion and could not be played back.
        return _runner.Sequence()
            .Insert(0f, _runner.To(_a.GetF, _a.SetF, 65f, 0.5f).From().SetEase(Ease.OutBack))
            .Insert(0.1f, _runner.To(_b.GetF, _b.SetF, -55f, 0.5f).From().SetEase(Ease.OutBack))
            .Insert(0.2f, _runner.To(_c.GetF, _c.SetF, -1f, 0.5f).SetEase(Ease.InSine))
            .SetAutoKill(false)
            .OnComplete(_a.Complete)
            .OnRewind(_a.Rewind)
            .Pause();
    }

    private void Run(float seconds, float step = 0.05f)
    {
        // The small margin absorbs float error in the running sum, which could otherwise add an
        // extra step: Run(0.3f) makes six updates of 0.05.
        for (float t = 0f; t < seconds - 1e-4f; t += step)
        {
            _runner.Update(step);
        }
    }

    [Fact]
    public void Panel_played_forwards_then_backwards_returns_every_value_to_its_start_and_rewinds_once()
    {
        Sequence s = PreparedPanel();
        Assert.Equal(0.7f, s.Duration, 4);
        // The two From tweens show their start values at once, although the sequence is paused and
        // has not been updated.
        Assert.Equal((65f, -55f, 3f), (_a.F, _b.F, _c.F));

        // Time passing while paused must not start the sequence.
        Run(1f);
        Assert.False(s.IsPlaying);
        s.PlayForward();
        Run(1f);
        Assert.Equal((0f, 0f, -1f), (_a.F, _b.F, _c.F));
        Assert.Equal(1, _a.Completed);
        Assert.True(s.IsComplete);
        Assert.True(s.IsActive);

        s.PlayBackwards();
        Assert.True(s.IsBackwards);
        Run(2f);
        Assert.Equal((65f, -55f, 3f), (_a.F, _b.F, _c.F));
        Assert.Equal(1, _a.Rewound);
        Assert.Equal(1, _a.Completed);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsActive);
    }

    [Fact]
    public void A_value_at_a_time_is_the_same_going_forwards_and_coming_back()
    {
        Sequence s = PreparedPanel();
        var forwards = new List<(float, float, float)>();
        var backwards = new List<(float, float, float)>();
        s.PlayForward();
        for (int i = 0; i < 14; i++)
        {
            // Forwards is sampled before each update, at 0, 0.05 … 0.65 s. Backwards is sampled
            // after each update from 0.7 s, at 0.65 … 0 s. Reversing the second list therefore
            // pairs equal times.
            forwards.Add((_a.F, _b.F, _c.F));
            _runner.Update(0.05f);
        }

        s.PlayBackwards();
        for (int i = 0; i < 14; i++)
        {
            _runner.Update(0.05f);
            backwards.Add((_a.F, _b.F, _c.F));
        }

        backwards.Reverse();
        for (int i = 0; i < forwards.Count; i++)
        {
            Assert.Equal(forwards[i].Item1, backwards[i].Item1, 3);
            Assert.Equal(forwards[i].Item2, backwards[i].Item2, 3);
            Assert.Equal(forwards[i].Item3, backwards[i].Item3, 3);
        }
    }

    [Fact]
    public void A_kept_sequence_replays_forwards_backwards_and_from_the_start()
    {
        Sequence s = PreparedPanel();
        for (int round = 1; round <= 3; round++)
        {
            s.PlayForward();
            Run(1f);
            Assert.Equal(round, _a.Completed);
            Assert.Equal((0f, 0f, -1f), (_a.F, _b.F, _c.F));

            // Turned round half way, as when closing while it still opens.
            s.PlayBackwards();
            // From 0.7 s this goes back to 0.4, forward to 0.5, then back to 0. The end is not
            // reached again, so the completion count stays at the round number.
            Run(0.3f);
            s.PlayForward();
            Run(0.1f);
            s.PlayBackwards();
            Run(1f);
            Assert.Equal(round, _a.Rewound);
            Assert.Equal((65f, -55f, 3f), (_a.F, _b.F, _c.F));
        }

        Run(0.5f);
        s.Restart();
        Assert.Equal((65f, -55f, 3f), (_a.F, _b.F, _c.F));
        Run(1f);
        Assert.Equal((0f, 0f, -1f), (_a.F, _b.F, _c.F));
        // Restarting from the start position is not reported as a rewind; the count still stands
        // at 3 from the rounds.
        Assert.Equal(3, _a.Rewound);
        Assert.Equal(1, _runner.Count);

        s.Restart();
        Run(0.2f);
        s.Rewind();
        Assert.Equal((65f, -55f, 3f), (_a.F, _b.F, _c.F));
        // Here Rewind leaves from 0.2 s, so it does fire the callback, and it leaves the sequence
        // stopped.
        Assert.Equal(4, _a.Rewound);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Tweens_inside_a_sequence_are_driven_by_it_alone()
    {
        FloatTween child = _runner.To(_a.GetF, _a.SetF, 1f, 1f).SetEase(Ease.Linear);
        Sequence s = _runner.Sequence().Append(child);
        _runner.Update(0.5f);
        Assert.Equal(0.5f, _a.F, 4);
        Assert.Same(s, child.Parent);
        // Appending hands the child over: the runner counts the sequence alone, and the child is
        // not updated a second time.
        Assert.Equal(1, _runner.Count);

        s.Pause();
        _runner.Update(0.5f);
        Assert.Equal(0.5f, _a.F, 4);
        Assert.False(child.IsPlaying);
        s.Play();
        _runner.Update(0.5f);
        Assert.Equal(1f, _a.F);
        // The second half second completes the sequence, and auto-kill ends the child along with
        // it.
        Assert.False(child.IsActive);
    }

    [Fact]
    public void Tweens_in_a_row_on_one_value_hand_over_even_in_one_big_step()
    {
        // The second tween must start from the 1 that the first leaves behind, even if both are
        // passed within one update. Join starts the _b tween together with the one appended just
        // before it, at 1 s, so the duration stays 2.
        Sequence s = _runner.Sequence().SetAutoKill(false)
            .Append(_runner.To(_a.GetF, _a.SetF, 1f, 1f))
            .Append(_runner.To(_a.GetF, _a.SetF, 2f, 1f).SetEase(Ease.Linear))
            .Join(_runner.To(_b.GetF, _b.SetF, 4f, 1f));
        Assert.Equal(2f, s.Duration);

        _runner.Update(10f);
        Assert.Equal((2f, 4f), (_a.F, _b.F));
        s.Goto(0.5f);
        // 0.5 s lies before _b's tween begins, so jumping back restores its start value.
        Assert.Equal(0f, _b.F);
        // The first tween has no ease set, so only a value strictly between its ends is required.
        Assert.InRange(_a.F, 0.01f, 0.99f);
        s.Goto(1.5f);
        Assert.Equal(1.5f, _a.F, 4);
        s.PlayBackwards();
        _runner.Update(10f);
        Assert.Equal((0f, 0f), (_a.F, _b.F));
    }

    [Fact]
    public void Callbacks_fire_when_passed_forwards_and_delays_count_from_the_insert_time()
    {
        var calls = new List<string>();
        // The tween inserted at 0 waits 3 s and runs 0.25 s, ending at 3.25; the interval brings
        // the end to 4 s, where the last callback sits.
        Sequence s = _runner.Sequence().SetAutoKill(false)
            .InsertCallback(0f, () => calls.Add("start"))
            .Insert(0f, _runner.To(_a.GetF, _a.SetF, 1f, 0.25f).SetDelay(3f).SetEase(Ease.Linear))
            .InsertCallback(1f, () => calls.Add("one"))
            .AppendInterval(0.75f)
            .AppendCallback(() => calls.Add("end"));
        Assert.Equal(4f, s.Duration);

        Run(3f, 0.5f);
        Assert.Equal(0f, _a.F);
        Assert.Equal(["start", "one"], calls);
        Run(1f, 0.5f);
        Assert.Equal(1f, _a.F);
        Assert.Equal(["start", "one", "end"], calls);

        s.PlayBackwards();
        Run(5f, 0.5f);
        // Going backwards past all three callbacks adds no calls.
        Assert.Equal(3, calls.Count);
        s.PlayForward();
        Run(1.5f, 0.5f);
        // Having returned to 0, playing forwards fires them anew, including the one at time 0; 1.5
        // s is not enough to reach "end".
        Assert.Equal(["start", "one", "end", "start", "one"], calls);
    }

    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 1)]
    public void Killing_a_sequence_kills_its_tweens(bool complete, float expected, int completions)
    {
        FloatTween child = _runner.To(_a.GetF, _a.SetF, 1f, 1f).SetEase(Ease.Linear).OnKill(_b.Kill);
        Sequence s = _runner.Sequence().Append(child).OnComplete(_a.Complete);
        _runner.Update(0.5f);
        s.Kill(complete);
        // Further time must not move the value: it stays at 0.5, or at the end value 1 when killed
        // with completion.
        _runner.Update(1f);
        Assert.Equal(expected, _a.F, 4);
        Assert.Equal(completions, _a.Completed);
        Assert.False(child.IsActive);
        Assert.Equal(1, _b.Killed);
        Assert.Equal(0, _runner.Count);
    }

    [Fact]
    public void A_sequence_rejects_tweens_it_cannot_drive()
    {
        Sequence s = _runner.Sequence();
        Sequence other = _runner.Sequence();
        FloatTween taken = _runner.To(_a.GetF, _a.SetF, 1f, 1f);
        other.Append(taken);
        FloatTween killed = _runner.To(_a.GetF, _a.SetF, 1f, 1f);
        killed.Kill();
        s.Append(other);

        // In turn: a tween that already has a parent, a killed one, a sequence that would contain
        // itself through its own child, an endless loop, a negative time, and From on a sequence.
        Assert.Throws<ArgumentException>(() => s.Append(taken));
        Assert.Throws<ArgumentException>(() => s.Append(killed));
        Assert.Throws<ArgumentException>(() => other.Append(s));
        Assert.Throws<ArgumentException>(() => s.Append(_runner.To(_a.GetF, _a.SetF, 1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Insert(-1f, _runner.To(_a.GetF, _a.SetF, 1f, 1f)));
        Assert.Throws<InvalidOperationException>(() => s.From());
    }

    [Fact]
    public void A_sequence_ease_warps_its_whole_timeline()
    {
        _runner.Sequence().SetEase(Ease.InCubic).Append(_runner.To(_a.GetF, _a.SetF, 1f, 1f).SetEase(Ease.Linear));
        _runner.Update(0.5f);
        // Half the time becomes 0.5³ = 0.125 of the timeline, and the linear child passes that on
        // unchanged.
        Assert.Equal(0.125f, _a.F, 4);
    }
}
