/*
 * Checks how workshop levels appear on the map and in the save data. Each test fills a temporary
 * data folder, opens a MapWorld on it and steps the world before looking at the markers, the panel
 * texts and the recorded scene loads. A level's standing comes from three things in the levels
 * folder: the level file, the proof beside it and the list of the player's own levels. The files
 * must therefore be in place before Map is called.
 */
using Gorvale.Core;
using Gorvale.Saves;
using Gorvale.Tests.Map;
using Gorvale.Workshop;

namespace Gorvale.Tests.Workshop;

/// <summary>The map's workshop act after the shipped acts: published and received levels with their stars, playable from the scroll; the rest say why not.</summary>
public sealed class WorkshopActTests
{
    /// <summary>
    /// Makes the levels folder inside the data folder, or finds it there, and returns its full
    /// path.
    /// </summary>
    private static string Levels(string data) => Directory.CreateDirectory(Path.Combine(data, "levels")).FullName;

    /// <summary>
    /// Writes a level and its proof. The level goes first because the matching fingerprint is
    /// worked out by reading that file back; with matching false the proof gets "stale" instead.
    /// The name is put into the JSON unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static void Publish(string levels, string name, string text, bool published = true, bool matching = true)
    {
        string file = Path.Combine(levels, name + ".json");
        File.WriteAllText(file, text);
        var content = new Gorvale.Engine.Content.ContentLibrary(Gorvale.Tests.Core.GameHarness.ContentFolder);
        string fingerprint = matching ? LevelFile.Read(file, LevelFile.NewChecker(content)).Fingerprint(content) : "stale";
        File.WriteAllText(Path.Combine(levels, name + ".proof.json"),
            "{\"format\": 1, \"level\": \"" + name + "\", \"fingerprint\": \"" + fingerprint + "\", \"published\": " + (published ? "true" : "false") + "}");
    }

    /// <summary>
    /// A map with seven catalogue levels, stepped once so that it has started before a test reads
    /// it. The caller disposes it.
    /// </summary>
    private static MapWorld Map(string data, int unlocked = 3)
    {
        var w = new MapWorld(MapWorld.Catalogue(7, unlocked), saves: new SaveFolder(data));
        w.Step(0.1f);
        return w;
    }

    [Fact]
    public void Published_and_proven_received_levels_play_from_the_map_and_a_received_one_without_its_proof_says_why()
    {
        string data = WorkshopFiles.Folder(), levels = Levels(data);
        Publish(levels, "Bucket Drop", WorkshopFiles.BucketDrop);
        // Without its fourth object, the shelf, the file is still a valid level but has other
        // bytes than Bucket Drop, so its fingerprint is its own.
        Publish(levels, "Draft", WorkshopFiles.Changed(o => o.RemoveAt(3)), published: false);
        // The list holds one level name to a line. Gift and Torn are left out of it, which makes
        // them received files rather than the player's own.
        File.WriteAllText(Path.Combine(levels, OwnList()), "Bucket Drop\nDraft\n");
        File.WriteAllText(Path.Combine(levels, "Gift.json"), WorkshopFiles.Changed(o => o.RemoveAt(3)));
        File.WriteAllText(Path.Combine(levels, "Torn.json"), "{\"rig\"");

        using var w = Map(data);
        var m = w.Manager;
        var workshop = m.WorkshopMarkers.ToList();
        // The player's unpublished draft stays in the workshop; the damaged file is a notice, not a marker.
        Assert.Equal(new[] { "Workshop - Bucket Drop", "Workshop - Gift" }, workshop.Select(k => k.levelData!.levelSceneName));
        Assert.Equal(7, m.catalogueMarkers);
        // Index 6 is the last of the seven catalogue markers, so the workshop markers must lie to
        // its right.
        Assert.All(workshop, k => Assert.True(k.positionOnPath > 1f && k.Transform.Position.X > m.levelMarkers[6].Transform.Position.X));
        Assert.False(m.workshopPlacard!.ActiveSelf);
        Assert.Contains("Torn.json: not valid JSON", w.UI.noticeText!.text);
        // The horse stays where the player's progress is.
        Assert.Equal(2, m.currentLevelIndex);

        var gift = workshop[1];
        Assert.True(gift.shut);
        // A shut marker can still be chosen: its panel opens and gives the reason in place of a
        // play button. The step gives the panel time to show before its texts are read.
        m.ChooseMarker(gift);
        w.Step(3f);
        Assert.Equal("Sent without a proof it can be won", w.UI.levelTitleText!.text);
        Assert.Equal("PROVE IT IN THE WORKSHOP TO PLAY IT", w.UI.highScoreLabel!.text);
        Assert.False(w.UI.playButton!.GameObject.ActiveSelf);
        // Calls the play action directly, although the button is hidden, because the refusal must
        // hold there too and not rest on the button alone.
        m.PlaySelectedLevel();
        Assert.Contains("prove it in the workshop", w.UI.noticeText!.text);
        Assert.DoesNotContain("load Workshop - Gift", w.H.Recorder.Calls);

        // The gift's panel is closed and given a second before the next marker is chosen.
        w.UI.CloseButton();
        w.Step(1f);
        m.ChooseMarker(workshop[0]);
        w.Step(3f);
        Assert.True(w.UI.playButton!.GameObject.ActiveSelf);
        m.PlaySelectedLevel();
        Assert.Contains("load Workshop - Bucket Drop", w.H.Recorder.Calls);
    }

