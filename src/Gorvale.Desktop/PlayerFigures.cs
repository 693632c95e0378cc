using System.Globalization;

namespace Gorvale.Desktop;

/// <summary>
/// How a level feels to a hand rather than to a grid: the share of tries in which the stored winning play
/// still wins when every pull is a little off, the same for the three-star play keeping its stars, and the
/// share of wins of a player who flings every poop with a pull of their own at random. Every draw comes
/// from a stream seeded by the level's name, so a measure repeats exactly.
/// </summary>
public sealed record PlayerFigures(double Hand, double Aim, double? StarsAim, double Naive, int HandTries, int AimTries, int NaiveTries,
    int? LowestWin = null, int? HighestMiss = null)
{
    /// <summary>A hand's error: each pull's direction and drag length off by up to this much.</summary>
    public const double HandDegrees = 1.0, HandStretch = 0.06;

    /// <summary>A naive player's pull: forward and not into the floor (degrees), any drag from 1 to 8 m.</summary>
    public const double NaiveFrom = -20, NaiveTo = 80;

    public const int DefaultHandTries = 60, DefaultAimTries = 40, DefaultNaiveTries = 200;

    /// <summary>
    /// Measures the level's stored plays (<paramref name="winScript"/>, and <paramref name="starsScript"/> when
    /// there is one) and its naive win share; <paramref name="runAll"/> plays a batch on the solver's workers.
    /// </summary>
    public static PlayerFigures Measure(string scene, int poops, string winScript, string? starsScript,
        Func<IReadOnlyList<Func<PlayOutcome>>, List<PlayOutcome>> runAll, PlayRunner runner,
        int handTries = DefaultHandTries, int aimTries = DefaultAimTries, int naiveTries = DefaultNaiveTries)
    {
        var random = new Random(ScriptJitter.StableSeed(scene));
        var plays = new List<Func<PlayOutcome>>();
        for (int i = 0; i < handTries; i++)
        {
            string s = ScriptJitter.Apply(winScript, random, HandDegrees, HandStretch);
            plays.Add(() => runner.ServeScript(s));
        }
        for (int i = 0; i < aimTries; i++)
        {
            string s = ScriptJitter.Apply(winScript, random, HandDegrees, 0);
            plays.Add(() => runner.ServeScript(s));
        }
        int starsFrom = plays.Count;
        if (starsScript != null)
            for (int i = 0; i < aimTries; i++)
            {
                string s = ScriptJitter.Apply(starsScript, random, HandDegrees, 0);
                plays.Add(() => runner.ServeScript(s));
            }
        int naiveFrom = plays.Count;
        for (int i = 0; i < naiveTries; i++)
        {
            var shots = Enumerable.Range(0, Math.Max(1, poops))
                .Select(_ => new Shot(null, new Pull(Math.Round(NaiveFrom + random.NextDouble() * (NaiveTo - NaiveFrom), 1), Math.Round(1 + random.NextDouble() * 7, 2))))
                .ToList();
            var plan = new PlayPlan(shots);
            plays.Add(() => runner.Run(plan));
        }
        var outs = runAll(plays);
        double Share(int from, int count, Func<PlayOutcome, bool> good) =>
            count == 0 ? 0 : (double)outs.Skip(from).Take(count).Count(good) / count;
        return new PlayerFigures(
            Share(0, handTries, o => o.Wins),
            Share(handTries, aimTries, o => o.Wins),
            starsScript != null ? Share(starsFrom, aimTries, o => o.Wins && o.Stars == 3) : null,
            Share(naiveFrom, naiveTries, o => o.Wins),
            handTries, aimTries, naiveTries,
            outs.Where(o => o.Wins).Select(o => (int?)o.Points).Min(),
            outs.Where(o => !o.Wins && o.Error == null).Select(o => (int?)o.Points).Max());
    }

    /// <summary>
    /// The same figures for a play stored on the screen (the closing race): the hand on its pulls, and a naive
    /// player who presses where and when the stored play presses, with a pull of its own drawn as for a level.
    /// </summary>
    public static PlayerFigures MeasureScripted(string scene, string winScript, double pixelsPerMetre,
        Func<IReadOnlyList<Func<PlayOutcome>>, List<PlayOutcome>> runAll, PlayRunner runner,
        int handTries = DefaultHandTries, int aimTries = DefaultAimTries, int naiveTries = DefaultNaiveTries)
    {
        var random = new Random(ScriptJitter.StableSeed(scene));
        var scripts = new List<string>();
        for (int i = 0; i < handTries; i++) scripts.Add(ScriptJitter.Apply(winScript, random, HandDegrees, HandStretch));
        for (int i = 0; i < aimTries; i++) scripts.Add(ScriptJitter.Apply(winScript, random, HandDegrees, 0));
        for (int i = 0; i < naiveTries; i++)
            scripts.Add(ScriptJitter.Redraw(winScript, random, NaiveFrom, NaiveTo, 1 * pixelsPerMetre, 8 * pixelsPerMetre));
        var outs = runAll(scripts.Select(s => (Func<PlayOutcome>)(() => runner.ServeScript(s))).ToList());
        double Share(int from, int count) => count == 0 ? 0 : (double)outs.Skip(from).Take(count).Count(o => o.Wins) / count;
        return new PlayerFigures(Share(0, handTries), Share(handTries, aimTries), null, Share(handTries + aimTries, naiveTries),
            handTries, aimTries, naiveTries,
            outs.Where(o => o.Wins).Select(o => (int?)o.Points).Min(),
            outs.Where(o => !o.Wins && o.Error == null).Select(o => (int?)o.Points).Max());
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"hand ({ScriptJitter.Describe(HandDegrees, HandStretch)}) {Hand:P0}, ±{HandDegrees:0}° {Aim:P0}, three stars at ±{HandDegrees:0}° {(StarsAim is { } s ? s.ToString("P0", CultureInfo.InvariantCulture) : "-")}, naive player {Naive:P1}; points of wins from {LowestWin?.ToString(CultureInfo.InvariantCulture) ?? "-"}, of misses up to {HighestMiss?.ToString(CultureInfo.InvariantCulture) ?? "-"}");
}
