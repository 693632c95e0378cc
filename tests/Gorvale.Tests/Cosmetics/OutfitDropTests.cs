/*
 * Tests which outfit a drop picks, how often it drops and what the player then sees. Most tests
 * use one harness whose catalogue holds two outfits that can drop, and either go through the
 * level's OutfitUnlocker and its card or call OutfitDrop directly. Results are read from the
 * catalogue's unlocked flags and from the harness recorder, which counts saves, sounds and scene
 * loads. The last test plays whole levels, each in a harness of its own, to tie the drop to
 * victory.
 */
using Gorvale.Core;
using Gorvale.Cosmetics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Gorvale.Kinds;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;
using static Gorvale.Tests.Cosmetics.CosmeticsWorld;

namespace Gorvale.Tests.Cosmetics;

/// <summary>
/// xunit makes a new instance for each test, so finds and recorder counts start afresh each time.
/// </summary>
public sealed class OutfitDropTests : IDisposable
{
    // Mr Brown and Slipper are owned; the catalogue has Helm (Mr Brown) and Kettle (Slipper) to find, and Antlers of a kind not owned.
    private readonly GameHarness _h = new(configure: g => g.cosmetics = Catalogue());

    public void Dispose() => _h.Dispose();

    private OutfitUnlocker LevelWithCard()
    {
        // The interface is loaded before the level, and the frame after both gives the card its
        // chance to bind to the level's unlocker.
        _h.World.LoadSceneNow("LevelUI");
        _h.LoadLevel(1);
        _h.World.Frame(GameHarness.FrameSeconds);
        return _h.World.FindObjectOfType<OutfitUnlocker>()!;
    }

    [Fact]
    public void The_level_uses_the_unlocker_of_its_own_scene_and_the_card_reveals_the_outfit_on_its_kind()
    {
        var unlocker = LevelWithCard();
        Assert.Same(unlocker, _h.Level.outfitUnlocker);
        var card = _h.World.FindObjectOfType<OutfitUnlockerUI>()!;
        Assert.Same(unlocker, card.boundOutfitUnlocker);
        Assert.False(card.outfitUnlockerPanel!.ActiveSelf);

        unlocker.UnlockRandomCosmetic();

        var dropped = _h.Game.cosmetics[unlocker.GetCosmeticIndex()];
        Assert.Contains(dropped.name, new[] { Helm, Kettle });
        Assert.True(dropped.unlocked);
        // A drop sets unlocked and leaves purchased false, which is what tells a found outfit from
        // a bought one.
        Assert.False(dropped.purchased);
        Assert.Equal(1, _h.Recorder.Count("save"));
        Assert.Equal(1, _h.Recorder.Count("sfx CosmeticCardReveal"));
        Assert.True(card.outfitUnlockerPanel.ActiveSelf);
        Assert.Equal(dropped.name, card.outfitName!.text);
        Assert.Equal(_h.Services.PoopKinds.Of(dropped.pooType)!.skeleton, card.skeletonGraphic!.skeleton);
        Assert.Equal(dropped.name, card.skeletonGraphic.Skeleton!.FindSlot("Cosmetic")!.Attachment?.Name);

        card.goToCosmeticsButton!.onClick.Invoke();
        // The button must leave the index in the game state as well as ask for the scene, so the
        // dropped outfit is still known after the level is gone.
        Assert.Equal(unlocker.GetCosmeticIndex(), _h.Game.unlockedCosmeticIndex);
        Assert.True(_h.Recorder.Has("load Cosmetics"));
    }

    [Fact]
    public void The_victory_panel_shows_the_level_s_poop_in_the_outfit_its_kind_wears()
    {
        // Set before the scenes load and before the panel is switched on, so the picture has the
        // outfit to read whenever it is built.
        _h.Game.poops.Find(p => p.type == PooType.mrBrown)!.cosmetic = Crown;
        LevelWithCard();
        var panel = _h.World.FindObjectOfType<LevelUI>()!.victoryPanel!;
        panel.SetActive(true);
        var picture = panel.Transform.Find("Dunker")!.GameObject.GetComponent<UISkeleton>()!;
        Assert.Equal("poops/mrBrown", picture.skeleton);
        Assert.Equal(Crown, picture.Skeleton!.FindSlot("Cosmetic")!.Attachment?.Name);
    }

