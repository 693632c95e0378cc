/*
 * Drives the outfit screen through its interface and its CosmeticManager, and checks the preview,
 * the selectors, the stored outfit and where Back leads. Each test opens the screen by building a
 * CosmeticsWorld, whose optional callback changes the game state first. The manager keeps the
 * active kind, that kind's list of found outfits and cosmeticIndex, in which -1 means the birthday
 * suit. Stepping moves only that index and what is shown; Equip stores the choice in the game
 * state and saves. Sounds, saves, scene loads and logged events are read as strings from the
 * Recorder.
 */
using Gorvale.Core;
using Gorvale.Cosmetics;
using Gorvale.Engine.Platform;
using Gorvale.Kinds;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;
using static Gorvale.Tests.Cosmetics.CosmeticsWorld;

namespace Gorvale.Tests.Cosmetics;

public sealed class CosmeticScreenTests
{
    [Fact]
    public void A_visit_from_the_menu_shows_Mr_Brown_in_what_he_wears_and_unlocks_nothing()
    {
        using var w = new CosmeticsWorld();
        var before = w.Game.cosmetics.Select(c => (c.unlocked, c.purchased)).ToList();

        Assert.Equal(PooType.mrBrown, w.Manager.activeType);
        Assert.Equal(new[] { Cap, Crown }, w.Manager.cosmetics.Select(c => c.name));
        // The screen opens on the outfit worn: Crown is at index 1 of the list Cap, Crown.
        Assert.Equal(1, w.Manager.cosmeticIndex);
        Assert.Equal(Crown, w.PreviewOutfit);
        Assert.Equal("MR BROWN", w.UI.poopName!.text);
        Assert.Equal(Crown, w.UI.cosmeticName!.text);
        Assert.True(w.H.Recorder.Has("view cosmetics False"));
        Assert.False(w.Manager.cameFromLevelSelection);
        // The drop has something left to find, and what was bought stays as it was.
        Assert.Equal(before, w.Game.cosmetics.Select(c => (c.unlocked, c.purchased)).ToList());
        Assert.True(w.H.Recorder.Has("main theme"));
    }

    [Fact]
    public void Owned_kinds_wear_their_outfits_on_the_selectors_and_the_others_are_black_and_locked()
    {
        using var w = new CosmeticsWorld();
        Assert.Equal(Crown, w.SelectorOutfit(PooType.mrBrown));
        // An owned kind keeps its own colours under white, while a locked one is tinted black and
        // its button is disabled.
        Assert.Equal(Color.White, w.UI.SelectorOf(PooType.slipper)!.color);
        Assert.True(w.UI.buttonSlipper!.interactable);
        Assert.Equal(Color.Black, w.UI.SelectorOf(PooType.behemoth)!.color);
        Assert.False(w.UI.buttonBehemoth!.interactable);
    }

    [Fact]
    public void The_screen_makes_a_centred_selector_for_each_kind_its_record_offers_and_each_selects_its_kind()
    {
        using var w = new CosmeticsWorld();
        var offered = w.H.Services.PoopKinds.Outfitted;
        // The order matters as well as the content, because the selectors are laid out from left
        // to right in it.
        Assert.Equal(new[] { PooType.mrBrown, PooType.slipper, PooType.sirsticksalot, PooType.behemoth, PooType.nutJob }, offered.Select(k => k.type));
        Assert.Null(w.UI.ButtonOf(PooType.apoomination));
        // Five selectors 220 apart, centred on zero: the first stands at (0 - 2) * 220 = -440 and
        // the last at (4 - 2) * 220 = 440.
        Assert.Equal(new[] { -440f, -220f, 0f, 220f, 440f },
            offered.Select(k => w.UI.ButtonOf(k.type)!.GetComponent<Gorvale.Engine.UI.UIRect>()!.anchoredPosition.X));
        Assert.Equal(("poops/behemoth", 105f), (w.UI.SelectorOf(PooType.behemoth)!.skeleton, w.UI.SelectorOf(PooType.behemoth)!.pixelsPerUnit));

        // Goes through the button's own click event, so the link from the button to its kind is
        // tested along with the selection.
        w.UI.ButtonOf(PooType.sirsticksalot)!.onClick.Invoke();
        Assert.Equal(PooType.sirsticksalot, w.Manager.activeType);
        Assert.Equal("SIR STICKS-A-LOT", w.UI.poopName!.text);
        Assert.Equal(("poops/sirsticksalot", "Sticky"), (w.UI.selectedPoopSkeletonGraphic!.skeleton, w.UI.selectedPoopSkeletonGraphic.skin));
    }

