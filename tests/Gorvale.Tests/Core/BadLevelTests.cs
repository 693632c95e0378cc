/*
 * Checks that a level set up badly can still be won while its faults are logged, and that the card
 * interface follows the poop queue. The first test builds its level by hand from empty managers,
 * announces the UI and runs frames to the end. The second starts level 7 and drives the queue
 * through a card, direct selections and a fling.
 */
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;

namespace Gorvale.Tests.Core;

public sealed class BadLevelTests
{
    [Fact]
    public void An_inconsistent_level_names_its_faults_and_still_plays_to_its_end()
    {
        using var h = new GameHarness();
        var lines = new List<(LogLevel, string)>();
        Action<LogLevel, string> sink = (l, m) => lines.Add((l, m));
        // The sink stays in a variable because the same delegate must be handed back for removal
        // in the finally block, or it would go on collecting after this test.
        Log.AddSink(sink);
        try
        {
            var scene = h.World.GetOrCreateScene("Broken");
            h.World.ActiveScene = scene;
            var pm = new PoopManager();
            h.World.CreateObject("PoopManager", scene).AddComponent(pm);
            // Thresholds fall 300, 200, 100 where they should rise, which gives the "out of order"
            // message. Requiring zero poops lets a level without any still end in victory.
            var lm = new LevelManager { poopManager = pm, pointsRequiredForOneStar = 300, pointsRequiredForTwoStars = 200, pointsRequiredForThreeStars = 100, totalPoopsRequiredToWin = 0 };
            h.World.CreateObject("LevelManager", scene).AddComponent(lm);
            h.World.CreateObject("GameController", scene).AddComponent(new GameController { levelManager = lm, poopManager = pm });
            // Null means the level has not ended, so the wait below can tell that apart from a
            // defeat.
            bool? victory = null;
            lm.onLevelEnd += (_, v, _) => victory = v;
            Gorvale.Flow.UILoader.Announce(h.World, "LevelUI");
            Assert.True(h.RunUntil(() => victory != null, 10f));
            Assert.True(victory);
            h.World.Frame(GameHarness.FrameSeconds);

            string text = string.Join("\n", lines.Select(l => l.Item2));
            foreach (var name in new[] { "no poops object", "no poop cards", "no poop templates", "out of order" })
                Assert.Contains(name, text);
            Assert.DoesNotContain(lines, l => l.Item1 == LogLevel.Error);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Cards_follow_the_queue_and_many_switches_count_toward_peekaboo()
    {
        using var h = Powers.PowerLevels.Harness();
        var scene = h.World.GetOrCreateScene("Cards");
        var cards = Enumerable.Range(0, 3).Select(i => h.World.CreateObject("Card" + i, scene)).ToList();
        var ui = new PoopManagerUI { poopCards = new List<GameObject>(cards) };
        h.World.CreateObject("PoopManagerUI", scene).AddComponent(ui);
        foreach (var c in cards) c.AddComponent<PoopCard>();
        h.StartLevel(7);
        Assert.All(cards, c => Assert.True(c.ActiveSelf));
        Assert.Equal(2, ui.activePoopIndex);

        cards[0].GetComponent<PoopCard>()!.ChangeActivePoop();
        Assert.Equal(0, h.Queue.activeIndex);
        // Indices alternate 0, 1, 0, 1 and so on. Card 0 is already active, so nine of the ten
        // calls change the card, and the last leaves card 1 active.
        for (int i = 0; i < 10; i++) h.Queue.SelectDifferentPoop(i % 2);
        Assert.Equal(11, ui.swapCount); // the first selection repeats the active card and changes nothing
        Assert.Equal(1, h.Recorder.Count("increment achievement_peekaboo 10"));

        h.Pointer.PointerPosition = new(12f, 3f);
        h.Controller.OnDragStart();
        h.Pointer.PointerPosition = new(10f, 3f);
        h.World.Frame(GameHarness.FrameSeconds);
        h.Controller.OnDragEnd();
        // The fling used card 1, so its object is hidden and its entry leaves the list. Card 2
        // moves down from index 2 to index 1.
        Assert.Equal(2, ui.poopCards.Count);
        Assert.False(cards[1].ActiveSelf);
        Assert.Same(cards[2], ui.poopCards[1]);
        Assert.Equal(2, h.Recorder.Count("increment achievement_peekaboo 10")); // the automatic change counts too
    }
}
