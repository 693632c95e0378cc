using Gorvale.Tests.Desktop;

namespace Gorvale.Tests.Content;

/// <summary>Shipped content with one name or number broken: the game stops at the load with one line, never starts a level that cannot work.</summary>
public sealed class ContentNamesTests
{
    [Theory]
    // file, text in it, its replacement, the error line
    [InlineData("scenes/Level 1.json", "\"poops/mrBrown\"", "\"poops/mrBrowm\"", "scenes/Level 1.json: PoopManager: PoopManager: startingPoops[0]: no template \"poops/mrBrowm\"")]
    [InlineData("templates/rigs/level.json", "\"spawnPoint\": [2.3, 6.2]", "\"spawnPoint\": [2.3, 6e39]", "templates/rigs/level.json: PoopManager: PoopManager: spawnPoint: [2.3, 6e39] is too big for a number here")]
    [InlineData("templates/rigs/level.json", "\"defaultActionMap\": \"CameraDrag\"", "\"defaultActionMap\": \"CameraDraq\"", "templates/rigs/level.json: GameController: PlayerInputComponent: defaultActionMap: no action map \"CameraDraq\"")]
    [InlineData("templates/rigs/level.json", "{\"type\": \"UILoader\", \"scene\": \"LevelUI\"}", "{\"type\": \"UILoader\"}", "templates/rigs/level.json: UILoader: UILoader: scene: missing")]
    [InlineData("templates/rigs/level.json", "\"scene\": \"LevelUI\"", "\"scene\": \"LevelUJ\"", "templates/rigs/level.json: UILoader: UILoader: scene: no scene \"LevelUJ\"")]
    [InlineData("templates/rigs/level.json", "\"skeleton\": \"bum/bum\"", "\"skeleton\": \"bum/bun\"", "templates/rigs/level.json: Bum: SkeletonAnimator: skeleton: no skeleton \"bum/bun\"")]
    // A collaborator the rig declares: left out, or naming no object, is a load error rather than a search in play.
    [InlineData("templates/rigs/level.json", "\"cameraController\": \"CameraController\",", "", "templates/rigs/level.json: LevelManager: LevelManager: cameraController: missing; the component needs it")]
    [InlineData("templates/rigs/level.json", "\"poops\": \"Poops\"", "\"poops\": \"Poop\"", "templates/rigs/level.json: PoopManager: PoopManager: poops: no object \"Poop\"")]
    // The interface scene loads a frame later; a broken one still ends the run.
    [InlineData("scenes/LevelUI.json", "\"textPoints\": \"Canvas/PointsBoard/Points\"", "\"textPoints\": \"Canvas/PointsBoard/Pints\"", "scenes/LevelUI.json: LevelUI: LevelUI: textPoints: no object \"Canvas/PointsBoard/Pints\"")]
    // A template made in play (the level's poop) that is broken ends the run too.
    [InlineData("templates/poops/mrBrown.json", "\"flyTemplate\": \"vermin/fly\"", "\"flyTemplate\": \"vermin/flu\"", "PoopManager: poop template 0 (poops/mrBrown) cannot be made: templates/poops/mrBrown.json: mrBrown: Poo: flyTemplate: no template \"vermin/flu\"")]
    [InlineData("scenes/Managers.json", "\"soundList\": \"audio/sounds.json\"", "\"soundList\": \"audio/sound.json\"", "scenes/Managers.json: Managers/AudioManager: AudioManager: soundList: no file content/audio/sound.json")]
    // A change to a rig object names it: a misspelt name, or a plain object under a rig object's name, is no silent second object.
    [InlineData("scenes/Level 25.json", "\"override\": \"Vermin\"", "\"override\": \"Vermn\"", "scenes/Level 25.json: override \"Vermn\": the rig has no object of that name")]
    [InlineData("scenes/Level 25.json", "\"override\": \"Vermin\"", "\"name\": \"Vermin\"", "scenes/Level 25.json: Vermin: the rig already has an object of this name")]
    public void A_broken_name_or_number_fails_the_load_with_one_line_and_exit_1(string file, string good, string bad, string expected)
    {
        var dir = GameProcess.TempDir();
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(content);
        var shipped = Gorvale.Tests.Core.GameHarness.ContentFolder;
        // Scene and template files are copied (one is changed); the art, sounds and the rest are linked.
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(content, name);
            if (name is "scenes" or "templates") CopyTree(entry, target);
            else if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.CreateSymbolicLink(target, entry);
        }
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        Assert.Contains(good, text);
        File.WriteAllText(path, text.Replace(good, bad));

        // A level file's own fault shows in that level; a shared file's in a level with one poop of each kind it flings.
        string scene = file.StartsWith("scenes/Level ", StringComparison.Ordinal) ? Path.GetFileNameWithoutExtension(file) : "Level 9";
        var (exit, _, err) = GameProcess.Run(new Dictionary<string, string> { ["GORVALE_CONTENT_DIR"] = content },
            "--headless", "--scene", scene, "--data-dir", Path.Combine(dir, "data"), "--seconds", "2");
        Assert.Equal(1, exit);
        var errors = err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("[error]")).ToList();
        Assert.StartsWith("[error] " + expected, Assert.Single(errors).Trim());
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