    [Theory]
    // steps (+1 next, -1 previous) from the worn Crown, round [birthday suit -1, Cap 0, Crown 1], and the place shown after them
    [InlineData(new[] { 1 }, -1)]
    [InlineData(new[] { 1, 1 }, 0)]
    [InlineData(new[] { 1, 1, 1 }, 1)]
    [InlineData(new[] { -1 }, 0)]
    [InlineData(new[] { -1, -1 }, -1)]
    [InlineData(new[] { 1, -1, -1 }, 0)]
    public void Stepping_goes_round_the_suit_and_every_outfit_shows_it_and_saves_nothing(int[] steps, int shown)
    {
        using var w = new CosmeticsWorld();
        // For the steps 1, -1, -1 the index goes from 1 round to -1, back to 1, then to 0, which
        // is Cap.
        foreach (var s in steps)
            if (s > 0) w.UI.NextCosmetic(); else w.UI.PreviousCosmetic();
        Assert.Equal(shown, w.Manager.cosmeticIndex);
        // Index -1 has no entry in the list, so the suit must be handled before the list is read;
        // its preview is null and its label is fixed text.
        Assert.Equal(shown < 0 ? null : w.Manager.cosmetics[shown].name, w.PreviewOutfit);
        Assert.Equal(shown < 0 ? "Birthday Suit" : w.Manager.cosmetics[shown].name, w.UI.cosmeticName!.text);
        Assert.Equal(steps.Length, w.H.Recorder.Count("sfx ScrollThroughOutfits"));
        Assert.False(w.H.Recorder.Has("save"));
        // The first entry of poops is Mr Brown, whose stored outfit must stay Crown however far
        // the preview moves.
        Assert.Equal(Crown, w.Game.poops[0].cosmetic);
    }

    [Fact]
    public void The_equip_button_says_worn_on_the_outfit_worn_and_wear_it_on_any_other()
    {
        using var w = new CosmeticsWorld();
        // The same Text object is read after each action, so the later checks show that the label
        // is updated in place.
        var label = w.UI.buttonEquip!.GetComponentInChildren<Gorvale.Engine.UI.Text>()!;
        Assert.Equal("WORN", label.text);
        Assert.False(w.UI.buttonEquip.interactable);
        // Crown is the last outfit, so the next step wraps round to the birthday suit.
        w.UI.NextCosmetic();
        Assert.Equal("WEAR IT", label.text);
        Assert.True(w.UI.buttonEquip.interactable);
        w.UI.Equip();
        Assert.Equal("WORN", label.text);
        // Taking everything off is stored as the word None, while the selector reports it as a
        // null outfit.
        Assert.Equal("None", w.Game.poops[0].cosmetic);
        Assert.Null(w.SelectorOutfit(PooType.mrBrown));
    }

    [Fact]
    public void Equipping_wears_the_outfit_shown_saves_at_once_and_says_so()
    {
        using var w = new CosmeticsWorld();
        w.UI.PreviousCosmetic();
        w.UI.Equip();
        Assert.Equal(Cap, w.Game.poops.Find(p => p.type == PooType.mrBrown)!.cosmetic);
        Assert.Equal(Cap, w.SelectorOutfit(PooType.mrBrown));
        // One equip must cause exactly one save, without leaving the screen.
        Assert.Equal(1, w.H.Recorder.Count("save"));
        Assert.True(w.H.Recorder.Has("sfx OutfitEquip"));
        // The flag tells where the visit came from: False from the menu, True after a drop.
        Assert.True(w.H.Recorder.Has("equip " + Cap + " False"));
        Assert.Equal("EQUIPPED!!", w.UI.notificationText!.text);
        w.H.Step(0.5f);
        Assert.Equal(255, w.UI.notificationText.color.A);
    }

