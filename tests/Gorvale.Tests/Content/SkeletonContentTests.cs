/*
 * Checks the skeleton JSON files against names and behaviour written down here. Characters holds
 * the expected names for each skeleton, and Load turns a skeleton name into parsed data, which the
 * tests query directly or wrap in a Skeleton or an AnimationState to try skins, attachments and
 * playback. The gallery test goes the other way: it starts from a scene file and looks its names
 * up in the skeletons. No game world is built.
 */
using System.Text.Json;
using Gorvale.Engine.Animation;
using Gorvale.Engine.Content;

namespace Gorvale.Tests.Content;

public class SkeletonContentTests
{
    private static readonly string Root = ContentLibrary.Locate();

    /// <summary>
    /// All five skins are demanded of each poop skeleton, not just of the one with the matching
    /// name, so a skin added here must be added to all six files.
    /// </summary>
    private static readonly string[] PoopSkins = { "MrBrown", "Slipper", "Sticky", "Monster", "NutJob" };
    private static readonly string[] Outfits = { "hat_jester", "crown", "helmet_knight", "hood_monk", "wizard_hat", "viking_helmet" };
    /// <summary>
    /// The animations common to the poop skeletons; sirsticksalot, nutJob and apoomination append
    /// their own in Characters.
    /// </summary>
    private static readonly string[] PoopAnimations = { "Idle", "Yell", "CloseMouth", "Land" };

    // Names the game asks for by name: skeleton -> animations, slots, skins, events.
    public static TheoryData<string, string[], string[], string[], string[]> Characters => new()
    {
        { "poops/mrBrown", PoopAnimations, new[] { "Mouth", "Cosmetic" }, PoopSkins, Array.Empty<string>() },
        { "poops/slipper", PoopAnimations, new[] { "Mouth", "Cosmetic" }, PoopSkins, Array.Empty<string>() },
        { "poops/sirsticksalot", PoopAnimations.Concat(new[] { "Stick", "Spit" }).ToArray(), new[] { "Mouth", "Cosmetic" }, PoopSkins, Array.Empty<string>() },
        { "poops/behemoth", PoopAnimations, new[] { "Mouth", "Cosmetic" }, PoopSkins, Array.Empty<string>() },
        { "poops/nutJob", PoopAnimations.Concat(new[] { "Twitch" }).ToArray(), new[] { "Mouth", "Cosmetic" }, PoopSkins, Array.Empty<string>() },
        { "poops/apoomination", PoopAnimations.Concat(new[] { "Eat", "Grow" }).ToArray(), new[] { "Mouth", "Cosmetic" }, PoopSkins, Array.Empty<string>() },
        { "bum/bum", new[] { "sit", "aim", "poop" }, new[] { "CosmeticFront", "CosmeticBack", "FartCloud" }, new[] { "default", "Tan", "Brown", "Dark" }, new[] { "Release" } },
        { "bum/fart", new[] { "animation" }, Array.Empty<string>(), new[] { "default" }, Array.Empty<string>() },
        { "vermin/rat", new[] { "Idle", "Walk", "Die", "LookUp", "LookDown", "Blink" }, Array.Empty<string>(), new[] { "default" }, Array.Empty<string>() },
        { "vermin/bat", new[] { "Fly", "Land", "Hang", "Blink", "SleepyBlink", "Die" }, Array.Empty<string>(), new[] { "default" }, Array.Empty<string>() },
        { "vermin/fly", new[] { "Buzz", "Die" }, Array.Empty<string>(), new[] { "default" }, Array.Empty<string>() },
    };

    private static SkeletonData Load(string name) => SkeletonJson.Load(Path.Combine(Root, "skeletons", name + ".json"));

    [Theory]
    [MemberData(nameof(Characters))]
    public void Each_character_loads_with_the_names_the_game_uses_and_art_that_exists(string name, string[] animations, string[] slots, string[] skins, string[] events)
    {
        var data = Load(name);
        Assert.All(animations, a => Assert.True(data.FindAnimation(a) != null, name + ": no animation " + a));
        Assert.All(slots, s => Assert.True(data.FindSlot(s) != null, name + ": no slot " + s));
        Assert.All(skins, s => Assert.True(data.FindSkin(s) != null, name + ": no skin " + s));
        Assert.All(events, e => Assert.True(data.FindEvent(e) != null, name + ": no event " + e));
        // Walks the skins in the file rather than the expected ones, so an extra skin with missing
        // art fails as well. The region name is used as a path: region "a/b" needs art/a/b.svg.
        foreach (var skin in data.Skins)
        {
            foreach (var entry in skin.Entries)
            {
                var svg = Path.Combine(Root, "art", entry.Attachment.RegionName + ".svg");
                Assert.True(File.Exists(svg), $"{name}: skin {skin.Name}, slot {data.Slots[entry.SlotIndex].Name}: no art {entry.Attachment.RegionName}");
            }
        }
    }

