/*
 * Checks how LocalGameServices reads and merges the achievement and leaderboard files when several
 * instances, each with its own device name, share one folder. Tests plant file contents by hand or
 * let two instances write, then open a fresh instance, which has nothing in memory and so shows
 * what the folder holds. Reports reach the disk only through Written, which delivers, flushes,
 * waits for the worker and delivers again.
 */
using Gorvale.Engine.Diagnostics;
using Gorvale.Services;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Services;

/// <summary>The local services' achievements and leaderboard files, as two computers sharing one cloud folder see them.</summary>
public sealed class CloudFolderFilesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gorvale-cloudfiles-" + Guid.NewGuid().ToString("N"));
    private readonly AchievementCatalogue _catalogue = AchievementCatalogue.Load(Path.Combine(GameHarness.ContentFolder, AchievementCatalogue.ContentPath));

    public CloudFolderFilesTests()
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "profile.json"), "{\"signedIn\":true,\"prompted\":true}");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each call builds a separate instance under the same player name, so scores share one board
    /// entry while steps are kept per device.
    /// </summary>
    private LocalGameServices Computer(string device) => new(_dir, _catalogue, () => "Tester", device: device);

    /// <summary>Makes a report, delivers it and writes the folder, as a level's end does.</summary>
    private static bool Report(LocalGameServices services, Action<Action<bool>> call)
    {
        // Stays null until the callback runs, so a report that is never answered throws at the end
        // and does not pass for a refusal.
        bool? ok = null;
        call(r => ok = r);
        Written(services);
        return ok!.Value;
    }

    private static void Written(LocalGameServices services)
    {
        // The first update delivers pending answers before the flush queues the write, and the
        // second delivers what the worker hands back.
        services.Update();
        services.Flush();
        Assert.True(services.Disk.WaitForIdle(TimeSpan.FromSeconds(20)));
        services.Update();
    }

    private static int Steps(LocalGameServices services, string id) => services.Achievements().Single(a => a.definition.id == id).state.steps;

    /// <summary>
    /// The cases range from a null or wrongly typed entry, through a root of the wrong kind, to
    /// text that breaks off.
    /// </summary>
    [Theory]
    [InlineData("achievements.json", "{\"achievement_ricochet\": null, \"achievement_karate_skid\": {\"steps\": \"many\"}}")]
    [InlineData("achievements.json", "[1, 2]")]
    [InlineData("achievements.json", "{\"achievement_ricochet\": ")]
    [InlineData("leaderboard.json", "{\"leaderboard_leaderboard\": null}")]
    [InlineData("leaderboard.json", "{\"leaderboard_leaderboard\": {\"Rival\": null, \"Other\": \"x\"}, \"other\": 3}")]
    [InlineData("profile.json", "{\"signedIn\": null}")]
    public void A_bad_entry_is_logged_and_skipped_and_reporting_goes_on(string file, string text)
    {
        File.WriteAllText(Path.Combine(_dir, file), text);
        using var log = new LogCapture(LogLevel.Warning, LogLevel.Error);
        var services = Computer("a");
        // A null sign-in flag counts as signed out, so there is nothing to report and the case
        // ends here.
        if (file == "profile.json") { Assert.False(services.IsAuthenticated); return; }
        Assert.True(Report(services, done => services.IncrementAchievement(AchievementIds.achievement_ricochet, 1, done)));
        Assert.True(Report(services, done => services.ReportScore(120, AchievementIds.leaderboard_leaderboard, done)));
        var again = Computer("b");
        // One step exactly: the damaged entry counted as zero and did not block the new one.
        Assert.Equal(1, Steps(again, AchievementIds.achievement_ricochet));
        Assert.Equal(120, again.Scores(AchievementIds.leaderboard_leaderboard).Single(s => s.player == "Tester").value);
        Assert.Contains(log.Messages, w => w.Contains(file));
    }

    [Fact]
    public void Another_computer_writing_an_older_file_never_takes_away_this_one_s_steps()
    {
        var a = Computer("a");
        for (int i = 0; i < 3; i++) Report(a, done => a.IncrementAchievement(AchievementIds.achievement_ricochet, 1, done));
        // A sync tool brings computer b's file, written without a's three steps: the last writer.
        File.WriteAllText(Path.Combine(_dir, "achievements.json"), "{\"achievement_ricochet\":{\"steps\":2,\"revealed\":true,\"devices\":{\"b\":2}}}");
        // Computer a's three steps are missing from the file now, so it must add them back from
        // memory: 3 of its own, 2 of b's and this one make 6.
        Report(a, done => a.IncrementAchievement(AchievementIds.achievement_ricochet, 1, done));
        Assert.Equal(6, Steps(a, AchievementIds.achievement_ricochet));
        Assert.Equal(6, Steps(Computer("c"), AchievementIds.achievement_ricochet));
    }

    [Fact]
    public void Files_of_older_builds_keep_their_steps()
    {
        // This entry has no devices map. Its 7 steps must still count, giving 9 with the two
        // added.
        File.WriteAllText(Path.Combine(_dir, "achievements.json"), "{\"achievement_ricochet\":{\"steps\":7,\"unlocked\":false,\"revealed\":true}}");
        var a = Computer("a");
        Report(a, done => a.IncrementAchievement(AchievementIds.achievement_ricochet, 2, done));
        Assert.Equal(9, Steps(a, AchievementIds.achievement_ricochet));
    }

    [Fact]
    public void Two_computers_incrementing_at_once_lose_no_step_and_keep_each_best_score()
    {
        var a = Computer("a");
        var b = Computer("b");
        const int each = 150;
        // Two processes: each flushes often (every level's end), their writes interleave on the folder.
        void Play(LocalGameServices s, long score)
        {
            // Each side flushes 50 times in its 150 rounds and reports a score every tenth, the
            // last at i = 140.
            for (int i = 0; i < each; i++)
            {
                s.IncrementAchievement(AchievementIds.achievement_expert_flinger, 1, _ => { });
                if (i % 10 == 0) s.ReportScore(score + i, AchievementIds.leaderboard_leaderboard, _ => { });
                if (i % 3 == 0) s.Flush();
            }
            Written(s);
        }
        Parallel.Invoke(() => Play(a, 1000), () => Play(b, 500));
        Assert.Equal(2 * each, Steps(Computer("c"), AchievementIds.achievement_expert_flinger));
        // Both instances play as Tester, so there is one entry, and it holds the better of the two
        // bests, 1140 against 640.
        Assert.Equal(1140, Computer("c").Scores(AchievementIds.leaderboard_leaderboard).Single().value);
    }
}
