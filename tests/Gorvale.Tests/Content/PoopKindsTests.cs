/*
 * Checks the records of the poop kinds against the rest of the content, and their loader against
 * broken input. The first test follows each PooType to its record and from there to the template,
 * tag, sound, achievement, skeleton and sticker it names. The second loads the records straight
 * from their file, turns each name into a loose pattern and searches the texts that Texts gathers
 * from every JSON file of the content. The last writes broken files to the temp folder and expects
 * PoopKinds.Load to refuse them with a message that helps.
 */
using System.Text.RegularExpressions;
using System.Text.Json;
using Gorvale.Audio;
using Gorvale.Engine.Content;
using Gorvale.Kinds;
using Gorvale.Poops;
using Gorvale.Services;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Content;

public sealed class PoopKindsTests
{
    [Fact]
    public void Every_kind_has_one_record_whose_template_sound_and_achievement_exist()
    {
        using var h = new GameHarness();
        var kinds = h.Services.PoopKinds;
        var achievements = AchievementCatalogue.Load(Path.Combine(GameHarness.ContentFolder, AchievementCatalogue.ContentPath));
        // Walking the enum rather than the records means that a new PooType without a record fails
        // here.
        foreach (var type in Enum.GetValues<PooType>())
        {
            var kind = kinds.Of(type);
            Assert.True(kind != null, "no record for " + type);
            var poo = h.World.Instantiate(new Template(kind.template), Vector2.Zero).GetComponent<Poo>();
            Assert.Equal(type, poo!.pooType);
            Assert.Equal(kind.tag, poo.GameObject.Tag);
            // The tag must lead back to this very record. If two kinds shared a tag, the lookup
            // could return only one of them and the other would fail.
            Assert.Same(kind, kinds.WithTag(kind.tag));
            // Announcement, achievement and sticker are optional, and an empty string means the
            // kind has none. The skeleton is checked without such a test, so every kind needs one.
            if (kind.announcement.Length > 0) Assert.Contains(kind.announcement, SoundList.ClipNames(Path.Combine(GameHarness.ContentFolder, SoundList.ContentPath)));
            if (kind.achievement.Length > 0) Assert.NotNull(achievements.Find(kind.achievement));
            Assert.True(h.World.Content.SkeletonExists(kind.skeleton), type + ": no skeleton " + kind.skeleton);
            if (kind.sticker.Length > 0) Assert.True(h.World.Content.TemplateExists(kind.sticker), type + ": no sticker " + kind.sticker);
        }
        Assert.Equal(2, h.World.Instantiate(new Template(kinds.Of(PooType.nutJob)!.template), Vector2.Zero).GetComponent<Poo>()!.FlingsAllowed);
    }

    /// <summary>
    /// Every text a player reads spells each kind as its record does: the same letters with other spacing or
    /// punctuation ("Sir Sticksalot", "Nut-Job", "Mr. Brown") is a second spelling.
    /// </summary>
    [Fact]
    public void Every_text_of_the_content_spells_a_kind_as_its_record_does()
    {
        var kinds = PoopKinds.Load(Path.Combine(GameHarness.ContentFolder, PoopKinds.ContentPath)).All;
        // Only the letters of a name go into its pattern, with any run of spaces, dots or hyphens
        // allowed between them. For a name such as "Nut Job" it finds "Nut-Job", "nutjob" and "NUT
        // JOB"; the comparison below ignores case, so the first two are reported and the third
        // passes.
        var loose = kinds.Select(k => (k.name, new Regex(string.Join(@"[\s.\-]*", k.name.Where(char.IsLetter).Select(c => Regex.Escape(c.ToString()))), RegexOptions.IgnoreCase))).ToList();
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(GameHarness.ContentFolder, "*.json", SearchOption.AllDirectories))
        {
            // The default parser throws on comments and trailing commas, so both are allowed for
            // here.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Object names are ids; only the services' records name things for players.
            bool namesAreTexts = Path.GetRelativePath(GameHarness.ContentFolder, file).StartsWith("services", StringComparison.Ordinal);
            foreach (var text in Texts(doc.RootElement, namesAreTexts))
                foreach (var (name, pattern) in loose)
                    foreach (Match m in pattern.Matches(text))
                        if (!m.Value.Equals(name, StringComparison.OrdinalIgnoreCase)) wrong.Add(Path.GetFileName(file) + ": \"" + m.Value + "\" for \"" + name + "\"");
        }
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Walks the tree depth first and passes namesAreTexts down unchanged. A string counts only as
    /// the value of a property with a fitting name, so bare strings in an array yield nothing.
    /// </summary>
    private static IEnumerable<string> Texts(JsonElement e, bool namesAreTexts)
    {
        if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) foreach (var t in Texts(item, namesAreTexts)) yield return t;
        if (e.ValueKind != JsonValueKind.Object) yield break;
        foreach (var p in e.EnumerateObject())
        {
            // A "{kind:...}" placeholder is filled from the record, so it is the record's spelling already.
            if (p.Value.ValueKind == JsonValueKind.String && (p.Name is "text" or "description" || (namesAreTexts && p.Name == "name")))
                yield return Regex.Replace(p.Value.GetString()!, @"\{[^{}]*\}", "");
            foreach (var t in Texts(p.Value, namesAreTexts)) yield return t;
        }
    }

    /// <summary>
    /// Each row pairs a broken file with a piece of the message it must cause. In the first row
    /// neither record has a name, yet the duplicate has to be reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "kinds": [ { "type": "slipper" }, { "type": "slipper" } ] }""", "two records")]
    [InlineData("""{ "kinds": [ { "type": "dragon" } ] }""", "cannot be read")]
    [InlineData("""{ "kinds": [ """, "cannot be read")]
    [InlineData("""{ "kinds": [ { "type": "slipper", "name": "Slipper", "skni": "Slipper" } ] }""", "skni")]
    [InlineData("""{ "kinds": [ { "type": "slipper" } ] }""", "slipper has no name")]
    [InlineData("""{ "kinds": [ { "type": "slipper", "name": "Slipper", "outfits": true } ] }""", "without a skeleton and skin")]
    public void A_broken_kinds_file_names_itself_and_what_is_wrong(string text, string expected)
    {
        // The random name keeps runs on one machine out of each other's files, and the finally
        // block removes the file even when an assertion fails.
        string path = Path.Combine(Path.GetTempPath(), "gorvale-kinds-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        try
        {
            var e = Assert.Throws<FormatException>(() => PoopKinds.Load(path));
            Assert.Contains(path, e.Message);
            Assert.Contains(expected, e.Message);
        }
        finally { File.Delete(path); }
    }
}