    [Theory]
    [InlineData("poops/mrBrown")]
    [InlineData("poops/slipper")]
    [InlineData("poops/sirsticksalot")]
    [InlineData("poops/behemoth")]
    [InlineData("poops/nutJob")]
    [InlineData("poops/apoomination")]
    public void Every_poop_skin_has_the_mouths_and_outfits_and_wears_nothing_by_default(string name)
    {
        var data = Load(name);
        foreach (var skinName in PoopSkins.Append(SkeletonData.DefaultSkinName))
        {
            // A fresh skeleton for each skin keeps attachments set in one pass out of the next.
            // The default skin is tried too, which makes six passes per file.
            var skeleton = new Skeleton(data);
            Assert.True(skeleton.SetSkin(skinName));
            // The reset must follow SetSkin so that the slots take their starting attachments from
            // the new skin. The next two checks read that state, a bare Cosmetic slot and a closed
            // Mouth, before the loop below changes it.
            skeleton.SetSlotsToSetupPose();
            Assert.Null(skeleton.FindSlot("Cosmetic")!.Attachment);
            Assert.Equal("Closed", skeleton.FindSlot("Mouth")!.AttachmentName);
            // Six outfits and three mouth shapes make nine attachments that must be found under
            // each skin.
            foreach (var attachment in Outfits.Select(o => ("Cosmetic", o)).Concat(new[] { ("Mouth", "Yell"), ("Mouth", "O"), ("Mouth", "Closed") }))
                Assert.True(skeleton.SetAttachment(attachment.Item1, attachment.Item2), $"{name} {skinName}: no {attachment.Item2} on {attachment.Item1}");
        }
    }

    [Fact]
    public void Every_outfit_of_the_flinger_dresses_both_slots()
    {
        var skeleton = new Skeleton(Load("bum/bum"));
        foreach (var outfit in new[] { "knickers", "kilt", "armour" })
        {
            // The same outfit name is set on both slots, so a skeleton with only the front or only
            // the back piece fails.
            Assert.True(skeleton.SetAttachment("CosmeticFront", outfit), outfit);
            Assert.True(skeleton.SetAttachment("CosmeticBack", outfit), outfit);
        }
    }

    [Fact]
    public void The_flinger_releases_once_per_poop_and_the_bat_lands_once()
    {
        var bum = Load("bum/bum");
        var state = new AnimationState(bum);
        int released = 0, completed = 0;
        state.Event += (_, e) => { if (e.Data.Name == "Release") released++; };
        state.Complete += _ => completed++;
        state.SetAnimation(0, "poop", loop: false);
        // 120 steps of 1/60 s play two seconds. The unlooped animation must finish within them,
        // and any steps left over would expose a second Release or Complete.
        for (int i = 0; i < 120; i++) state.Update(1f / 60f);
        Assert.Equal((1, 1), (released, completed));

        var bat = new AnimationState(Load("vermin/bat"));
        var landed = new List<string>();
        bat.Complete += entry => landed.Add(entry.Animation.Name);
        bat.SetAnimation(0, "Land", loop: false);
        // Sixty steps give one second, in which "Land" must complete; a repeated completion would
        // add a second name to the list.
        for (int i = 0; i < 60; i++) bat.Update(1f / 60f);
        Assert.Equal(new[] { "Land" }, landed);
    }

    [Fact]
    public void The_gallery_shows_only_names_that_exist()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "scenes", "SkeletonGallery.json")));
        int shown = 0;
        foreach (var obj in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            foreach (var c in obj.GetProperty("components").EnumerateArray())
            {
                // Other components are skipped before skeleton and animation are read, because
                // GetProperty throws when a property is missing. Only skin is optional here, hence
                // TryGetProperty.
                if (c.GetProperty("type").GetString() != "SkeletonAnimator") continue;
                var data = Load(c.GetProperty("skeleton").GetString()!);
                Assert.NotNull(data.FindAnimation(c.GetProperty("animation").GetString()!));
                if (c.TryGetProperty("skin", out var skin)) Assert.NotNull(data.FindSkin(skin.GetString()!));
                shown++;
            }
        }
        // Without a lower bound the test would pass on a gallery with no animators, since the loop
        // would check nothing. Eleven is also the number of skeletons listed in Characters.
        Assert.True(shown >= 11);
    }
}
