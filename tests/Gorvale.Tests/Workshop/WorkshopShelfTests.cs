/*
 * Checks the workshop shelf: listing, saving and exporting levels in a data folder. NewShelf
 * builds a world whose context supplies the shelf, and the tests work both through the shelf and
 * directly on the files under "levels" and "exports". The shelf answers through callbacks, so its
 * calls go through Answer, which delivers the pending completions and hands back the result. A
 * proof counts only while its fingerprint matches the level file, and the tests change one or the
 * other to see what follows.
 */
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Saves;
using Gorvale.Tests.Core;
using Gorvale.Workshop;

namespace Gorvale.Tests.Workshop;

/// <summary>The shelf lists every file of the levels folder through the validating loader, proofs decide what is proven, and what it lists plays by its scene name.</summary>
public sealed class WorkshopShelfTests
{
    /// <summary>
    /// The data folder starts without a levels folder. A test that writes files itself must create
    /// it, while Save is expected to manage without.
    /// </summary>
    private static (World world, IWorkshopShelf shelf, string data) NewShelf()
    {
        var data = WorkshopFiles.Folder();
        var content = new ContentLibrary(GameHarness.ContentFolder);
        content.Components.Register(typeof(GameManager).Assembly);
        var world = new World(content);
        var context = TestHost.Build(world, new SaveFolder(data));
        return (world, context.Workshop, data);
    }

    /// <summary>
    /// Asks, delivers the save folder's completions once, and fails if no answer has come by then.
    /// A separate flag records the answer because null is a real one: Save answers null when it
    /// succeeds.
    /// </summary>
    private static T Answer<T>(World world, Action<Action<T>> ask)
    {
        T? answer = default;
        bool answered = false;
        ask(a => { answer = a; answered = true; });
        Gorvale.Context.GameContext.Of(world).SaveFolder.Completions.Deliver();
        Assert.True(answered, "the shelf never answered");
        return answer!;
    }

    /// <summary>
    /// Writes a proof beside a level that must already exist and load, since the level is read even
    /// when a fingerprint is given. Without one, the level's true fingerprint is used and the proof
    /// holds.
    /// </summary>
    private static void WriteProof(ContentLibrary content, string levels, string name, bool published, string? fingerprint = null)
    {
        var level = LevelFile.Read(Path.Combine(levels, name + ".json"), LevelFile.NewChecker(content));
        File.WriteAllText(Path.Combine(levels, name + ".proof.json"),
            "{\"format\": 1, \"level\": \"" + name + "\", \"fingerprint\": \"" + (fingerprint ?? level.Fingerprint(content)) + "\", \"published\": " + (published ? "true" : "false") + "}");
    }

