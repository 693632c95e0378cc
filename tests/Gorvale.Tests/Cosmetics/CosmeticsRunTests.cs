/*
 * Starts the game executable as a child process and judges it by its exit code and the JSON it
 * leaves on disk. Each test makes its own temporary folder, passes paths inside it for the data
 * and the report, and reads the files only after GameProcess.Run has returned. One test plays a
 * stored winning script through Level 1 and inspects the save slot; the other opens the outfits
 * scene and inspects the report.
 */
using System.Text.Json;
using Gorvale.Tests.Desktop;

namespace Gorvale.Tests.Cosmetics;

/// <summary>The real executable, headless.</summary>
public sealed class CosmeticsRunTests
{
    [Fact]
    public void A_seeded_win_of_Level_1_records_the_dropped_outfit_in_the_slot_and_its_cloud_copy()
    {
        var dir = GameProcess.TempDir();
        var script = GameProcess.StoredPlay(1);
        var data = Path.Combine(dir, "data");
        var report = Path.Combine(dir, "report.json");
        var (exit, _, err) = GameProcess.Run(null, "--headless", "--scene", "Level 1", "--script", script, "--until-level-end",
            "--seconds", "40", "--seed", "3", "--data-dir", data, "--report", report);
        Assert.True(exit == 0, err);
        using (var r = JsonDocument.Parse(File.ReadAllText(report)))
            Assert.True(r.RootElement.GetProperty("victory").GetBoolean());

        // Mr Brown is the only kind owned after Level 1: one of his outfits not found before is found now.
        string[] Found(string file)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            // Bought outfits are filtered out, so an entry that is both unlocked and purchased
            // does not count as a find.
            return doc.RootElement.GetProperty("cosmetics").EnumerateArray()
                .Where(c => c.GetProperty("unlocked").GetBoolean() && !c.GetProperty("purchased").GetBoolean())
                .Select(c => c.GetProperty("name").GetString()!).ToArray();
        }
        var local = Found(Path.Combine(data, "Slot1.json"));
        var dropped = Assert.Single(local);
        // Three names are accepted, so the test does not depend on which one seed 3 picks.
        Assert.Contains(dropped, new[] { "Crown of King Plop", "Friar's Cowl", "Pot Helm of Sir Plonk" });
        // The arrays are compared in order, so the cloud copy must list the same finds in the same
        // sequence.
        Assert.Equal(local, Found(Path.Combine(data, "cloud", "saves", "Slot1.json")));
    }

    [Fact]
    public void The_outfits_scene_loads_its_interface_without_a_warning_or_an_error()
    {
        var dir = GameProcess.TempDir();
        var report = Path.Combine(dir, "report.json");
        var (exit, _, err) = GameProcess.Run(new Dictionary<string, string> { ["GORVALE_NETWORK"] = "offline" },
            "--headless", "--scene", "Cosmetics", "--seconds", "6", "--data-dir", Path.Combine(dir, "data"), "--report", report);
        Assert.True(exit == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal("Cosmetics", root.GetProperty("scene").GetString());
        Assert.Contains("CosmeticUI", root.GetProperty("loadedScenes").EnumerateArray().Select(s => s.GetString()));
        Assert.Equal(0, root.GetProperty("warnings").GetArrayLength());
        Assert.Equal(0, root.GetProperty("errors").GetArrayLength());
    }
}