    [Fact]
    public void An_empty_workshop_act_says_how_to_make_a_level()
    {
        // The data folder is empty and has no levels folder in it, which must count as having no
        // levels and not as an error.
        using var w = Map(WorkshopFiles.Folder());
        Assert.Empty(w.Manager.WorkshopMarkers);
        Assert.True(w.Manager.workshopPlacard!.ActiveSelf);
        var texts = new List<Gorvale.Engine.Rendering.TextRenderer>();
        w.Manager.workshopPlacard.GetComponentsInChildren(texts);
        var lines = texts.Select(t => t.text);
        Assert.Contains(lines, l => l.Contains("Workshop on the main menu"));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_workshop_levels_stars_and_best_score_are_saved_by_scene_name_and_merge_like_any_levels()
    {
        string data = WorkshopFiles.Folder(), levels = Levels(data);
        Publish(levels, "Bucket Drop", WorkshopFiles.BucketDrop);
        using var w = Map(data);
        var level = w.Manager.WorkshopMarkers.Single().levelData!;
        level.highScore = 280;
        level.stars = 2;

        var saved = new SaveData();
        w.Game.PopulateSaveDataObjectWithGameManagerData(saved);
        var entry = saved.levels.Single(l => l.levelSceneName == "Workshop - Bucket Drop");
        Assert.Equal((280, 2), (entry.highscore, entry.stars));
        var text = SaveDataJson.Write(saved);

        // Another computer's copy with a better score: the best of both stays, and nothing is set aside as unknown.
        var other = new SaveData();
        // The score is replaced in both spellings, with and without a space after the colon, so
        // the test does not depend on how the JSON is spaced. If neither matched, the score would
        // stay 280 and the check for 310 would fail.
        SaveDataJson.Read(text.Replace("\"highscore\":280", "\"highscore\":310").Replace("\"highscore\": 280", "\"highscore\": 310"), other);
        using var fresh = new MapWorld(MapWorld.Catalogue(7, 3));
        fresh.Game.RehydrateGameManagerWithSaveData(other, loadingFromCloudBeforeSave: false);
        // The fresh world was not given this test's data folder, so the scene name in the save is
        // what ties the score to the level.
        var known = fresh.Game.WorkshopLevel("Workshop - Bucket Drop");
        Assert.Equal((310, 2), (known.highScore, known.stars));
        Assert.Equal(0, fresh.Game.saveLeftovers.Count);
        // A level never won is not written.
        fresh.Game.WorkshopLevel("Workshop - Untouched");
        var again = new SaveData();
        fresh.Game.PopulateSaveDataObjectWithGameManagerData(again);
        // The filter drops the catalogue's levels and leaves the workshop entries to compare.
        Assert.Equal(new[] { "Workshop - Bucket Drop" }, again.levels.Where(l => l.levelSceneName.StartsWith("Workshop", StringComparison.Ordinal)).Select(l => l.levelSceneName));
    }

    private static string OwnList() => WorkshopShelf.OwnListName;
}