    [Fact]
    public void A_damaged_file_is_one_error_line_and_the_rest_still_list_with_what_their_proofs_say()
    {
        var (world, shelf, data) = NewShelf();
        string levels = Path.Combine(data, "levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "Bucket Drop.json"), WorkshopFiles.BucketDrop);
        File.WriteAllText(Path.Combine(levels, "Draft.json"), WorkshopFiles.Changed(o => o[2]!["position"] = new System.Text.Json.Nodes.JsonArray(7, 0.5)));
        // The same text as Bucket Drop, so only the fingerprint in its proof can set the two
        // apart.
        File.WriteAllText(Path.Combine(levels, "Stale.json"), WorkshopFiles.BucketDrop);
        File.WriteAllText(Path.Combine(levels, "Torn.json"), "{\"rig\": \"rigs/le");
        File.WriteAllText(Path.Combine(levels, "notes.txt"), "not a level");
        WriteProof(world.Content, levels, "Bucket Drop", published: true);
        WriteProof(world.Content, levels, "Stale", published: true, fingerprint: "0123");
        File.WriteAllText(Path.Combine(levels, "Draft.proof.json"), "{ torn");

        var list = Answer<IReadOnlyList<WorkshopEntry>>(world, shelf.List);
        // Neither notes.txt nor the proof files count as levels, while the torn level keeps its
        // place in the list. The order is checked too.
        Assert.Equal(new[] { "Bucket Drop", "Draft", "Stale", "Torn" }, list.Select(e => e.Name));
        var byName = list.ToDictionary(e => e.Name);
        Assert.True(byName["Bucket Drop"] is { IsLevel: true, Proven: true, Published: true, SceneName: "Workshop - Bucket Drop" });
        // Its proof says published, but a proof that no longer matches counts for nothing, so
        // Published is false as well.
        Assert.True(byName["Stale"] is { IsLevel: true, Proven: false, Published: false, ProofProblem: "it has changed since it was proven" });
        Assert.True(byName["Draft"] is { IsLevel: true, Proven: false, ProofProblem: "its proof is damaged (not JSON)" });
        Assert.StartsWith(Path.Combine(levels, "Torn.json") + ": not valid JSON", byName["Torn"].Error);
        // These files were put in the folder without Save, so the shelf takes them all for
        // received ones.
        Assert.All(list, e => Assert.True(e.Received));

        // What listed plays under its scene name; what did not is no scene at all.
        Assert.True(world.Content.SceneExists("Workshop - Bucket Drop"));
        Assert.False(world.Content.SceneExists("Workshop - Torn"));
        // Null means the check found no fault in the scene.
        Assert.Null(World.CheckScene(world.Content, "Workshop - Bucket Drop"));
    }

    [Fact]
    public void A_saved_level_is_the_players_own_and_exports_with_its_proof_only_while_the_proof_holds()
    {
        var (world, shelf, data) = NewShelf();
        Assert.Null(Answer<string?>(world, then => shelf.Save("Bucket Drop", WorkshopFiles.BucketDrop, then)));
        // From the levels folder this name would lead to Escape.json in the data folder, which is
        // why the next check looks there.
        Assert.Contains("may hold only", Answer<string?>(world, then => shelf.Save("../Escape", WorkshopFiles.BucketDrop, then)));
        Assert.False(File.Exists(Path.Combine(data, "Escape.json")));
        string levels = Path.Combine(data, "levels");
        Assert.Equal(WorkshopFiles.BucketDrop, File.ReadAllText(Path.Combine(levels, "Bucket Drop.json")));
        Assert.False(Answer<IReadOnlyList<WorkshopEntry>>(world, shelf.List).Single().Received);

        // Export calls back with a file and an error. The lambda packs the two into one tuple,
        // because Answer takes a single value.
        var (file, error) = Answer<(string?, string?)>(world, then => shelf.Export("Bucket Drop", (f, e) => then((f, e))));
        Assert.Null(error);
        Assert.Equal(Path.Combine(data, "exports", "Bucket Drop.json"), file);
        Assert.False(File.Exists(Path.Combine(data, "exports", "Bucket Drop.proof.json")));

        // With a proof that matches the saved file, the same export must now carry an exact copy
        // of it.
        WriteProof(world.Content, levels, "Bucket Drop", published: true);
        Answer<(string?, string?)>(world, then => shelf.Export("Bucket Drop", (f, e) => then((f, e))));
        Assert.Equal(File.ReadAllText(Path.Combine(levels, "Bucket Drop.proof.json")), File.ReadAllText(Path.Combine(data, "exports", "Bucket Drop.proof.json")));

        // Saving it changed makes the proof stale, and the export leaves the stale proof behind.
        Answer<string?>(world, then => shelf.Save("Bucket Drop", WorkshopFiles.Changed(o => o.RemoveAt(3)), then));
        Assert.False(Answer<IReadOnlyList<WorkshopEntry>>(world, shelf.List).Single().Proven);
        // The export before this one put a proof in the exports folder, so leaving the proof out
        // is not enough: the older copy has to be gone as well.
        Answer<(string?, string?)>(world, then => shelf.Export("Bucket Drop", (f, e) => then((f, e))));
        Assert.False(File.Exists(Path.Combine(data, "exports", "Bucket Drop.proof.json")));
        Assert.Contains("there is no such file", Answer<(string?, string? e)>(world, then => shelf.Export("Nothing", (f, e) => then((f, e)))).e);
    }
}
