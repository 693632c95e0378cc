using Gorvale.Tests.Powers;
using Microsoft.Xna.Framework;
using Xunit.Abstractions;

namespace Gorvale.Tests.Core;

/// <summary>
/// Plays every shipped level out over a grid of pulls and checks what no play may ever report:
/// more poops in the bucket than poops flung, and no win that claims a triple dunk without three.
/// </summary>
public sealed class PullGridTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(Content.LevelContentTests.Levels), MemberType = typeof(Content.LevelContentTests))]
    public void No_pull_puts_more_poops_in_the_bucket_than_were_flung(int level)
    {
        int runs = 0, wins = 0, maxIn = 0, maxPoints = 0;
        for (float x = 2f; x <= 8f; x += 0.5f)
            for (float y = -4f; y <= 4f; y += 0.5f)
            {
                using var h = PowerLevels.Harness();
                h.StartLevel(level);
                var end = PowerLevels.PlayOut(h, new Vector2(x, y), 20f);
                int flung = h.Queue.shootOrder.Count;
                int inBucket = h.Level.poopsInBucket;
                runs++;
                if (end?.victory == true) wins++;
                maxIn = Math.Max(maxIn, inBucket);
                maxPoints = Math.Max(maxPoints, end?.points ?? 0);
                Assert.True(inBucket <= flung, $"Level {level}, pull ({x}, {y}): {inBucket} in the bucket with {flung} flung");
                Assert.True(inBucket <= h.Level.totalPoops);
                if (end?.victory == true && inBucket < 3) Assert.DoesNotContain("TRIPLE DUNK!", h.Level.achievements);
            }
        output.WriteLine($"Level {level}: {runs} pulls, {wins} wins, at most {maxIn} in the bucket, at most {maxPoints} points");
    }
}
