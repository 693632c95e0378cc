/*
 * Tests the in-level interface against real scenes: LoadWithHud loads a level, puts the "LevelUI"
 * scene beside it and announces it, which binds the interface to the level. Tests generally wait
 * for the started state, then drive the level by flings, by handing in points or by marking poops
 * idle, and step the world so that tweens and counters move. What the player would see is then
 * read back through InUI, TextOf, Shown and Alpha. Timings in the steps sit just inside or just
 * outside the durations under test, so changing a duration means changing them together.
 */
using Gorvale.Core;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Core;

public sealed class LevelUITests
{
    /// <summary>Loads a level with the real "LevelUI" scene beside it and announces it, as the UI loader will.</summary>
    private static LevelUI LoadWithHud(GameHarness h, int number, bool fixture = false)
    {
        // Set before the scene loads, so that the level finds its own record. A fixture also
        // renames the record's scene to match the one loaded next.
        h.Game.currentLevel = h.Game.levels[number - 1];
        if (fixture) h.Game.currentLevel.levelSceneName = "Fixture " + number;
        var scene = h.World.LoadSceneNow((fixture ? "Fixture " : "Level ") + number)!;
        h.World.ActiveScene = scene;
        Assert.NotNull(h.World.LoadSceneNow("LevelUI"));
        Gorvale.Flow.UILoader.Announce(h.World, "LevelUI");
        return h.World.FindObjectOfType<LevelUI>()!;
    }

    /// <summary>
    /// Looks in the interface scene alone and also reaches panels that are still hidden, which
    /// Shown reports as absent.
    /// </summary>
    private static GameObject InUI(GameHarness h, string path) => h.World.GetScene("LevelUI")!.Find(path)!;

    private static string TextOf(GameHarness h, string path) => InUI(h, path).GetComponent<Text>()!.text;

    /// <summary>
    /// The world's search passes over inactive objects, so finding the path means that it is
    /// showing.
    /// </summary>
    private static bool Shown(GameHarness h, string path) => h.World.Find(path) != null;

    /// <summary>
    /// Colour channels are bytes, so 255 becomes 1 and 0 stays 0.
    /// </summary>
    private static float Alpha(Text t) => t.color.A / 255f;

    /// <summary>
    /// An empty level name falls back to the scene's name, "Level 1".
    /// </summary>
    [Theory]
    [InlineData("A Royal Flush", "A Royal Flush")]
    [InlineData("", "Level 1")]
    public void The_banner_names_the_level_and_fades_in_then_out(string levelName, string shown)
    {
        using var h = new GameHarness(configure: g => g.levels[0].levelName = levelName);
        var ui = LoadWithHud(h, 1);
        Assert.Equal(h.Level, ui.boundLevelManager);
        var banner = ui.textLevelStart!;
        Assert.Equal(shown, banner.text);
        Assert.Equal(0f, Alpha(banner));
        // "textFade" comes two seconds into the start; the banner is opaque half a second later and gone 3 s after.
        Assert.True(h.RunUntil(() => Alpha(banner) > 0.99f, 4f));
        // From the opaque moment, 1.9 s leaves the banner mostly visible, and the further 1.3 s
        // makes 3.2 s, past the end of its fade.
        h.Step(1.9f);
        Assert.True(Alpha(banner) > 0.5f);
        h.Step(1.3f);
        Assert.Equal(0f, Alpha(banner));
    }

