/*
 * Covers tweens of single values: floats, vectors, angles, colours and delays. Every test creates
 * tweens on the shared runner, moves time with _runner.Update, and reads the result from the
 * Probe's fields and counters. The main rules checked are when the start value is read, how From
 * and relative values choose start and end, how tweens finish or are killed, and how loops and
 * unscaled time behave. Linear easing is used wherever a value midway is compared, so it can be
 * worked out by hand.
 */
using Gorvale.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Tweening;

public class ValueTweenTests
{
    private readonly TweenRunner _runner = new(new Random(1));
    private readonly Probe _p = new();

    [Fact]
    public void From_tween_with_delay_shows_its_start_at_once_and_ends_at_the_present_value()
    {
        _p.F = 10f;
        // From swaps the roles: 0 becomes the start and the present 10 becomes the end. The start
        // is written immediately, not after the delay.
        FloatTween t = _runner.To(_p.GetF, _p.SetF, 0f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).From().OnComplete(_p.Complete);
        Assert.Equal(0f, _p.F);

        _runner.Update(0.25f);
        Assert.Equal(0f, _p.F);
        _runner.Update(0.5f);
        // 0.75 s have passed, 0.25 s of them after the delay, so the value is a quarter of the way
        // from 0 to 10.
        Assert.Equal(2.5f, _p.F, 4);
        _runner.Update(1f);

        Assert.Equal(10f, _p.F);
        Assert.Equal(1, _p.Completed);
        Assert.False(t.IsActive);
        Assert.Equal(0, _runner.Count);
    }

    [Fact]
    public void A_plain_tween_reads_its_start_at_its_first_update()
    {
        _runner.To(_p.GetF, _p.SetF, 10f, 1f).SetEase(Ease.Linear);
        // Changed after the tween was made but before its first update, so the run goes from 5 to
        // 10 and is at 7.5 halfway.
        _p.F = 5f;
        _runner.Update(0.5f);
        Assert.Equal(7.5f, _p.F, 4);
    }

    /// <summary>
    /// A plain relative tween from 2 by 3 runs 2, 3.5, 5. With From, the present value 1 is the end
    /// and 1 + 0.8 = 1.8 the start, giving 1.8, 1.4, 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, false, 2f, 3.5f, 5f)]
    [InlineData(1f, 0.8f, true, 1.8f, 1.4f, 1f)]
    [InlineData(-4f, -6f, false, -4f, -7f, -10f)]
    public void Relative_values_are_offsets_from_the_start_or_for_from_tweens_from_the_end(
        float start, float by, bool from, float atOnce, float half, float end)
    {
        _p.F = start;
        FloatTween t = _runner.To(_p.GetF, _p.SetF, by, 1f).SetEase(Ease.Linear);
        // "From" before "relative" and after must agree.
        if (from)
        {
            t.From().SetRelative();
        }
        else
        {
            t.SetRelative();
        }

        Assert.Equal(atOnce, _p.F, 4);
        _runner.Update(0.5f);
        Assert.Equal(half, _p.F, 4);
        _runner.Update(0.5f);
        Assert.Equal(end, _p.F, 4);
    }

    [Fact]
    public void Relative_vector_from_tween_comes_back_to_rest()
    {
        _p.V = new Vector2(1f, 2f);
        _runner.To(_p.GetV, _p.SetV, new Vector2(0.8f, 0.8f), 0.15f).From(relative: true).SetEase(Ease.OutBack);
        Assert.Equal(new Vector2(1.8f, 2.8f), _p.V);
        // One update far longer than the 0.15 s duration must still land exactly on the resting
        // value.
        _runner.Update(1f);
        Assert.Equal(new Vector2(1f, 2f), _p.V);
    }

    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_where_it_is_or_at_the_end(bool complete, float expected, int completions)
    {
        FloatTween t = _runner.To(_p.GetF, _p.SetF, 10f, 1f).SetEase(Ease.Linear).OnComplete(_p.Complete).OnKill(_p.Kill);
        _runner.Update(0.5f);
        t.Kill(complete);
        // The second kill finds the tween already dead and must do nothing: the kill and
        // completion counts do not rise again.
        t.Kill(complete);
        _runner.Update(1f);

        Assert.Equal(expected, _p.F, 4);
        Assert.Equal(completions, _p.Completed);
        Assert.Equal(1, _p.Killed);
        Assert.False(t.IsActive);
        Assert.False(t.IsPlaying);
        Assert.Equal(0, _runner.Count);
    }

