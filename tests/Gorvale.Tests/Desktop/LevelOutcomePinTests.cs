using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gorvale.Tests.Desktop;

/// <summary>
/// Every shipped level played headless with a fixed seed: its stored winning play, and a feeble pull that loses
/// the first levels. The outcome part of the report is hashed and pinned, so a change to physics, rules, scoring
/// or a level's content that alters play shows up here. A deliberate change re-pins: the failure prints the whole
/// outcome and its new hash. The plays run many at once when the class starts; each case reads its own.
/// </summary>
public sealed class LevelOutcomePinTests : IClassFixture<LevelOutcomePinTests.Plays>
{
    private static readonly string[] OutcomeKeys =
    {
        "levelState", "points", "stars", "victory", "poopsInBucket", "verminKilled", "fliesKilled", "planksHit", "achievements",
    };

    private const int Seed = SolutionReplayTests.Seed;
    private const int Flings = 8;
    private const float FirstFling = 5f, FlingGap = 4f;
    private const float FeebleX = 1f, FeebleY = 0f;

    public static IEnumerable<object[]> Wins() => WinPins.Select(p => new object[] { p.Level, p.Hash });

    public static IEnumerable<object[]> Losses() => LossPins.Select(p => new object[] { p.Level, p.Hash });

    // level, pinned hash of the outcome of its stored winning play (content/solutions/Level N.json)
    private static readonly (int Level, string Hash)[] WinPins =
    {
        (1, "006065646cb917ae"),
        (2, "006065646cb917ae"),
        (3, "29135b823a22c08f"),
        (4, "386195d76942e047"),
        (5, "006065646cb917ae"),
        (6, "f40431d05b167fb1"),
        (7, "4f73ffed2979d3dc"),
        (8, "f5f7c28a0dd12bbf"),
        (9, "2081a309b18833fc"),
        (10, "d19774705b082056"),
        (11, "2e35ba6028aa6503"),
        (12, "706dcf34799c7ae3"),
        (13, "198e5d0ed4ce21ff"),
        (14, "5fa4f66e0f283972"),
        (15, "97611a288c9b7e19"),
        (16, "9888973e10b57957"),
        (17, "6a96d33cace2fc43"),
        (18, "7e957e50a36dc137"),
        (19, "c842cd4df9aed5da"),
        (20, "3a7f37636a9fc2f1"),
        (21, "98d7c8dfffc3ee07"),
        (22, "31bdbab1127d80ba"),
        (23, "16a047e946d9dd50"),
        (24, "b66f0ff286c2d05b"),
        (25, "1d904bf4e324e533"),
        (26, "e6c184d866683933"),
        (27, "c528bfb20a72fc22"),
        (28, "ffdc1e17a0ac20e8"),
        (29, "b290a1e454963faa"),
        (30, "f465057ffcc8ce97"),
        (31, "f6abaa5c0dc74dbb"),
        (32, "325b3e0860af2f66"),
        (33, "30dd091d0cd1021e"),
        (34, "c528bfb20a72fc22"),
        (35, "0eef1dac34fb7fa7"),
        (36, "06d9a160492bdf56"),
        (37, "3f07e29b4e0318e4"),
        (38, "02b829e28784352c"),
        (39, "cfe3557cdbfa2790"),
        (40, "142dae5088cd1df0"),
    };

    // level, pinned hash of the outcome of the same feeble pull every few seconds
    private static readonly (int Level, string Hash)[] LossPins =
    {
        (1, "b0ac43f4c2c34d82"),
        (2, "b0ac43f4c2c34d82"),
        (3, "b0ac43f4c2c34d82"),
        (4, "153856813175a662"),
        (5, "b0ac43f4c2c34d82"),
        (6, "153856813175a662"),
        (7, "ab9ed5a46e07bed5"),
    };

    private readonly Plays _plays;

    public LevelOutcomePinTests(Plays plays) => _plays = plays;

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_level_s_stored_winning_play_ends_it_as_pinned(int level, string pinned) =>
        AssertPinned("Level " + level + ", its stored play", StoredPlayRuns.Play(GameProcess.StoredPlay(level), Seed), pinned);

    [Theory]
    [MemberData(nameof(Losses))]
    public void A_feeble_pull_loses_the_level_as_pinned(int level, string pinned) =>
        AssertPinned("Level " + level + $", pull ({FeebleX}, {FeebleY})", _plays.Feeble[level], pinned);

    private static void AssertPinned(string what, StoredPlayRuns.Run run, string pinned)
    {
        Assert.True(run.Report != null, what + ": " + run.Failure);
        var outcome = Outcome(run.Report!.Value);
        var hash = Hash(outcome);
        Assert.True(hash == pinned,
            $"{what}, seed {Seed}: the outcome {outcome} hashes to {hash}, pinned {pinned}. If the change to play is meant, pin the new hash.");
    }

    /// <summary>Every play of the class, started at once.</summary>
    public sealed class Plays
    {
        public readonly Dictionary<int, StoredPlayRuns.Run> Feeble = new();

        public Plays()
        {
            var feeble = new System.Collections.Concurrent.ConcurrentDictionary<int, StoredPlayRuns.Run>();
            var wins = Task.Run(() => StoredPlayRuns.PlayAll(WinPins.Select(p => (GameProcess.StoredPlay(p.Level), Seed))));
            Parallel.ForEach(LossPins, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, p => feeble[p.Level] = PlayFeeble(p.Level));
            wins.Wait();
            foreach (var pair in feeble) Feeble[pair.Key] = pair.Value;
        }

        private static StoredPlayRuns.Run PlayFeeble(int level)
        {
            var dir = GameProcess.TempDir();
            var script = Path.Combine(dir, "play.json");
            File.WriteAllText(script, Script(FeebleX, FeebleY));
            var report = Path.Combine(dir, "report.json");
            var (exit, _, err) = GameProcess.Run(null, "--headless", "--scene", "Level " + level, "--script", script, "--until-level-end",
                "--seconds", "60", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"), "--report", report);
            if (exit != 0 || !File.Exists(report)) return new StoredPlayRuns.Run(script, Seed, null, "exit " + exit + " " + err.Trim());
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            return new StoredPlayRuns.Run(script, Seed, doc.RootElement.Clone(), null);
        }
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
    private static string Outcome(JsonElement report)
    {
        var outcome = new JsonObject();
        foreach (var key in OutcomeKeys)
        {
            Assert.True(report.TryGetProperty(key, out var value), "the report lacks " + key);
            outcome[key] = JsonNode.Parse(value.GetRawText());
        }
        return outcome.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
    }

    private static string Hash(string outcome) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(outcome)))[..16];
}
