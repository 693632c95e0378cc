/*
 * Checks SoundBank from recipe files on disk to finished clips: which names get one, how long and
 * in which group, and whether each was rendered or came ready-made. A test builds a bank over a
 * recipe folder and a cache folder, calls Generate, then reads the counts, names and clips the
 * bank holds. Two tests read the game's real sounds folder; the others write small recipes into
 * temporary folders, so that changing one file shows exactly what is made again. Clips survive
 * between banks as wav files, so the order of Bake, Generate and recipe edits within a test
 * decides the expected counts.
 */
using Gorvale.Engine.Audio;

namespace Gorvale.Engine.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Each name needs a recipe that renders without a log line. A name added here alone is
    /// expected in group SFX with a length of 0.03 to 4; other kinds must also go into one of the
    /// arrays below.
    /// </summary>
    public static readonly string[] GameSounds =
    {
        "Aim", "BehemothAnnouncement", "BookOfPooNavigate", "Bounce1", "Bounce2", "BreakableWood", "BumReveal",
        "ButtonPress", "Chew", "ChewOnly", "CosmeticCardReveal", "DropInBucket1", "DropInBucket2", "EndLevelTheme",
        "Fart1", "Fart2", "Fart3", "Fart4", "Fart5", "Fart6", "Footsteps", "HorsieGallup", "HorsieLevelSelect1",
        "HorsieLevelSelect2", "LevelAmbience", "LevelFailed", "LevelTheme", "LevelVictory", "MechanismClose",
        "MechanismOpen", "MrBrownAnnouncement", "NutjobAnnouncement", "OutfitEquip", "OuthouseDoorClose", "PooLocked",
        "PoopCardsReveal", "PoopDie", "PoopDie2", "Pop", "RodentSqueeck", "ScrollThroughOutfits", "ScrollsAppear",
        "SirSticksALotAnnouncement", "SlipperAnnouncement", "TPReveal", "Theme", "WallBounce", "Whoo1", "Whoo2",
        "Whoo3", "Whoo4", "Whoo5", "Whoo6", "Whoo7", "Whoo8", "Whoo9", "Whoo10", "Whoo11", "Whoo12", "Whoo13",
        "Whoo14", "Whoo15", "FlyBuzz", "LevelThemeAct2", "LevelThemeAct3", "LevelThemeAct4", "LevelThemeAct5",
    };

    /// <summary>
    /// Being listed here sets three expectations: group Music, a length of 45 to 90, and a loop
    /// point that joins smoothly.
    /// </summary>
    private static readonly string[] Themes = { "Theme", "LevelTheme", "EndLevelTheme", "LevelThemeAct2", "LevelThemeAct3", "LevelThemeAct4", "LevelThemeAct5" };
    /// <summary>
    /// Changes only the expected group, to BOP; the length must still lie within 0.03 to 4.
    /// </summary>
    private static readonly string[] Announcements =
        { "MrBrownAnnouncement", "SlipperAnnouncement", "SirSticksALotAnnouncement", "BehemothAnnouncement", "NutjobAnnouncement" };

    [Fact]
    public void Every_game_sound_renders_audibly_at_a_plausible_length_in_its_group()
    {
        string cache = AudioTestSupport.TempFolder();
        var lines = new List<string>();
        var progress = new List<int>();
        var bank = new SoundBank(AudioTestSupport.SoundsFolder(), cache, GameSounds, lines.Add);
        bank.Generate((done, total, _) => progress.Add(done));

        Assert.Empty(lines);
        Assert.Empty(bank.MissingNames);
        Assert.Equal(GameSounds.Length, progress.Count);
        // One report per sound, counting up from 1: a callback that started at 0, skipped a number
        // or came out of order would fail here.
        Assert.Equal(Enumerable.Range(1, GameSounds.Length), progress);
        foreach (string name in GameSounds)
        {
            Assert.True(bank.TryGetClip(name, out var clip), name);
            Assert.True(bank.TryGetGroup(name, out var group), name);
            Assert.True(AudioTestSupport.Rms(clip.Samples) > 0.01, $"{name} is silent");
            // LevelAmbience is Music without being a theme, because its length range is shorter.
            string expectedGroup = Themes.Contains(name) || name == "LevelAmbience" ? "Music"
                : Announcements.Contains(name) ? "BOP" : "SFX";
            Assert.Equal(expectedGroup, group);
            if (Themes.Contains(name))
            {
                Assert.InRange(clip.Length, 45, 90);
            }
            else if (name == "LevelAmbience")
            {
                Assert.InRange(clip.Length, 20, 40);
            }
            else
            {
                Assert.InRange(clip.Length, 0.03, 4);
            }
        }

        // Loops must join without a click: the step across the seam is no bigger than steps inside the clip.
        foreach (string name in Themes.Append("LevelAmbience").Append("Aim"))
        {
            // The loop above has already asserted that these names have clips, so the result is
            // not checked again. Aim is in group SFX but has to loop like the music.
            bank.TryGetClip(name, out var loop);
            var s = loop!.Samples;
            int largest = 0;
            for (int i = 1; i < s.Length; i++)
            {
                largest = Math.Max(largest, Math.Abs(s[i] - s[i - 1]));
            }

            // When the clip repeats, the first sample follows the last. For samples 0, 5, 9, 4 the
            // largest inner step is 5 and the seam is 4, so the loop passes.
            int seam = Math.Abs(s[^1] - s[0]);
            Assert.True(seam <= largest, $"{name} jumps by {seam} at its loop point (largest step inside: {largest})");
        }

        Directory.Delete(cache, true);
    }

    [Fact]
    public void Cache_renders_only_new_or_changed_recipes()
    {
        string recipes = AudioTestSupport.TempFolder();
        string cache = AudioTestSupport.TempFolder();
        File.WriteAllText(Path.Combine(recipes, "Beep.json"), Recipe(440));
        File.WriteAllText(Path.Combine(recipes, "Boop.json"), Recipe(220));
        var bank = new SoundBank(recipes, cache, new[] { "Beep", "Boop" });

        bank.Generate();
        Assert.Equal((2, 0), (bank.RenderedCount, bank.CachedCount));
        bank.TryGetClip("Beep", out var first);

        bank.Generate();
        // The counts describe the latest Generate, not a running total: the second call gives (0,
        // 2), not (2, 2).
        Assert.Equal((0, 2), (bank.RenderedCount, bank.CachedCount));
        bank.TryGetClip("Beep", out var cached);
        Assert.Equal(first!.Samples, cached!.Samples);

        // Same name, new content: Beep must be rendered again while Boop still comes from the
        // cache.
        File.WriteAllText(Path.Combine(recipes, "Beep.json"), Recipe(660));
        bank.Generate();
        Assert.Equal((1, 1), (bank.RenderedCount, bank.CachedCount));
        bank.TryGetClip("Beep", out var changed);
        Assert.NotEqual(first.Samples, changed!.Samples);
        // Three renders have happened by now, yet two files remain, so the outdated Beep clip must
        // not stay beside the new one.
        Assert.Equal(2, Directory.GetFiles(cache, "*.wav").Length);

        Directory.Delete(recipes, true);
        Directory.Delete(cache, true);
    }

    [Fact]
    public void Shipped_clips_are_used_without_rendering_or_filling_the_cache_and_a_changed_recipe_is_made()
    {
        string recipes = AudioTestSupport.TempFolder();
        string shipped = AudioTestSupport.TempFolder();
        // A subfolder that does not exist yet, so its absence after Generate shows that nothing
        // was written to the cache.
        string cache = Path.Combine(AudioTestSupport.TempFolder(), "sounds");
        File.WriteAllText(Path.Combine(recipes, "Beep.json"), Recipe(440));
        File.WriteAllText(Path.Combine(recipes, "Boop.json"), Recipe(220));
        SoundBank.Bake(recipes, shipped, new[] { "Beep", "Boop" });

        var bank = new SoundBank(recipes, cache, new[] { "Beep", "Boop" }) { ShippedFolder = shipped };
        bank.Generate();
        // Shipped clips count as cached, not rendered.
        Assert.Equal((0, 2), (bank.RenderedCount, bank.CachedCount));
        Assert.False(Directory.Exists(cache));

        File.WriteAllText(Path.Combine(recipes, "Beep.json"), Recipe(660));
        bank.Generate();
        Assert.Equal((1, 1), (bank.RenderedCount, bank.CachedCount));
        Assert.Single(Directory.GetFiles(cache, "Beep.*.wav"));
        // The new Beep goes to the cache; the shipped folder keeps its two files.
        Assert.Equal(2, Directory.GetFiles(shipped, "*.wav").Length);
        foreach (var dir in new[] { recipes, shipped, Path.GetDirectoryName(cache)! }) Directory.Delete(dir, true);
    }

    [Fact]
    public void A_bank_that_is_never_heard_knows_its_clips_lengths_and_reads_their_samples_only_when_asked()
    {
        string recipes = AudioTestSupport.TempFolder();
        string cache = AudioTestSupport.TempFolder();
        File.WriteAllText(Path.Combine(recipes, "Beep.json"), Recipe(440));
        SoundBank.Bake(recipes, cache, new[] { "Beep" });
        new SoundBank(recipes, cache, new[] { "Beep" }).Generate();
        // The reference for the comparison: a bank over the same filled cache, without
        // SamplesOnDemand.
        var full = new SoundBank(recipes, cache, new[] { "Beep" });
        full.Generate();
        full.TryGetClip("Beep", out var whole);

        var silent = new SoundBank(recipes, cache, new[] { "Beep" }) { SamplesOnDemand = true };
        silent.Generate();
        Assert.Equal((0, 1), (silent.RenderedCount, silent.CachedCount));
        Assert.True(silent.TryGetClip("Beep", out var clip));
        // Must come before the samples are compared, since reading Samples is what loads them.
        Assert.False(clip.SamplesLoaded);
        Assert.Equal((whole!.Length, whole.Channels, whole.FrameCount), (clip.Length, clip.Channels, clip.FrameCount));
        Assert.Equal(whole.Samples, clip.Samples);
        Assert.True(clip.SamplesLoaded);
        Directory.Delete(recipes, true);
        Directory.Delete(cache, true);
    }

    /// <summary>
    /// Each row pairs a broken recipe with text its log line must contain. For an unknown wave that
    /// is the path to the field, where layers[0] is the first layer.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("""{ "layers": [ { "wave": "kazoo" } ] }""", "recipe.layers[0].wave")]
    [InlineData("""{ "layers": [ { "wave": "sine", "freqq": 3 } ] }""", "unknown field 'freqq'")]
    [InlineData("""{ "song": { "tempo": 90, "instruments": { "lute": { "type": "lute" } }, "patterns": { "A": { "lute": "H9:1" } }, "sections": ["A"] } }""", "'H9' is not a note name")]
    public void A_broken_recipe_is_logged_by_file_and_skipped(string text, string reason)
    {
        string recipes = AudioTestSupport.TempFolder();
        string cache = AudioTestSupport.TempFolder();
        File.WriteAllText(Path.Combine(recipes, "Broken.json"), text);
        File.WriteAllText(Path.Combine(recipes, "Fine.json"), Recipe(440));
        var lines = new List<string>();
        var bank = new SoundBank(recipes, cache, new[] { "Broken", "Fine" }, lines.Add);

        bank.Generate();

        // Exactly one line: Broken is reported once, Fine adds nothing, and Generate carries on
        // instead of throwing.
        string line = Assert.Single(lines);
        Assert.Contains("Broken.json", line);
        Assert.Contains(reason, line);
        Assert.Equal(new[] { "Fine" }, bank.Names);
        Assert.Equal(new[] { "Broken" }, bank.MissingNames);
        Directory.Delete(recipes, true);
        Directory.Delete(cache, true);
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        string text = File.ReadAllText(Path.Combine(AudioTestSupport.SoundsFolder(), "BreakableWood.json"));
        // The names differ on purpose: the samples must depend on the recipe text, not on the name
        // or on an earlier render.
        var a = Gorvale.Engine.Audio.Synth.Synthesizer.Render("a", text);
        var b = Gorvale.Engine.Audio.Synth.Synthesizer.Render("b", text);
        Assert.Equal(a.Samples, b.Samples);
    }

    /// <summary>
    /// With two dollar signs, single braces are literal JSON and only the doubled ones insert the
    /// frequency. Pass whole numbers: 440 is written as 440 in every culture, while a fraction
    /// could get a decimal comma and break the JSON.
    /// </summary>
    private static string Recipe(float frequency) =>
        $$"""{ "seed": 3, "layers": [ { "wave": "square", "duration": 0.2, "freq": {{frequency}} }, { "wave": "pink", "duration": 0.1, "gain": 0.2 } ] }""";
}