    [Fact]
    public void A_second_equip_within_three_seconds_restarts_the_notification()
    {
        using var w = new CosmeticsWorld();
        // Calls the handler directly, so the notification starts even though Crown is already worn
        // and its button is disabled.
        w.UI.Equip();
        w.H.Step(2f);
        w.UI.Equip();
        w.H.Step(2f); // 4 s after the first: the first would have faded by now
        Assert.Equal(255, w.UI.notificationText!.color.A);
        // Now 3.5 s after the second equip, so the restarted notification must have faded out
        // completely.
        w.H.Step(1.5f);
        Assert.Equal(0, w.UI.notificationText.color.A);
        // The text must come to rest on whole coordinates, equal to their own rounded values.
        Assert.Equal(w.UI.notificationText.Rect!.anchoredPosition, Vector2.Round(w.UI.notificationText.Rect.anchoredPosition));
    }

    [Fact]
    public void A_kind_in_its_birthday_suit_shows_the_suit_and_the_first_next_reaches_its_one_outfit()
    {
        using var w = new CosmeticsWorld(g => g.poops.Find(p => p.type == PooType.slipper)!.cosmetic = "None");
        w.UI.SelectSlipper();
        Assert.Equal(PooType.slipper, w.Manager.activeType);
        Assert.True(w.UI.buttonNext!.GameObject.ActiveSelf);
        Assert.Null(w.PreviewOutfit);
        Assert.Equal("Birthday Suit", w.UI.cosmeticName!.text);
        Assert.Equal("SLIPPER", w.UI.poopName!.text);
        // What is shown is what the button puts on: the suit, already worn.
        w.UI.Equip();
        Assert.Equal("None", w.Game.poops.Find(p => p.type == PooType.slipper)!.cosmetic);
        // With one outfit the round has two places, -1 and 0, so a single step from the suit
        // reaches Bonnet.
        w.UI.NextCosmetic();
        Assert.Equal(Bonnet, w.PreviewOutfit);
        w.UI.Equip();
        Assert.Equal(Bonnet, w.Game.poops.Find(p => p.type == PooType.slipper)!.cosmetic);
    }

    [Fact]
    public void A_kind_with_no_outfit_found_steps_and_equips_nothing()
    {
        // Owning the kind is not enough: its outfits are unlocked separately, and none of the
        // behemoth's has been.
        using var w = new CosmeticsWorld(g => g.poops.Find(p => p.type == PooType.behemoth)!.unlocked = true);
        w.Manager.SelectBehemoth();
        Assert.Empty(w.Manager.cosmetics);
        w.UI.NextCosmetic();
        w.UI.PreviousCosmetic();
        w.UI.Equip();
        // With an empty list the index must stay at the suit in both directions, since there is no
        // entry it could name.
        Assert.Equal(CosmeticManager.BirthdaySuitIndex, w.Manager.cosmeticIndex);
        Assert.False(w.UI.buttonEquip!.GameObject.ActiveSelf);
        Assert.False(w.H.Recorder.Has("save"));
        Assert.False(w.H.Recorder.Has("sfx ScrollThroughOutfits"));
        Assert.Equal("", w.Game.poops.Find(p => p.type == PooType.behemoth)!.cosmetic);
    }

