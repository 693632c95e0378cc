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
        foreach (var type in Enum.GetValues<PooType>())
        {
            var kind = kinds.Of(type);
            Assert.True(kind != null, "no record for " + type);
            var poo = h.World.Instantiate(new Template(kind.template), Vector2.Zero).GetComponent<Poo>();
            Assert.Equal(type, poo!.pooType);
            Assert.Equal(kind.tag, poo.GameObject.Tag);
            Assert.Same(kind, kinds.WithTag(kind.tag));
            if (kind.announcement.Length > 0) Assert.Contains(kind.announcement, SoundList.ClipNames(Path.Combine(GameHarness.ContentFolder, SoundList.ContentPath)));
            if (kind.achievement.Length > 0) Assert.NotNull(achievements.Find(kind.achievement));
        }
        Assert.Equal(2, h.World.Instantiate(new Template(kinds.Of(PooType.nutJob)!.template), Vector2.Zero).GetComponent<Poo>()!.FlingsAllowed);
    }

    [Theory]
    [InlineData("""{ "kinds": [ { "type": "slipper" }, { "type": "slipper" } ] }""", "two records")]
    [InlineData("""{ "kinds": [ { "type": "dragon" } ] }""", "cannot be read")]
    [InlineData("""{ "kinds": [ """, "cannot be read")]
    public void A_broken_kinds_file_names_itself_and_what_is_wrong(string text, string expected)
    {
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
