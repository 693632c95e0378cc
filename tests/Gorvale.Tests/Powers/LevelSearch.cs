using Gorvale.Tests.Core;
using Xunit.Abstractions;

namespace Gorvale.Tests.Powers;

/// <summary>
/// Finds a winning pull for each power level. Slow, so it runs only when GORVALE_LEVEL_SEARCH is set (to a level number for that level alone);
/// its findings are the pulls hard-coded in <see cref="PowerLevelTests"/>.
/// </summary>
public sealed class LevelSearch(ITestOutputHelper output)
{
    [SearchFact]
    public void Find_a_winning_pull_for_every_power_level()
    {
        var only = Environment.GetEnvironmentVariable("GORVALE_LEVEL_SEARCH");
        foreach (var (n, _) in PowerLevels.All)
        {
            if (int.TryParse(only, out int wanted) && wanted != n) continue;
            var pull = PowerLevels.SearchWinningPull(n);
            output.WriteLine("Level " + n + ": " + (pull?.ToString() ?? "none"));
            Assert.NotNull(pull);
        }
    }

    private sealed class SearchFactAttribute : FactAttribute
    {
        public SearchFactAttribute()
        {
            if (Environment.GetEnvironmentVariable("GORVALE_LEVEL_SEARCH") == null) Skip = "set GORVALE_LEVEL_SEARCH to search";
        }
    }
}
