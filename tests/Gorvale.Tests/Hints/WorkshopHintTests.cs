/*
 * Checks that a workshop level shows its proof's hint flights only while the proof's fingerprint
 * matches the level text being played. HintPaths writes a level file with a proof beside it, loads
 * the scene from that file and counts the paths drawn under the hint. The proof can be made from a
 * different text than the one loaded, which is how an edited level is imitated.
 */
using System.Text.Json.Nodes;
using Gorvale.Core;
using Gorvale.Hints;
using Gorvale.Tests.Core;
using Gorvale.Workshop;

namespace Gorvale.Tests.Hints;

public sealed class WorkshopHintTests
{
    /// <summary>
    /// The bucket's 6.5 must stay in this text, since the edited case is made by replacing it with
    /// 9.5.
    /// </summary>
    private const string Level = """
        {
          "rig": "rigs/level",
          "objects": [
            { "override": "PoopManager", "set": { "PoopManager": { "startingPoops": [ "poops/mrBrown", "poops/mrBrown" ] } } },
            { "template": "world/bucket", "position": [ 6.5, 0.5 ] }
          ]
        }
        """;

    /// <summary>Loads the level file as the workshop does, beside a proof of <paramref name="provedText"/> holding Level 2's two recorded flights.</summary>
    private static int HintPaths(string provedText, string text)
    {
        // A fresh folder name for each call keeps two calls from meeting each other's level or
        // proof.
        var dir = Path.Combine(Path.GetTempPath(), "gorvale-hint-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var h = new GameHarness();
            string file = Path.Combine(dir, "Two Flights.json"), scene = WorkshopLevel.SceneName("Two Flights");
            File.WriteAllText(file, text);
            // The fingerprint comes from provedText while the file holds text, so the two agree
            // only when the caller passes the same string twice. The proof has to be on disk
            // before the scene is loaded.
            new LevelProof
            {
                Level = "Two Flights",
                Fingerprint = LevelFingerprint.Of(h.World.Content, scene, System.Text.Encoding.UTF8.GetBytes(provedText)),
                WinningPlay = new JsonArray(new JsonObject { ["t"] = 1, ["type"] = "press", ["world"] = new JsonArray(0, 0) }),
                Marks = new LevelProofMarks(100, 200, 300),
                Hint = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(GameHarness.ContentFolder, "hints", "Level 2.json")))!,
            }.Write(LevelProof.PathBeside(file));
            h.World.Content.AddScene(scene, file, text);
            h.World.ActiveScene = h.World.LoadSceneNow(scene)!;
            h.Step(0.1f);
            var paths = h.World.FindObjectOfType<HintManager>()!.hint!.Transform.Find("HintPaths")!;
            // One child is drawn for each recorded flight, so 2 means the hint was accepted and 0
            // that it was refused.
            return paths.ChildCount;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_workshop_level_draws_the_hint_of_its_proof_only_while_the_proof_is_of_the_level_as_it_is()
    {
        Assert.Equal(2, HintPaths(Level, Level));
        // Played after an edit, before it is proven again: the old flights would lead astray.
        Assert.Equal(0, HintPaths(Level, Level.Replace("6.5", "9.5", StringComparison.Ordinal)));
    }
}