    [Fact]
    public void Points_and_temporary_points_follow_the_level_and_the_label_stays_two_seconds_after_the_latest_gain()
    {
        using var h = new GameHarness();
        var ui = LoadWithHud(h, 1);
        h.RunUntil(() => h.Level.levelState == LevelManager.LevelState.started, 10f);
        var temp = ui.textPointsTemp!;
        // Taken before any gain, as the place the label must return to when it shows and leave
        // when it hides.
        float restX = temp.Rect!.anchoredPosition.X;
        Assert.Equal(0f, Alpha(temp));
        Assert.Equal("", temp.text);

        h.Level.AddPoints(30);
        Assert.Equal("+30", temp.text);
        Assert.True(ui.showingTempPoints);
        h.Step(0.5f);
        Assert.Equal(1f, Alpha(temp), 2);
        Assert.Equal(restX, temp.Rect.anchoredPosition.X, 1);
        h.Step(0.5f);
        // Added to the 30 still waiting, so the label reads the sum, and its two seconds start
        // again from here.
        h.Level.AddPoints(20);                          // one second after the first gain
        Assert.Equal("+50", temp.text);
        h.Step(GameHarness.FrameSeconds);
        Assert.True(temp.Transform.LocalScale.X > 1.05f);  // the pop
        // Only 1.9 s and a frame after the second gain. A timer still running from the first gain
        // would have hidden the label by now.
        h.Step(1.9f);                                  // 2.9 s after the first gain
        Assert.True(ui.showingTempPoints);
        Assert.True(Alpha(temp) > 0.99f);
        // Brings the time since the second gain to about 2.4 s, past the two seconds plus the
        // fade.
        h.Step(0.5f);
        Assert.False(ui.showingTempPoints);
        Assert.Equal(0f, Alpha(temp), 2);
        // Hiding also slides the label, which ends at 50 and not at its resting place.
        Assert.Equal(50f, temp.Rect.anchoredPosition.X, 1);

        // Counted in after the quiet delay: the confirmed points show the total, the label counts down and empties.
        Assert.True(h.RunUntil(() => h.Level.tempPoints == 0f, 5f));
        Assert.Equal("50", TextOf(h, "Canvas/PointsBoard/Points"));
        Assert.Equal("", temp.text);
    }

