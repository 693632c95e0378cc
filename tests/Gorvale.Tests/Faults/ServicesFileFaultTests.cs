using System.Text.Json.Nodes;
using Gorvale.Engine.Diagnostics;
using Gorvale.Services;
using Gorvale.Tests.Core;
using Gorvale.Tests.Desktop;
using Xunit.Abstractions;

namespace Gorvale.Tests.Faults;

/// <summary>Achievement, leaderboard and profile files the game cannot open are never written over.</summary>
[Collection(FaultSuite.Name)]
public sealed class ServicesFileFaultTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _dir = GameProcess.TempDir();

    public ServicesFileFaultTests(ITestOutputHelper output)
    {
        _out = output;
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static readonly bool Root = System.Environment.UserName == "root";

    /// <summary>
    /// A file the game cannot open. Root opens any file whatever its mode, so there (and every other round)
    /// the file is held open exclusively by another handle, which the game's read is refused as a
    /// permission would refuse it; otherwise its mode is set to 000.
    /// </summary>
    private static IDisposable Unreadable(string path, bool byMode)
    {
        if (byMode && !Root && !OperatingSystem.IsWindows()) return ByMode(path);
        return new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static IDisposable ByMode(string path)
    {
        File.SetUnixFileMode(path, UnixFileMode.None);
        return new Restore(() => File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite));
    }

    private sealed class Restore(Action undo) : IDisposable { public void Dispose() => undo(); }

    [Fact]
    public void Achievement_and_leaderboard_files_that_cannot_be_opened_are_kept_and_play_goes_on_in_memory()
    {
        var faults = new FaultRounds("unreadable achievement, leaderboard and profile files");
        var catalogue = AchievementCatalogue.Load(Path.Combine(GameHarness.ContentFolder, AchievementCatalogue.ContentPath));
        string[][] variants = { new[] { "achievements.json" }, new[] { "leaderboard.json" }, new[] { "achievements.json", "leaderboard.json", "profile.json" } };
        int rounds = FaultRounds.Count(6);
        if (Root) _out.WriteLine("running as root: files are made unreadable by an exclusive open, not by their mode");
        for (int r = 0; r < rounds; r++)
        {
            string cloud = Path.Combine(_dir, "cloud" + r);
            Directory.CreateDirectory(cloud);
            // Progress on every achievement but one, as in the report: ten of eleven entries stepped.
            var achievements = new JsonObject();
            foreach (var d in catalogue.achievements.Skip(1))
                achievements[d.id] = new JsonObject { ["steps"] = Math.Max(1, d.steps / 2), ["unlocked"] = d.steps == 0, ["revealed"] = true, ["devices"] = new JsonObject { ["elsewhere"] = Math.Max(1, d.steps / 2) } };
            var files = new Dictionary<string, string>
            {
                ["achievements.json"] = achievements.ToJsonString(),
                ["leaderboard.json"] = "{\"" + AchievementIds.leaderboard_leaderboard + "\":{\"Other\":1200}}",
                ["profile.json"] = "{\"signedIn\":true,\"prompted\":true}",
            };
            foreach (var (name, text) in files) File.WriteAllText(Path.Combine(cloud, name), text);
            var locked = variants[r % variants.Length];
            bool byMode = r % 2 == 1;
            faults.Guard(_out, () =>
            {
                var holds = locked.Select(name => Unreadable(Path.Combine(cloud, name), byMode)).ToList();
                bool told;
                try
                {
                    var services = new LocalGameServices(cloud, catalogue, () => "Tester");
                    told = locked.All(name => services.UnreadableFiles.Contains(Path.Combine(cloud, name)));
                    // Play goes on: a step, a score, a sign-in answer, each written as the game writes them.
                    services.Authenticate(1, _ => { });
                    services.IncrementAchievement(catalogue.achievements.First(d => d.steps > 1).id, 1, _ => { });
                    services.ReportScore(900, AchievementIds.leaderboard_leaderboard, _ => { });
                    services.Flush();
                    services.SignOut();
                    services.Disk.WaitForIdle(TimeSpan.FromSeconds(10));
                    services.Update();
                }
                finally { foreach (var h in holds) h.Dispose(); }
                foreach (var name in locked)
                {
                    if (File.ReadAllText(Path.Combine(cloud, name)) == files[name]) continue;
                    faults.Lost++;
                    _out.WriteLine(name + " was written over: " + File.ReadAllText(Path.Combine(cloud, name)));
                }
                // The files that could be read still take what the play added.
                if (!locked.Contains("leaderboard.json") && !File.ReadAllText(Path.Combine(cloud, "leaderboard.json")).Contains("\"Tester\": 900")) faults.Lost++;
                if (told) faults.Clear++;
            });
        }
        faults.Report(_out);
        faults.AssertSound();
    }
}
