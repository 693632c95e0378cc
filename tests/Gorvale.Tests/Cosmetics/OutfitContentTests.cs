/*
 * Checks the shipped content itself, so a mistake in a data file fails here rather than in play.
 * The catalogue comes from the GameState template, and each outfit is followed from its kind to
 * that kind's skeleton, then to the attachment and its art file. Other tests load every level, the
 * level interface, each poop template and the main menu, and look for the components that outfits
 * and trails need. Most make a new GameHarness for each scene or template, so a search cannot find
 * an object left by the one before.
 */
using System.Text.Json;
using Gorvale.Core;
using Gorvale.Cosmetics;
using Gorvale.Engine.Animation;
using Gorvale.Engine.Content;
using Gorvale.Kinds;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Cosmetics;

/// <summary>The shipped catalogue, its art and where the outfits, the drop, the card, the trails and the piñata live.</summary>
public sealed class OutfitContentTests
{
    /// <summary>
    /// The kinds whose outfits are counted; the art test takes its kinds from the catalogue
    /// instead.
    /// </summary>
    private static readonly PooType[] ScreenKinds = { PooType.mrBrown, PooType.slipper, PooType.sirsticksalot, PooType.behemoth, PooType.nutJob };

    private static readonly PoopKinds Kinds = PoopKinds.Load(Path.Combine(GameHarness.ContentFolder, PoopKinds.ContentPath));

    private static List<Cosmetic> ShippedCatalogue()
    {
        // The harness is disposed on return, but the list stays usable because callers only read
        // the entries' plain fields.
        using var h = new GameHarness();
        h.World.ActiveScene = h.World.GetOrCreateScene("Scratch");
        var state = h.World.Instantiate(new Template("managers/GameState"));
        return state.GetComponent<GameManager>()!.cosmetics;
    }

    [Fact]
    public void Every_kind_on_the_screen_has_at_least_four_outfits_with_unique_names_and_some_left_to_drop()
    {
        var catalogue = ShippedCatalogue();
        // The comparison is ordinal, so two names that differ only in case count as different.
        Assert.Equal(catalogue.Count, catalogue.Select(c => c.name).Distinct(StringComparer.Ordinal).Count());
        foreach (var kind in ScreenKinds)
        {
            var mine = catalogue.Where(c => c.pooType == kind).ToList();
            Assert.True(mine.Count >= 4, kind + " has " + mine.Count + " outfits");
            Assert.Contains(mine, c => c.unlocked);
            // An outfit must be unlockable and not yet unlocked to be left for a drop; without
            // one, a kind would have nothing to find.
            Assert.Contains(mine, c => c.unlockable && !c.unlocked);
        }
    }

    [Fact]
    public void Every_outfit_is_drawn_on_its_own_kinds_skeleton_in_every_skin_from_art_of_its_own()
    {
        var regions = new HashSet<string>(StringComparer.Ordinal);
        foreach (var outfit in ShippedCatalogue())
        {
            var skeletonName = Kinds.Of(outfit.pooType)!.skeleton;
            var data = SkeletonJson.Load(Path.Combine(GameHarness.ContentFolder, "skeletons", skeletonName + ".json"));
            foreach (var skin in data.Skins)
            {
                // A new skeleton for each skin keeps an attachment set under the previous skin
                // from hiding one that is missing here.
                var skeleton = new Skeleton(data);
                Assert.True(skeleton.SetSkin(skin.Name));
                Assert.True(skeleton.SetAttachment("Cosmetic", outfit.name), skeletonName + " " + skin.Name + ": no " + outfit.name);
                var region = skeleton.FindSlot("Cosmetic")!.Attachment!.RegionName;
                Assert.True(File.Exists(Path.Combine(GameHarness.ContentFolder, "art", region + ".svg")), region);
                // Regions are recorded under the default skin only. An outfit that uses one region
                // in two skins would otherwise be reported as sharing art with itself, while two
                // outfits with the same default region still fail.
                if (skin.Name == "default") Assert.True(regions.Add(region), outfit.name + " shares its art " + region);
            }
        }
    }

    [Fact]
    public void Every_level_holds_an_outfit_drop_its_interface_a_card_and_every_poop_a_trail()
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameHarness.ContentFolder, "scenes"), "Level *.json"))
        {
            using var h = new GameHarness();
            var name = Path.GetFileNameWithoutExtension(file);
            Assert.NotNull(h.World.LoadSceneNow(name));
            Assert.True(h.World.FindObjectOfType<OutfitUnlocker>() != null, name + " has no outfit drop");
        }
        using (var h = new GameHarness())
        {
            // The card is looked for in the interface scene, which is separate from the level
            // files, so one check is enough.
            h.World.LoadSceneNow(LevelManager.LevelUISceneName);
            var card = h.World.FindObjectOfType<OutfitUnlockerUI>();
            Assert.NotNull(card);
            Assert.NotNull(card!.goToCosmeticsButton);
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameHarness.ContentFolder, "templates", "poops"), "*.json"))
        {
            using var h = new GameHarness();
            h.World.ActiveScene = h.World.GetOrCreateScene("Scratch");
            var poop = h.World.Instantiate(new Template("poops/" + Path.GetFileNameWithoutExtension(file)));
            var fx = poop.GetComponentInChildren<TrailFX>(includeInactive: true);
            // When no TrailFX is found, the first comparison is already false, so the other two
            // fields are not read.
            Assert.True(fx?.original != null && fx.magic != null && fx.fiery != null, file + " has no trails");
        }
    }

    [Fact]
    public void A_shipped_level_hangs_a_pinata_that_gives_a_trail()
    {
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameHarness.ContentFolder, "scenes"), "Level *.json"))
        {
            using var h = new GameHarness();
            var name = Path.GetFileNameWithoutExtension(file);
            h.World.LoadSceneNow(name);
            var p = h.World.FindObjectOfType<TrailPinyata>();
            // Presence alone is not enough: the piñata needs a chance to spawn, at least one power
            // to give and points for a hit.
            if (p != null && p.chanceOfSpawn > 0 && p.powers.Count > 0 && p.pointsForHitting > 0) found.Add(name);
        }
        Assert.NotEmpty(found);
    }

    [Fact]
    public void The_screen_opens_from_the_main_menu()
    {
        using var h = new GameHarness();
        h.World.LoadSceneNow("MainMenuUI");
        var menu = h.World.FindObjectOfType<Gorvale.Menus.MainMenuUI>()!;
        Assert.NotNull(menu.cosmeticsButton);
        // The menu's scene name must match the constant, and the line below makes sure that a
        // scene of that name exists.
        Assert.Equal(GoToCosmetics.SceneName, menu.cosmeticsScene);
        Assert.True(h.World.Content.SceneExists(GoToCosmetics.SceneName));
    }
}