    [Fact]
    public void Only_unfound_unlockable_outfits_of_owned_kinds_drop_and_with_none_left_nothing_happens()
    {
        var drops = new List<string>();
        // At chance 100 every draw succeeds, so the first two calls empty the pool of Helm and
        // Kettle and the third returns a negative index. That is why only two reveal sounds are
        // expected below.
        for (int i = 0; i < 3; i++)
        {
            int index = OutfitDrop.Drop(_h.Services, _h.World.Random, 100, new List<Cosmetic>());
            if (index >= 0) drops.Add(_h.Game.cosmetics[index].name);
        }
        // Either outfit may drop first, so the names are sorted before they are compared.
        Assert.Equal(new[] { Helm, Kettle }, drops.OrderBy(n => n, StringComparer.Ordinal));
        Assert.False(_h.Game.cosmetics.Find(c => c.name == Antlers)!.unlocked);
        Assert.Equal(2, _h.Recorder.Count("sfx CosmeticCardReveal"));

        // The behemoth joins the owned kinds: its outfit becomes eligible.
        _h.Game.poops.Find(p => p.type == PooType.behemoth)!.unlocked = true;
        // Helm and Kettle are found by now, so Antlers is the only candidate and the random pick
        // has one possible result.
        Assert.Equal(Antlers, _h.Game.cosmetics[OutfitDrop.Drop(_h.Services, _h.World.Random, 100, new List<Cosmetic>())].name);
    }

    [Fact]
    public void The_world_fallback_drops_and_saves_but_saves_nothing_when_nothing_is_left()
    {
        var fallback = new OutfitDrop(_h.Services);
        fallback.UnlockRandomCosmetic();
        fallback.UnlockRandomCosmetic();
        Assert.Equal(2, _h.Recorder.Count("save"));
        // The pool is empty here, so both counts must stay at 2.
        fallback.UnlockRandomCosmetic();
        Assert.Equal(2, _h.Recorder.Count("save"));
        Assert.Equal(2, _h.Recorder.Count("sfx CosmeticCardReveal"));
    }

    [Theory]
    // drop chance, draws, and the range of drops expected: (chance + 1) / 101 of the draws
    [InlineData(100, 500, 500, 500)]
    [InlineData(0, 10100, 60, 140)]
    [InlineData(50, 1010, 440, 580)]
    public void The_drop_chance_counts_draws_of_0_to_100_inclusive(int chance, int draws, int min, int max)
    {
        // The fixed seed makes the number of drops the same on every run.
        var random = new GameRandom(11);
        int dropped = 0;
        var one = new List<Cosmetic> { new() { name = Helm, pooType = PooType.mrBrown, unlockable = true } };
        _h.Game.cosmetics = one;
        for (int i = 0; i < draws; i++)
        {
            // A drop marks the outfit as found, which takes it out of the pool; without this
            // reset, later draws could not succeed.
            one[0].unlocked = false;
            if (OutfitDrop.Drop(_h.Services, random, chance, new List<Cosmetic>()) >= 0) dropped++;
        }
        // With chance 0, 10100 draws give about 10100 × 1 / 101 = 100 drops; with chance 50, 1010
        // draws give about 1010 × 51 / 101 = 510. The ranges leave room for chance around those
        // numbers, but chance 100 must hit all 500 times.
        Assert.InRange(dropped, min, max);
    }

    [Fact]
    public void A_won_level_drops_an_outfit_and_a_lost_one_does_not()
    {
        // Level 1's stored winning play presses here and pulls back this far, once for each poop.
        Vector2 press = new(9.159f, 4.868f), winningPull = new(2.318f, 0.936f);
        using (var h = new GameHarness(configure: g => { g.cosmetics = Catalogue(); g.tutorialWatched = true; }))
        {
            h.StartLevel(1);
            var lost = h.PlayOut(new Vector2(1f, 0f), press: press);
            Assert.False(lost!.Value.victory);
            // The outfits that Catalogue starts as unlocked are not marked unlockable, so this
            // filter matches only outfits gained by a drop.
            Assert.DoesNotContain(h.Game.cosmetics, c => c.unlockable && c.unlocked);
        }
        using (var h = new GameHarness(configure: g => { g.cosmetics = Catalogue(); g.tutorialWatched = true; }))
        {
            h.StartLevel(1);
            var won = h.PlayOut(winningPull, press: press);
            Assert.True(won!.Value.victory);
            Assert.Single(h.Game.cosmetics, c => c.unlockable && c.unlocked);
            Assert.False(h.Recorder.Has("outfit drop"));
        }
    }
}