    /// <summary>
    /// From 350 to 10 the short way is +20, so halfway is 360, not wrapped to 0. From 10 to 350 it
    /// is -20, passing 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 360f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(-170f, 170f, -180f)]
    [InlineData(0f, 90f, 45f)]
    public void Angles_turn_the_short_way_round(float start, float end, float halfway)
    {
        _p.F = start;
        _runner.ToAngle(_p.GetF, _p.SetF, end, 1f).SetEase(Ease.Linear);
        _runner.Update(0.5f);
        Assert.Equal(halfway, _p.F, 3);
        _runner.Update(0.5f);
        // The end may differ from the target by full turns, such as 370 for 10, so the remaining
        // angle is compared rather than the raw number.
        Assert.Equal(0f, FloatTween.DeltaAngle(end, _p.F), 3);
    }

    [Fact]
    public void Fade_changes_only_alpha_and_colour_tween_changes_all_channels()
    {
        var fade = new Probe { C = new Color(200, 100, 50, 255) };
        _runner.ToAlpha(() => fade.C, c => fade.C = c, 0f, 1f).SetEase(Ease.Linear);
        _runner.ToColor(() => _p.C, c => _p.C = c, new Color(0, 0, 0, 0), 1f).SetEase(Ease.OutBack);
        _runner.Update(0.5f);
        // Half of 255 is 127.5, which is rounded to 128; the other channels keep their values.
        Assert.Equal(new Color(200, 100, 50, 128), fade.C);
        _runner.Update(0.5f);
        Assert.Equal(new Color(200, 100, 50, 0), fade.C);
        // OutBack runs past its target on the way, yet the final colour must be exact.
        Assert.Equal(new Color(0, 0, 0, 0), _p.C);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 1.5f, 0.5f, true)]
    [InlineData(LoopType.Yoyo, 2, 2f, 0f, false)]
    [InlineData(LoopType.Restart, 3, 2.25f, 0.25f, true)]
    [InlineData(LoopType.Restart, -1, 100.75f, 0.75f, true)]
    public void Loops_repeat_or_mirror(LoopType type, int loops, float time, float expected, bool stillActive)
    {
        FloatTween t = _runner.To(_p.GetF, _p.SetF, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        // Steps of 0.25 are exact in binary, so even 100.75 s builds up no drift. Yoyo at 1.5 s is
        // halfway back, at 0.5; Restart at 2.25 s is a quarter into its third run; -1 loops
        // without end.
        for (float elapsed = 0f; elapsed < time - 0.001f; elapsed += 0.25f)
        {
            _runner.Update(0.25f);
        }

        Assert.Equal(expected, _p.F, 3);
        Assert.Equal(stillActive, t.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_follow_unscaled_time()
    {
        _runner.To(_p.GetF, _p.SetF, 1f, 1f).SetEase(Ease.Linear);
        _runner.To(_p.GetG, _p.SetG, 1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        // The first argument is scaled time and the second unscaled; zero for the first acts like
        // a paused game.
        _runner.Update(0f, 0.5f);
        Assert.Equal(0f, _p.F);
        Assert.Equal(0.5f, _p.G, 4);
    }

    [Fact]
    public void Delay_calls_back_once_and_zero_length_tweens_finish_on_their_first_update()
    {
        int calls = 0;
        _runner.Delay(1f, () => calls++);
        // With no duration, the value jumps to 3 on the first update.
        _runner.To(_p.GetF, _p.SetF, 3f, 0f);
        _runner.Update(0.6f);
        Assert.Equal(0, calls);
        Assert.Equal(3f, _p.F);
        _runner.Update(0.6f);
        // The delay is over at 1.2 s; this extra update shows that it does not fire again.
        _runner.Update(0.6f);
        Assert.Equal(1, calls);
        Assert.Equal(0, _runner.Count);
    }

    [Fact]
    public void A_failing_callback_kills_only_its_tween_when_someone_listens()
    {
        var failures = new List<Tween>();
        // With a handler attached, the exception is passed to it instead of leaving Update, and
        // the other tween goes on to 0.75. The failed tween is reported once although two updates
        // run.
        _runner.TweenFailed += (t, _) => failures.Add(t);
        FloatTween bad = _runner.To(_p.GetF, _p.SetF, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        _runner.To(_p.GetG, _p.SetG, 1f, 1f).SetEase(Ease.Linear);
        _runner.Update(0.5f);
        _runner.Update(0.25f);

        Assert.Equal([bad], failures);
        Assert.False(bad.IsActive);
        Assert.Equal(0.75f, _p.G, 4);
    }

    [Fact]
    public void Tweens_made_in_a_callback_start_on_the_next_update()
    {
        _runner.Delay(0.5f, () => _runner.To(_p.GetF, _p.SetF, 1f, 1f).SetEase(Ease.Linear));
        _runner.Update(0.5f);
        Assert.Equal(0f, _p.F);
        // The finished delay is gone and the new tween has taken its place, but it gets no time
        // from the update that created it.
        Assert.Equal(1, _runner.Count);
        _runner.Update(0.5f);
        Assert.Equal(0.5f, _p.F, 4);
    }
}