    /// <summary>
    /// Plays the whole path from flings to panel, with nothing set by hand: both poops must land in
    /// the bucket to make 300 points, three stars and the "TWINS!" award.
    /// </summary>
    [Fact]
    public void Winning_Level_1_opens_the_victory_panel_with_golden_rolls_awards_and_points()
    {
        using var h = new GameHarness();
        var ui = LoadWithHud(h, 1);
        Assert.True(h.RunUntil(() => h.Level.levelState == LevelManager.LevelState.started, 10f));
        // Level 1's stored winning play: the same fling for each of its two poops.
        Vector2 press = new(9.159f, 4.868f), release = new(6.841f, 3.932f);
        for (int i = 0; i < 2; i++)
        {
            // The next poop must be up and not yet flung before dragging, or the second drag would
            // have nothing to fling.
            Assert.True(h.RunUntil(() => h.Controller.GetActivePoop() is { hasBeenFlung: false }, 10f));
            h.Drag(press, release);
            h.Step(0.5f);
        }
        Assert.True(h.RunUntil(() => h.Level.levelState == LevelManager.LevelState.ended, 30f));
        // Gives the panel time to finish opening, since its alpha is compared with 1 below.
        h.Step(1f);

        Assert.True(Shown(h, "Canvas/VictoryPanel"));
        Assert.False(Shown(h, "Canvas/FailedPanel"));
        Assert.Equal("300", TextOf(h, "Canvas/VictoryPanel/FinalPoints"));
        Assert.Equal("Level 1", TextOf(h, "Canvas/VictoryPanel/LevelName"));
        // One award was earned, so the other two lines must be blank and not keep placeholder
        // text.
        Assert.Equal(new[] { "TWINS!", "", "" }, new[] { ui.achievementTextOne!.text, ui.achievementTextTwo!.text, ui.achievementTextThree!.text });
        // Each star has a golden and a plain roll in the same place, and exactly one of the two
        // may be active.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(ui.goldenRoles[i].ActiveSelf);
            Assert.False(ui.toiletRoles[i].ActiveSelf);
        }
        Assert.Equal(1f, InUI(h, "Canvas/VictoryPanel").GetComponent<CanvasGroup>()!.alpha, 2);
    }

    /// <summary>
    /// Two separate popups: the cheer comes on the frame the poop enters the bucket, the "+150"
    /// only later, when its points are handed in.
    /// </summary>
    [Fact]
    public void A_dunk_is_cheered_over_the_bucket_at_once_and_its_points_rise_where_the_poop_rests()
    {
        using var h = new GameHarness(fixtures: true);
        var ui = LoadWithHud(h, 1, fixture: true);
        var popups = ui.popups!;
        Assert.True(h.RunUntil(() => h.Level.levelState == LevelManager.LevelState.started, 10f));
        var poo = h.Controller.GetActivePoop()!;
        h.Drag(Poops.PooBodyTests.Press, Poops.PooBodyTests.DunkRelease);
        // Stops on the very frame inBucket turns true, which is what lets the next checks tell the
        // cheer from the points.
        Assert.True(h.RunUntil(() => poo.inBucket, 10f));
        // The frame it drops in, before any point is handed in.
        Assert.Equal(0f, h.Level.tempPoints);
        // Labels are pooled and stay in the list while inactive, so only the active ones count as
        // shown.
        var cheer = Assert.Single(popups.labels, l => l.GameObject.ActiveSelf);
        Assert.Equal("IN THE BUCKET!", cheer.text);

        Assert.True(h.RunUntil(() => popups.labels.Any(l => l.GameObject.ActiveSelf && l.text == "+150"), 20f));
        Assert.Equal("+150", ui.textPointsTemp!.text);
        // Gone again once read.
        Assert.True(h.RunUntil(() => popups.Showing == 0, popups.lifetime + 0.1f));
    }

    /// <summary>
    /// A popup is tied to a world position, so its place on the canvas has to be worked out again
    /// whenever the camera moves.
    /// </summary>
    [Fact]
    public void Points_earned_at_a_place_show_over_it_and_follow_the_camera()
    {
        using var h = new GameHarness(fixtures: true);
        var ui = LoadWithHud(h, 1, fixture: true);
        var popups = ui.popups!;
        var camera = Cameras.Of(h.World).Main!;
        var canvas = popups.GetComponentInParent<Canvas>()!;
        // Off the centre in both directions, so a label left at the middle of the screen would not
        // match.
        var at = camera.Transform.Position + new Vector2(1f, -1f);
        h.Level.AddPoints(25, at);
        h.Level.AddPoints(0, at); // nothing earned, nothing shown
        var label = Assert.Single(popups.labels, l => l.GameObject.ActiveSelf);
        Assert.Equal("+25", label.text);
        var screen = camera.WorldToScreen(at);
        // WorldToScreen gives screen pixels, while anchored positions are in canvas units, hence
        // the division by the scale.
        Assert.Equal(screen.X / canvas.ScaleFactor, label.Rect!.anchoredPosition.X, 1);
        camera.Transform.Position += new Vector2(2f, 0f);
        // The label is placed again during a frame, so one has to pass after the camera moves.
        h.Step(GameHarness.FrameSeconds);
        Assert.Equal(camera.WorldToScreen(at).X / canvas.ScaleFactor, label.Rect.anchoredPosition.X, 1);
        // More gains than labels reuse the oldest rather than dropping the newest.
        for (int i = 1; i <= popups.labels.Count + 1; i++) h.Level.AddPoints(i, at);
        // With n labels, the loop adds n + 1 gains on top of the "+25" already up. The number
        // showing must stay at n, and the last gain must be among them.
        Assert.Equal(popups.labels.Count, popups.Showing);
        Assert.Contains(popups.labels, l => l.text == "+" + (popups.labels.Count + 1));
    }

    /// <summary>
    /// Awards already explained are kept in the settings as one string, joined by "|". The same win
    /// is played with and without "DUNKER!" in it.
    /// </summary>
    [Fact]
    public void An_award_is_explained_the_first_time_it_shows_and_named_alone_after()
    {
        // Each pass has its own harness, so the award stored by the first cannot reach the second.
        foreach (bool seenBefore in new[] { false, true })
        {
            using var h = new GameHarness(fixtures: true);
            // Written before the interface loads, as a returning player's settings would be.
            if (seenBefore) h.World.Settings.SetString(AwardNotes.SettingsKey, "BOING!|DUNKER!");
            var ui = LoadWithHud(h, 1, fixture: true);
            Assert.True(h.RunUntil(() => h.Level.levelState == LevelManager.LevelState.started, 10f));
            h.Level.poopsInBucket = 1;
            // With every poop idle the level ends without a fling. ToList copies the list first,
            // so the loop does not depend on the queue's own list staying unchanged.
            foreach (var poop in h.Queue.GetSpawnedPoops().ToList()) h.Queue.MarkPoopAsIdle(poop);
            h.Step(0.5f);
            Assert.Equal("DUNKER!", ui.achievementTextOne!.text);
            Assert.Equal(seenBefore ? "" : "a poop in the bucket", ui.achievementNoteOne!.text);
            Assert.Equal("", ui.achievementNoteTwo!.text);
            // Holds in both passes: the first must store the award, the second must not lose it.
            Assert.Contains("DUNKER!", h.World.Settings.GetString(AwardNotes.SettingsKey).Split('|'));
        }
    }

    /// <summary>
    /// The look is changed after the level has started, so the panel can only match by copying the
    /// flinger as it stands at the end.
    /// </summary>
    [Fact]
    public void The_victory_panel_shows_the_level_s_own_flinger_in_its_skin_and_outfit()
    {
        using var h = new GameHarness(fixtures: true);
        // Served before the scenes load, so the characters in them get real skeletons with skins
        // and slots to compare.
        h.Services.Serve<Gorvale.Fx.IAnimations>(new Gorvale.Fx.SkeletonAnimations());
        var ui = LoadWithHud(h, 1, fixture: true);
        Assert.True(h.RunUntil(() => h.Level.levelState == LevelManager.LevelState.started, 10f));
        var bum = h.Level.bum!.skeletonAnimation!.Skeleton!;
        bum.SetSkin("Dark");
        bum.SetAttachment("CosmeticFront", "armour");
        bum.SetAttachment("CosmeticBack", "armour");
        h.Level.poopsInBucket = 1;
        foreach (var poop in h.Queue.GetSpawnedPoops().ToList()) h.Queue.MarkPoopAsIdle(poop);
        h.Step(0.5f);
        var shown = ui.victoryCharacter!;
        Assert.Equal("bum/bum", shown.skeleton);
        Assert.Equal("Dark", shown.Skeleton!.Skin!.Name);
        Assert.Equal("armour", shown.Skeleton.FindSlot("CosmeticFront")!.AttachmentName);
        Assert.Equal("armour", shown.Skeleton.FindSlot("CosmeticBack")!.AttachmentName);
    }

    /// <summary>
    /// Landing exactly on a threshold earns its star and one point less does not. Missing even the
    /// first still wins, with no golden roll. The last row is 200 past the top mark but has no
    /// dunk, and -1 stands for failure.
    /// </summary>
    [Theory]
    // points at the end (a star threshold of the level, and how far past it), poops in the bucket, golden rolls expected
    [InlineData(2, 0, 1, 2)]
    [InlineData(3, -1, 1, 2)]
    [InlineData(1, -1, 1, 0)]
    [InlineData(3, 200, 0, -1)]   // no poop in the bucket: the failure panel and nothing else
    public void The_end_shows_stars_from_the_thresholds_or_the_failure_panel(int threshold, int past, int inBucket, int golden)
    {
        using var h = new GameHarness();
        var ui = LoadWithHud(h, 1);
        Assert.True(h.RunUntil(() => h.Level.levelState == LevelManager.LevelState.started, 10f));
        var level = h.Level;
        level.points = past + threshold switch
        {
            1 => level.pointsRequiredForOneStar,
            2 => level.pointsRequiredForTwoStars,
            _ => level.pointsRequiredForThreeStars,
        };
        level.poopsInBucket = inBucket;
        foreach (var poop in h.Queue.GetSpawnedPoops().ToList()) h.Queue.MarkPoopAsIdle(poop);
        h.Step(1f);

        Assert.Equal(LevelManager.LevelState.ended, level.levelState);
        Assert.Equal(golden < 0, Shown(h, "Canvas/FailedPanel"));
        Assert.Equal(golden >= 0, Shown(h, "Canvas/VictoryPanel"));
        int shownGolden = ui.goldenRoles.Count(r => r.ActiveSelf);
        // The -1 of the failure row becomes 0 here: no golden roll may be on, and all three plain
        // ones stay on, though their panel is hidden.
        Assert.Equal(Math.Max(golden, 0), shownGolden);
        Assert.Equal(3 - Math.Max(golden, 0), ui.toiletRoles.Count(r => r.ActiveSelf));
    }

    /// <summary>
    /// Each row adds up to 300, the three-star mark, so a sum of fractional steps ending a hair low
    /// would cost a star if it were not settled on the whole number.
    /// </summary>
    [Theory]
    // batches earned, seconds each is counted in over: fractional steps that must still land on the mark
    [InlineData(new[] { 150, 150 }, 1.3f)]
    [InlineData(new[] { 100, 100, 100 }, 0.7f)]
    [InlineData(new[] { 299, 1 }, 2.9f)]
    public void A_score_counted_in_by_fractions_ends_whole_and_the_panel_and_the_record_show_the_same_stars(int[] batches, float countSeconds)
    {
        using var h = new GameHarness(fixtures: true);
        var ui = LoadWithHud(h, 1, fixture: true);
        Assert.True(h.RunUntil(() => h.Level.levelState == LevelManager.LevelState.started, 10f));
        var level = h.Level;
        (level.pointsRequiredForOneStar, level.pointsRequiredForTwoStars, level.pointsRequiredForThreeStars) = (100, 200, 300);
        level.pointAddDuration = countSeconds;
        level.poopsInBucket = 1;
        foreach (int batch in batches)
        {
            level.AddPoints(batch);
            // Each batch is counted in fully before the next is added, so leftovers of several
            // counts would pile up if there were any.
            Assert.True(h.RunUntil(() => level.tempPoints == 0f, 10f));
        }
        foreach (var poop in h.Queue.GetSpawnedPoops().ToList()) h.Queue.MarkPoopAsIdle(poop);
        Assert.True(h.RunUntil(() => level.levelState == LevelManager.LevelState.ended, 5f));
        h.Step(1f);

        // Compared without a tolerance on purpose: 299.9999 must fail.
        Assert.Equal(300f, level.points);
        Assert.Equal("300", TextOf(h, "Canvas/VictoryPanel/FinalPoints"));
        Assert.Equal(3, ui.goldenRoles.Count(r => r.ActiveSelf));
        // The record is checked beside the panel because both must come from the same whole score.
        Assert.Equal((300, 3), (h.Game.levels[0].highScore, h.Game.levels[0].stars));
    }

    /// <summary>Answers a check when the test says.</summary>
    private sealed class HeldCheck : IPlayCheck
    {
        /// <summary>
        /// The answer still owed to the game, or null when no check is waiting. InFlight is read
        /// from it, so clearing it is what marks the check as done.
        /// </summary>
        public Action<string?>? Then;
        public PlayRecording? Play;
        public int InFlight => Then == null ? 0 : 1;
        /// <summary>
        /// Keeps the play and returns without answering, which holds the game in its checking state
        /// until the test calls Then. It has room for one check at a time.
        /// </summary>
        public void Check(PlayRecording play, Action<string?> then) => (Play, Then) = (play, then);
    }

    /// <summary>
    /// Null means the replay agreed with the score. A text says how it differed, and then the
    /// record stays at 0.
    /// </summary>
    [Theory]
    [InlineData(null, "A new best!", 300)]
    [InlineData("points 0 against 300 recorded", "Not kept as your best: its replay earned otherwise", 0)]
    public void The_victory_panel_shows_the_score_at_once_and_says_when_the_new_best_is_checked(string? differs, string after, int best)
    {
        var check = new HeldCheck();
        using var h = new GameHarness(playCheck: check);
        LoadWithHud(h, 1);
        Assert.True(h.RunUntil(() => h.Level.levelState == LevelManager.LevelState.started, 10f));
        var level = h.Level;
        (level.pointsRequiredForOneStar, level.pointsRequiredForTwoStars, level.pointsRequiredForThreeStars) = (100, 200, 300);
        level.poopsInBucket = 1;
        level.AddPoints(300);
        Assert.True(h.RunUntil(() => level.tempPoints == 0f, 10f));
        foreach (var poop in h.Queue.GetSpawnedPoops().ToList()) h.Queue.MarkPoopAsIdle(poop);
        Assert.True(h.RunUntil(() => level.levelState == LevelManager.LevelState.ended, 5f));
        h.Step(0.5f);

        Assert.Equal("300", TextOf(h, "Canvas/VictoryPanel/FinalPoints"));
        Assert.Equal("A new best: checking its replay...", TextOf(h, "Canvas/VictoryPanel/BestNote"));
        // The score is already on the panel, but the record must wait for the answer. The play
        // handed over carries the level and the points claimed.
        Assert.Equal((0, "Level 1", 300), (h.Game.levels[0].highScore, check.Play!.Level, check.Play.Points));
        // Plays the checker's part. The stored answer is cleared right after, so that nothing
        // counts as in flight in the frames that follow.
        check.Then!(differs);
        check.Then = null;
        h.Step(0.1f);
        Assert.Equal(after, TextOf(h, "Canvas/VictoryPanel/BestNote"));
        Assert.Equal(best, h.Game.levels[0].highScore);
    }

    /// <summary>
    /// The level starts with the last of its three poops active, so the highlight moves from index
    /// 2 to index 0. Both sides are checked: the new card takes the highlight, the old one goes
    /// back to its plain picture and size.
    /// </summary>
    [Fact]
    public void The_active_card_is_highlighted_and_a_press_on_a_card_switches_the_poop()
    {
        using var h = Powers.PowerLevels.Harness();
        LoadWithHud(h, 7);
        Assert.True(h.RunUntil(() => h.Level.levelState == LevelManager.LevelState.started, 10f));
        var cardsUI = h.World.FindObjectOfType<PoopManagerUI>()!;
        var cards = cardsUI.poopCards.Select(c => c.GetComponent<PoopCard>()!).ToList();
        // Lets the scaling of the active card run out before its size is compared.
        h.Step(0.5f);
        Assert.Equal(new[] { false, false, true }, cards.Select(c => c.IsHighlighted));
        Assert.Equal("ui/card_active", cards[2].background!.ActiveSprite);
        Assert.Equal(PoopManagerUI.ActiveCardScale, cards[2].Transform.LocalScale.X, 2);

        cards[0].GameObject.GetComponent<PointerDownEntry>()!.onPointerDown.Invoke();
        h.Step(0.5f);
        Assert.Equal(0, h.Queue.activeIndex);
        Assert.Equal(new[] { true, false, false }, cards.Select(c => c.IsHighlighted));
        Assert.Equal("ui/card", cards[2].background!.ActiveSprite);
        Assert.Equal(1f, cards[2].Transform.LocalScale.X, 2);
        Assert.Equal("Mr Brown", TextOf(h, "Canvas/PoopName"));
    }

    /// <summary>
    /// Card i must picture poop i of the queue, so an order mixed up between the two lists fails
    /// here.
    /// </summary>
    [Fact]
    public void Each_card_shows_its_own_kind_in_its_skin_and_outfit()
    {
        using var h = Powers.PowerLevels.Harness();
        LoadWithHud(h, 7);
        Assert.True(h.RunUntil(() => h.Level.levelState == LevelManager.LevelState.started, 10f));
        var cards = h.World.FindObjectOfType<PoopManagerUI>()!.poopCards;
        Assert.Equal(3, cards.Count);
        for (int i = 0; i < cards.Count; i++)
        {
            var picture = cards[i].Transform.Find("Background/Poop")!.GameObject.GetComponent<UISkeleton>()!;
            var poop = h.Queue.spawnedPoops[i].Transform.Find("Poop")!.GameObject.GetComponent<Gorvale.Engine.Animation.SkeletonAnimator>()!;
            Assert.Equal(poop.skeleton, picture.skeleton);
            Assert.NotNull(picture.Skeleton);
            // A poop may have no skin or outfit. Both names are then null and still have to agree.
            Assert.Equal(poop.Skeleton!.Skin?.Name, picture.Skeleton!.Skin?.Name);
            Assert.Equal(poop.Skeleton.FindSlot("Cosmetic")?.Attachment?.Name, picture.Skeleton.FindSlot("Cosmetic")?.Attachment?.Name);
        }
        // The middle poop is of another kind than its neighbours, so cards that all drew the same
        // one would be caught.
        Assert.Equal(new[] { "poops/mrBrown", "poops/slipper", "poops/mrBrown" },
            cards.Select(c => c.Transform.Find("Background/Poop")!.GameObject.GetComponent<UISkeleton>()!.skeleton));
    }

    /// <summary>
    /// Starts a drag twice, with the pointer on a card and then on a free spot. The second proves
    /// that the first was refused because of the card and not because aiming was impossible.
    /// </summary>
    [Fact]
    public void A_press_that_starts_on_a_card_never_starts_an_aim()
    {
        using var h = new GameHarness();
        var pointer = new Gorvale.Engine.Platform.PointerState();
        // Put in place before the interface loads, so the test decides where on the screen the
        // pointer is.
        h.World.SetService(pointer);
        LoadWithHud(h, 3);
        Assert.True(h.RunUntil(() => h.Level.levelState == LevelManager.LevelState.started, 10f));
        h.Step(1f);
        h.World.Find("GlobalCanvas/FadePanel")?.SetActive(false); // the scene loader would have uncovered the screen
        var card = h.World.FindObjectOfType<PoopManagerUI>()!.poopCards[0];
        var r = card.GetComponent<UIRect>()!.ScreenRect;
        pointer.Feed(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), true);
        h.Controller.OnDragStart();
        Assert.False(h.Controller.isDragging);
        // A screen point clear of the interface.
        pointer.Feed(new Vector2(5f, 300f), true);
        h.Controller.OnDragStart();
        Assert.True(h.Controller.isDragging);
    }

    /// <summary>
    /// Two pointers are at work: the fed one is in screen pixels and decides what the interface is
    /// touched by, while h.Pointer gives the world position that the aim is pulled to.
    /// </summary>
    [Fact]
    public void The_cancel_button_shows_while_aiming_and_a_release_or_a_press_on_it_cancels_the_aim()
    {
        using var h = new GameHarness();
        var pointer = new Gorvale.Engine.Platform.PointerState();
        h.World.SetService(pointer);
        LoadWithHud(h, 1);
        Assert.True(h.RunUntil(() => h.Level.levelState == LevelManager.LevelState.started, 10f));
        h.World.Find("GlobalCanvas/FadePanel")?.SetActive(false);
        var cancel = InUI(h, "Canvas/CancelAim").GetComponent<CancelDrag>()!;
        Assert.False(cancel.button!.ActiveSelf);
        var r = InUI(h, "Canvas/CancelAim/Button/Icon").GetComponent<UIRect>()!.ScreenRect;
        var onButton = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var poo = h.Controller.GetActivePoop()!;

        // Away from the button, so the drag can begin.
        pointer.Feed(new Vector2(600f, 500f), true);
        h.Pointer.PointerPosition = Poops.PooBodyTests.Press;
        h.Controller.OnDragStart();
        Assert.True(cancel.button.ActiveSelf);
        // A pull that would reach the bucket if released, so an unflung poop afterwards can only
        // be due to the cancel.
        h.Pointer.PointerPosition = Poops.PooBodyTests.DunkRelease;
        pointer.Feed(onButton, true);
        h.Step(0.1f);
        Assert.True(Shown(h, "Canvas/Vignette"));
        h.Controller.OnDragEnd();
        Assert.False(poo.hasBeenFlung);
        // Cancelling must also leave the poop as the active one, ready to be aimed again.
        Assert.Same(poo, h.Controller.GetActivePoop());
        Assert.False(cancel.button.ActiveSelf);

        // The pointer still rests where the button was, but the button is hidden by now and so
        // does not stop a new aim.
        h.Controller.OnDragStart();
        Assert.True(h.Controller.isDragging);
        cancel.entry!.onPointerDown.Invoke();
        Assert.False(h.Controller.isDragging);
        Assert.False(poo.hasBeenFlung);
    }

    /// <summary>
    /// The card leaves the list at once, so the next one can be highlighted, but its object stays
    /// active until it has dropped out of sight.
    /// </summary>
    [Fact]
    public void A_flung_card_drops_away_and_hides()
    {
        using var h = new GameHarness();
        LoadWithHud(h, 2);
        Assert.True(h.RunUntil(() => h.Level.levelState == LevelManager.LevelState.started, 10f));
        var cardsUI = h.World.FindObjectOfType<PoopManagerUI>()!;
        var flung = cardsUI.poopCards[1];
        float y = flung.GetComponent<UIRect>()!.anchoredPosition.Y;
        h.Drag(Poops.PooBodyTests.Press, Poops.PooBodyTests.DunkRelease);
        Assert.DoesNotContain(flung, cardsUI.poopCards);
        Assert.True(flung.ActiveSelf);
        // Long enough for the drop to finish; the card is hidden only at its end, 350 units below
        // where it began.
        h.Step(0.6f);
        Assert.False(flung.ActiveSelf);
        Assert.Equal(y - 350f, flung.GetComponent<UIRect>()!.anchoredPosition.Y, 1);
        Assert.True(cardsUI.poopCards[0].GetComponent<PoopCard>()!.IsHighlighted);
    }

    /// <summary>
    /// Here the cancel area is an object in the level, tested by world position, and not the button
    /// of the interface.
    /// </summary>
    [Fact]
    public void The_cancel_vignette_shows_while_the_pointer_is_on_the_cancel_area()
    {
        using var h = new GameHarness();
        LoadWithHud(h, 1);
        Assert.True(h.RunUntil(() => h.Level.levelState == LevelManager.LevelState.started, 10f));
        Assert.False(Shown(h, "Canvas/Vignette"));
        h.Pointer.PointerPosition = new Vector2(6f, 4f);
        h.Controller.OnDragStart();
        h.Step(0.1f);
        Assert.False(Shown(h, "Canvas/Vignette"));
        var area = h.World.Find("AimCancelArea")!;
        h.Pointer.PointerPosition = area.Transform.Position;
        h.Step(0.1f);
        Assert.True(Shown(h, "Canvas/Vignette"));
        // Moving off again must clear the vignette while the drag goes on, since the aim is not
        // cancelled until release.
        h.Pointer.PointerPosition = new Vector2(6f, 4f);
        h.Step(0.1f);
        Assert.False(Shown(h, "Canvas/Vignette"));
    }

    /// <summary>
    /// Opening runs from transparent, scale 0.6 and 100 below the resting place to the panel's
    /// normal look. Closing plays the same tween backwards.
    /// </summary>
    [Fact]
    public void A_panel_opens_forwards_and_hides_once_played_back_to_its_start()
    {
        using var h = new GameHarness();
        var scene = h.World.GetOrCreateScene("Panels");
        var go = h.World.CreateObject("Panel", scene);
        // The resting place: with a rise of 100, the panel starts from y = 20 - 100 = -80, which
        // is where closing must leave it.
        go.AddComponent(new UIRect { anchoredPosition = new Vector2(10f, 20f) });
        var panel = new TweenedPanel { duration = 0.5f, startScale = 0.6f, rise = 100f };
        // The test adds no CanvasGroup, so the one read below comes with the panel.
        go.AddComponent(panel);
        go.SetActive(false);

        panel.Open();
        Assert.True(go.ActiveSelf);
        // Open must apply the starting values at once, or the panel would flash at full size for a
        // frame.
        Assert.Equal(0f, go.GetComponent<CanvasGroup>()!.alpha, 2);
        Assert.Equal(0.6f, go.Transform.LocalScale.X, 2);
        h.Step(0.6f);
        Assert.Equal((1f, 1f), (go.GetComponent<CanvasGroup>()!.alpha, go.Transform.LocalScale.X));
        Assert.Equal(new Vector2(10f, 20f), go.GetComponent<UIRect>()!.anchoredPosition);

        panel.Close();
        // Only 0.2 s of the 0.5 s has played back, so the panel has to be still visible.
        h.Step(0.2f);
        Assert.True(go.ActiveSelf);
        h.Step(0.5f);
        Assert.False(go.ActiveSelf);
        Assert.Equal(new Vector2(10f, -80f), go.GetComponent<UIRect>()!.anchoredPosition);

        panel.Open();                                  // the same prepared sequence plays again
        h.Step(0.6f);
        Assert.True(go.ActiveSelf);
        Assert.Equal(1f, go.GetComponent<CanvasGroup>()!.alpha, 2);
    }

    /// <summary>
    /// Scene loads are logged by the recorder, so the three buttons can be pressed in turn without
    /// leaving the level.
    /// </summary>
    [Fact]
    public void Tear_down_unsubscribes_and_unloads_the_interface_and_the_buttons_do_their_operations()
    {
        using var h = new GameHarness();
        var ui = LoadWithHud(h, 1);
        var lm = h.Level;
        InUI(h, "Canvas/FailedPanel").SetActive(true);
        InUI(h, "Canvas/VictoryPanel").SetActive(true);
        InUI(h, "Canvas/FailedPanel/Retry")!.GetComponent<Button>()!.onClick.Invoke();
        InUI(h, "Canvas/VictoryPanel/Menu")!.GetComponent<Button>()!.onClick.Invoke();
        // Continue needs a next level that is unlocked. No win has set either here, so the test
        // does.
        h.Game.levels[1].locked = false;
        h.Game.nextLevel = h.Game.levels[1];
        InUI(h, "Canvas/VictoryPanel/Continue")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(h.Recorder.Has("load Level 1"));
        Assert.True(h.Recorder.Has("load LevelSelectionScene"));   // the panel's "Map"
        Assert.True(h.Recorder.Has("load Level 2"));

        h.World.UnloadScene("Level 1");
        // The interface is taken down after its level has gone, so a moment has to pass before
        // looking.
        h.Step(0.1f);
        Assert.Null(ui.boundLevelManager);
        Assert.False(h.World.IsSceneLoaded("LevelUI"));
        // The manager is still held here after its scene has gone. A subscription left behind
        // would call into the unloaded interface, so the check is that this runs without an
        // exception.
        lm.AddPoints(10);                               // nothing listens any more
    }
}
