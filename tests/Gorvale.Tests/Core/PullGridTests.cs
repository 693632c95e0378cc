using Gorvale.Tests.Powers;
using Microsoft.Xna.Framework;
using Xunit.Abstractions;

namespace Gorvale.Tests.Core;

/// <summary>
/// Plays every shipped level out over a grid of pulls and checks what no play may ever report:
/// more poops in the bucket than poops flung, and no win that claims a triple dunk without three.
/// The pulls of a level are played side by side, each in a world of its own.
/// </summary>
public sealed class PullGridTests(ITestOutputHelper output)
{
    private static IEnumerable<Vector2> Pulls()
    {
        for (float x = 2f; x <= 8f; x += 0.5f)
            for (float y = -4f; y <= 4f; y += 0.5f)
                yield return new Vector2(x, y);
    }

    private sealed record Play(Vector2 Pull, bool Victory, int Points, int Flung, int InBucket, int Total, bool TripleDunk);

    [Theory]
    [MemberData(nameof(Content.LevelContentTests.Levels), MemberType = typeof(Content.LevelContentTests))]
    public void No_pull_puts_more_poops_in_the_bucket_than_were_flung(int level)
    {
        var plays = Pulls().AsParallel().AsOrdered().WithDegreeOfParallelism(Environment.ProcessorCount).Select(pull =>
        {
            using var h = PowerLevels.Harness();
            h.StartLevel(level);
            var end = PowerLevels.PlayOut(h, pull, 20f);
            return new Play(pull, end?.victory == true, end?.points ?? 0, h.Queue.shootOrder.Count, h.Level.poopsInBucket, h.Level.totalPoops,
                h.Level.achievements.Contains("TRIPLE DUNK!"));
        }).ToList();

        foreach (var p in plays)
        {
            Assert.True(p.InBucket <= p.Flung, $"Level {level}, pull ({p.Pull.X}, {p.Pull.Y}): {p.InBucket} in the bucket with {p.Flung} flung");
            Assert.True(p.InBucket <= p.Total, $"Level {level}, pull ({p.Pull.X}, {p.Pull.Y}): {p.InBucket} in the bucket of {p.Total}");
            Assert.False(p.Victory && p.InBucket < 3 && p.TripleDunk, $"Level {level}, pull ({p.Pull.X}, {p.Pull.Y}): a triple dunk with {p.InBucket} in the bucket");
        }
        output.WriteLine($"Level {level}: {plays.Count} pulls, {plays.Count(p => p.Victory)} wins, at most {plays.Max(p => p.InBucket)} in the bucket, at most {plays.Max(p => p.Points)} points");
    }
}
