using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gorvale.Tests.Desktop;

/// <summary>
/// Every shipped level played headless with a fixed seed and script: the outcome part of the report is
/// hashed and pinned, so a change to physics, rules, scoring or a level's content that alters play shows
/// up here. A deliberate change re-pins: the failure prints the whole outcome and its new hash.
/// </summary>
public sealed class LevelOutcomePinTests
{
    private static readonly string[] OutcomeKeys =
    {
        "levelState", "points", "stars", "victory", "poopsInBucket", "verminKilled", "fliesKilled", "planksHit", "achievements",
    };

    private const int Seed = 1;
    private const int Flings = 8;
    private const float FirstFling = 5f, FlingGap = 4f;

    [Theory]
    // level, pull from the press point (12, 3) in metres, pinned hash of the outcome
    // The known winning pull of each level (3 and 7 lose with it since flies and creatures stopped following the run's seed):
    [InlineData(1, 5.168f, 1.881f, "98746244e183d1dc")]
    [InlineData(2, 6.108f, -2.223f, "006065646cb917ae")]
    [InlineData(3, 4.240f, 2.650f, "2f41e126746fa7f7")]
    [InlineData(4, 2f, -3f, "1c5056ce9fe978c7")]
    [InlineData(5, 2f, 3f, "99046bc3e618d9b2")]
    [InlineData(6, 2f, 0.5f, "9948220864fc3ab6")]
    [InlineData(7, 2f, -4f, "f9329cabbed7e784")]
    // A feeble pull that loses each level:
    [InlineData(1, 1f, 0f, "4a6183391abb8558")]
    [InlineData(2, 1f, 0f, "63b40fc7d526090c")]
    [InlineData(3, 1f, 0f, "9cdbbcee06173a76")]
    [InlineData(4, 1f, 0f, "9cdfd9d827305038")]
    [InlineData(5, 1f, 0f, "8c90f9670e22a044")]
    [InlineData(6, 1f, 0f, "54f8759dad426086")]
    [InlineData(7, 1f, 0f, "6ccb60eb600d6fc9")]
    public void A_seeded_scripted_play_ends_the_level_as_pinned(int level, float pullX, float pullY, string pinned)
    {
        var dir = GameProcess.TempDir();
        var script = Path.Combine(dir, "play.json");
        File.WriteAllText(script, Script(pullX, pullY));
        var report = Path.Combine(dir, "report.json");
        var (exit, _, err) = GameProcess.Run(null, "--headless", "--scene", "Level " + level, "--script", script, "--until-level-end",
            "--seconds", "60", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"), "--report", report);
        Assert.True(exit == 0, err);

        var outcome = Outcome(File.ReadAllText(report));
        var hash = Hash(outcome);
        Assert.True(hash == pinned,
            $"Level {level}, pull ({pullX}, {pullY}), seed {Seed}: the outcome {outcome} hashes to {hash}, pinned {pinned}. " +
            "If the change to play is meant, pin the new hash.");
    }

    /// <summary>The same pull every few seconds: presses while no poop is ready do nothing.</summary>
    private static string Script(float pullX, float pullY)
    {
        var events = new JsonArray();
        void Add(float t, string type, float x, float y) =>
            events.Add(new JsonObject { ["t"] = MathF.Round(t, 2), ["type"] = type, ["world"] = new JsonArray(x, y) });
        for (int i = 0; i < Flings; i++)
        {
            float t = FirstFling + i * FlingGap;
            Add(t, "press", 12f, 3f);
            Add(t + 0.1f, "move", 12f - pullX / 2, 3f - pullY / 2);
            Add(t + 0.2f, "move", 12f - pullX, 3f - pullY);
            Add(t + 0.3f, "release", 12f - pullX, 3f - pullY);
        }
        return events.ToJsonString();
    }

    /// <summary>The outcome keys of a report, in a fixed order, as compact JSON.</summary>
    private static string Outcome(string reportJson)
    {
        var report = JsonNode.Parse(reportJson)!.AsObject();
        var outcome = new JsonObject();
        foreach (var key in OutcomeKeys)
        {
            Assert.True(report.ContainsKey(key), "the report lacks " + key);
            outcome[key] = report[key]?.DeepClone();
        }
        return outcome.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
    }

    private static string Hash(string outcome) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(outcome)))[..16];
}