    [Fact]
    public void After_a_drop_the_screen_opens_on_the_outfit_and_Back_returns_to_the_map_on_the_level_just_played()
    {
        using var w = new CosmeticsWorld(g =>
        {
            g.cosmetics[4].unlocked = true; // the Kettle has just dropped
            // Points into the game's full list of cosmetics and must match the entry unlocked
            // above; the screen takes both the kind and the outfit to open on from it.
            g.unlockedCosmeticIndex = 4;
            // Levels 1 and 3 are open, 2 is not: the open levels are no prefix of the list.
            g.levels[1].locked = true;
            g.levels[2].locked = false;
            g.currentLevel = g.levels[0];
        });
        Assert.Equal(PooType.slipper, w.Manager.activeType);
        Assert.Equal(Kettle, w.PreviewOutfit);
        Assert.Equal(Kettle, w.UI.cosmeticName!.text);
        // cosmeticIndex counts within the slipper's own outfits, so Kettle is looked up there and
        // not at the global index 4.
        Assert.Equal(Kettle, w.Manager.cosmetics[w.Manager.cosmeticIndex].name);
        Assert.True(w.H.Recorder.Has("view cosmetics True"));
        // The drop is used up on opening, so a later visit is not taken for another drop.
        Assert.Equal(-1, w.Game.unlockedCosmeticIndex);

        w.UI.Equip();
        Assert.True(w.H.Recorder.Has("equip " + Kettle + " True"));
        w.UI.Back();
        // The map position comes from currentLevel, the first level, and is its place in the full
        // list of levels, locked ones included.
        Assert.Equal(0, w.Game.lastLevelSelectedIndex);
        Assert.False(w.Manager.cameFromLevelSelection);
        Assert.True(w.H.Recorder.Has("load LevelSelectionScene"));
    }

    [Fact]
    public void Back_from_a_visit_from_the_menu_goes_to_the_main_menu()
    {
        using var w = new CosmeticsWorld();
        w.UI.Back();
        Assert.True(w.H.Recorder.Has("load MenuScene"));
    }

    [Fact]
    public void A_stale_drop_index_opens_the_screen_as_a_visit_from_the_menu()
    {
        // An index that matches no cosmetic is handled as no drop at all, and is still reset to
        // -1.
        using var w = new CosmeticsWorld(g => g.unlockedCosmeticIndex = 99);
        Assert.Equal(PooType.mrBrown, w.Manager.activeType);
        Assert.True(w.H.Recorder.Has("view cosmetics False"));
        Assert.Equal(-1, w.Game.unlockedCosmeticIndex);
    }

    [Fact]
    public void Offline_the_wardrobe_still_equips_and_only_the_sign_in_invitation_follows_the_connection()
    {
        using var w = new CosmeticsWorld();
        Assert.True(w.UI.buttonsPanel!.ActiveSelf);
        // Nobody is signed in to the game services here: the invitation shows while online.
        Assert.True(w.UI.playServicesLoginPanel!.ActiveSelf);

        w.Network.Reachability = InternetReachability.NotReachable;
        // The screen may take a while to notice a lost connection, so up to 5.1 s of simulated
        // time is allowed for the panel to go.
        Assert.True(w.H.RunUntil(() => !w.UI.playServicesLoginPanel.ActiveSelf, 5.1f));
        Assert.True(w.UI.buttonsPanel.ActiveSelf);
        Assert.False(w.UI.internetConnectivityPanel!.ActiveSelf);
        w.UI.NextCosmetic();
        // Two steps from Crown pass the suit and arrive at Cap, so the equip below really changes
        // what is worn.
        w.UI.NextCosmetic();
        w.UI.Equip();
        Assert.Equal(Cap, w.Game.poops[0].cosmetic);

        // Mobile data counts as being online just as any other connection would, so the invitation
        // must return.
        w.Network.Reachability = InternetReachability.ReachableViaCarrierDataNetwork;
        Assert.True(w.H.RunUntil(() => w.UI.playServicesLoginPanel.ActiveSelf, 5.1f));
        Assert.True(w.UI.buttonsPanel.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_screen_unbinds_the_interface_and_unloads_it()
    {
        using var w = new CosmeticsWorld();
        // Keeps hold of the interface so that it can still be examined and called once the scene
        // has been unloaded.
        var ui = w.UI;
        w.H.World.UnloadScene("Cosmetics");
        // Gives the world time to finish unloading, including the separate interface scene that
        // must go along with the manager's.
        w.H.Step(0.1f);
        Assert.Null(ui.boundCosmeticManager);
        Assert.False(w.H.World.IsSceneLoaded(CosmeticManager.UISceneName));
        ui.Equip(); // nothing bound: nothing happens
        Assert.False(w.H.Recorder.Has("save"));
    }
}
