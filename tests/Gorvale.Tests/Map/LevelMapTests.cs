using Gorvale.Core;
using Gorvale.Engine.Effects;
using Gorvale.Map;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Map;

public sealed class LevelMapTests
{
    // Forty levels in five acts of eight, the closing level last.
    private static Act FiveActs(int i) => (Act)Math.Min(i / 8, 4);

    [Theory]
    [InlineData(7)]
    [InlineData(41)]
    public void Markers_spread_over_the_whole_path_grouped_by_act(int count)
    {
        // With 41 levels FiveActs gives index 40 the value 5, capped to 4, so the closing level
        // stays in the last act. With 7 the catalogue's default acts are used.
        using var w = new MapWorld(MapWorld.Catalogue(count, 3, count > 7 ? FiveActs : null));
        var m = w.Manager;
        Assert.Equal(count, m.levelMarkers.Count);
        // The markers share 0.91 of the path and the rest is kept for gaps between acts. For 7
        // levels a share is 0.13, and the first marker stands in the middle of its share, at
        // 0.065.
        float frac = 0.91f / count;
        Assert.Equal(frac * 0.5f, m.levelMarkers[0].positionOnPath, 5);
        for (int i = 1; i < count; i++)
        {
            var a = m.levelMarkers[i - 1].levelData!.act;
            var b = m.levelMarkers[i].levelData!.act;
            // A wider step where a new act begins, except Act5, which keeps Act4's gap.
            float gap = a != b && b != Act.Act5 ? 0.03f : 0f;
            Assert.Equal(frac + gap, m.levelMarkers[i].positionOnPath - m.levelMarkers[i - 1].positionOnPath, 4);
            // Each stands on the road where its fraction says, far enough from its neighbour to be told apart.
            Assert.Equal(m.GetTweenPath()!.PointAtPercentage(m.levelMarkers[i].positionOnPath), m.levelMarkers[i].Transform.Position);
            Assert.True(Vector2.Distance(m.levelMarkers[i].Transform.Position, m.levelMarkers[i - 1].Transform.Position) > 1.3f, "markers " + i + " and " + (i + 1) + " overlap");
        }
        // Five acts have four borders, but the one into Act5 adds nothing, which leaves 3 * 0.03 =
        // 0.09.
        float lastGap = count > 7 ? 0.09f : 0f;
        // For 41 levels the last marker lands at 0.09 + 0.91 * 40.5 / 41, about 0.989, still short
        // of the path's end; for 7 it is 0.91 * 6.5 / 7 = 0.845.
        Assert.Equal(lastGap + 0.91f * (count - 0.5f) / count, m.levelMarkers[^1].positionOnPath, 4);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(-1, 3, 2)]   // nothing chosen yet: the last unlocked marker
    [InlineData(1, 3, 1)]    // chosen before in this run: that marker, though later ones are unlocked
    [InlineData(60, 3, 2)]   // an index left from a larger catalogue: as if nothing was chosen
    [InlineData(-1, 0, 0)]   // nothing unlocked: the first marker
    public void The_horse_starts_on_the_right_marker(int lastSelected, int unlocked, int expected)
    {
        using var w = new MapWorld(MapWorld.Catalogue(5, unlocked), lastSelected);
        var m = w.Manager;
        Assert.Equal(expected, m.currentLevelIndex);
        // At the start the horse is placed exactly on the marker; after a walk it may stop
        // slightly short, as the tap test allows.
        Assert.Equal(m.levelMarkers[expected].Transform.Position, m.horsie!.Transform.Position);
        Assert.Same(w.Game.levels[expected], m.selectedLevel);
        // The main play button plays the horse's level, and is there only when that level can be played.
        Assert.Equal(unlocked > 0, w.UI.mainPlayButton!.GameObject.ActiveSelf);
        // The camera needs a moment to come over the horse, and matches it sideways only.
        w.Step(0.3f);
        Assert.Equal(m.horsie.Transform.Position.X, w.Cam.Transform.Position.X, 3);
    }

    [Fact]
    public void A_saved_game_read_after_the_map_opened_redraws_the_markers_and_moves_the_horse()
    {
        // One level is unlocked at first, so the horse begins on marker 0 and any later move comes
        // from the save.
        using var w = new MapWorld(MapWorld.Catalogue(5, 1));
        Assert.Equal(0, w.Manager.currentLevelIndex);
        var save = new Gorvale.Core.SaveData
        {
            levels =
            {
                new Gorvale.Core.SaveData.Level { levelSceneName = "Level 1", stars = 3, highscore = 150, locked = false },
                new Gorvale.Core.SaveData.Level { levelSceneName = "Level 2", stars = 0, highscore = 0, locked = false },
            },
        };
        // The map is already open, so loading the save has to reach the existing markers; they are
        // read again below without rebuilding the world.
        w.Game.RehydrateGameManagerWithSaveData(save, loadingFromCloudBeforeSave: false);
        var markers = w.Manager.levelMarkers;
        Assert.True(markers[0].goldenTps.All(g => g.ActiveSelf));
        // The rays mark an unlocked level without stars, so three stars put them out.
        Assert.False(markers[0].godRays!.ActiveSelf);
        Assert.False(markers[1].lockIcon!.ActiveSelf);
        // The save unlocks the second level, which makes it the last unlocked one, and the horse
        // moves there without a tap.
        Assert.Equal(1, w.Manager.currentLevelIndex);
        Assert.Equal(markers[1].Transform.Position, w.Manager.horsie!.Transform.Position);
    }

    [Fact]
    public void Markers_show_lock_stars_highlight_and_the_closing_badge()
    {
        // Index 1 has two stars. Index 4, the closing level, is locked but has three, to show
        // later that its stars stay hidden.
        using var w = new MapWorld(MapWorld.Catalogue(5, 4, starsOf: i => i == 1 ? 2 : i == 4 ? 3 : 0));
        var markers = w.Manager.levelMarkers;
        static bool[] Gold(LevelMarker m) => m.goldenTps.Select(g => g.ActiveSelf).ToArray();
        static bool[] Plain(LevelMarker m) => m.tps.Select(g => g.ActiveSelf).ToArray();

        Assert.True(markers[0].godRays!.ActiveSelf);                       // unlocked, no stars yet
        Assert.Equal(new[] { false, false, false }, Plain(markers[0]));
        Assert.False(markers[1].godRays!.ActiveSelf);                      // won with two stars of three
        Assert.Equal(new[] { true, true, false }, Gold(markers[1]));
        // Gold and plain rolls fill the same three places: two stars light the first two in gold
        // and leave the third plain. A level never won shows no plain ones either.
        Assert.Equal(new[] { false, false, true }, Plain(markers[1]));
        Assert.True(markers[4].lockIcon!.ActiveSelf);                      // locked: the lock, no number
        Assert.False(markers[4].levelNumber!.GameObject.ActiveSelf);
        Assert.False(markers[4].apoomination!.ActiveSelf);
        Assert.Equal("2", markers[1].levelNumber!.text);

        w.Game.levels[4].locked = false;                                   // the closing level, once open
        // Draws the marker again from the changed level, passing its present path position so that
        // it stays where it is.
        markers[4].SetLevel(w.Game.levels[4], markers[4].positionOnPath);
        Assert.True(markers[4].apoomination!.ActiveSelf);
        // The closing level shows its badge instead of stars, even though the catalogue gives it
        // three.
        Assert.Equal(new[] { false, false, false }, Gold(markers[4]));
    }

    [Fact]
    public void A_tap_counts_while_the_map_glides_under_it_and_a_drag_from_a_marker_does_not()
    {
        using var w = new MapWorld(MapWorld.Catalogue(6, 5));
        var m = w.Manager;
        var marker = m.levelMarkers[4].Transform.Position;
        // Pressed on the horse's marker while the map still glides from a drag or a return: by the release
        // the marker has slid from under the pointer, which has not moved.
        w.H.Pointer.PointerPosition = w.Cam.WorldToScreen(marker);
        m.OnDragStart();
        w.Cam.Transform.Position += new Vector2(1.5f, 0f);
        w.H.World.Frame(GameHarness.FrameSeconds);
        m.OnDragEnd();
        Assert.True(m.levelConfirmOpen);
        w.UI.CloseButton();
        w.Step(0.6f);

        // A press on a marker that pans the map is a drag, not a choice.
        w.H.Pointer.PointerPosition = w.Cam.WorldToScreen(m.levelMarkers[4].Transform.Position);
        m.OnDragStart();
        w.H.Pointer.PointerPosition += new Vector2(200f, 0f);
        w.H.World.Frame(GameHarness.FrameSeconds);
        m.OnDragEnd();
        Assert.False(m.levelConfirmOpen);
        // And the very next tap answers.
        w.Tap(4);
        Assert.True(m.levelConfirmOpen);
    }

    [Fact]
    public void Taps_walk_the_horse_open_the_scroll_and_play()
    {
        using var w = new MapWorld(MapWorld.Catalogue(6, 5, starsOf: i => i == 0 ? 1 : 0));
        var m = w.Manager;
        var calls = w.H.Recorder.Calls;
        // Five of six levels are unlocked, so the horse starts on index 4 and index 5 is the
        // locked one tapped next.
        Assert.Equal(4, m.currentLevelIndex);

        w.Tap(5);                                                          // locked
        Assert.False(m.horseMoving);
        Assert.False(m.levelConfirmOpen);

        w.Tap(4);                                                          // the horse's own marker: no walk
        // The horse is already there, so the scroll opens at once, without a walk or its gallop
        // sound.
        Assert.True(m.levelConfirmOpen);
        Assert.DoesNotContain("sfx HorsieGallup", calls);
        Assert.Contains("sfx ScrollsAppear", calls);
        Assert.Equal("Level 5", w.UI.levelNameText!.text);

        w.Tap(0);                                                          // while the scroll is open
        Assert.False(m.horseMoving);
        w.UI.CloseButton();
        // Closing is animated, so both the manager's flag and the interface's own state are read
        // after 0.6 s.
        w.Step(0.6f);
        Assert.False(m.levelConfirmOpen);
        Assert.False(w.UI.ConfirmOpen);

        // A far walk and a near one take the same time.
        foreach (var (target, facing) in new[] { (0, -1f), (1, 1f) })
        {
            w.Tap(target);
            Assert.True(m.horseMoving);
            // From marker 4 to 0 the horse faces left, -1; from 0 to 1 it faces right, 1.
            Assert.Equal(facing, m.HorsieFacing);
            // Despite its name horsieTravelSpeed is a duration in seconds: 0.1 s before it runs
            // out the horse is still walking, 0.05 s after it has arrived, over four markers or
            // over one.
            w.Step(m.horsieTravelSpeed - 0.1f);
            Assert.True(m.horseMoving, "arrived early at marker " + target);
            w.Step(0.15f);
            Assert.False(m.horseMoving);
            Assert.True(m.levelConfirmOpen);
            // The walk keeps its last point short of the marker's exact place.
            Assert.True(Vector2.Distance(m.levelMarkers[target].Transform.Position, m.horsie!.Transform.Position) < 0.1f);
            // The arrival is remembered in the game, which is what lets a reopened map put the
            // horse back here.
            Assert.Equal(target, w.Game.lastLevelSelectedIndex);
            w.UI.CloseButton();
            w.Step(0.6f);
        }
        // One gallop for each of the two walks; the refused taps and the tap on the horse's own
        // marker add none.
        Assert.Equal(2, calls.Count(c => c == "sfx HorsieGallup"));

        // The horse already stands on marker 1, so the scroll opens straight away and PlayLevel
        // starts that marker's level.
        w.Tap(1);
        Assert.Equal("HIGHSCORE", w.UI.highScoreLabel!.text);
        w.UI.PlayLevel();
        Assert.Contains("load Level 2", calls);
    }

    [Fact]
    public void The_closing_level_scroll_is_the_catalogues_last_whatever_its_number()
    {
        var catalogue = MapWorld.Catalogue(3, 3);
        // The number no longer fits the position, so the closing level can be recognised only by
        // being last in the list.
        catalogue[2].levelNumber = 40;
        using var w = new MapWorld(catalogue);
        w.Tap(2);
        Assert.Equal("THE APOOMINATION", w.UI.highScoreLabel!.text);
        // The score is hidden by making its text fully transparent, not by switching the object
        // off.
        Assert.Equal(0, w.UI.highScoreText!.color.A);
        w.UI.CloseButton();
        w.Step(0.6f);
        w.Tap(1);
        Assert.True(w.Manager.horseMoving, "confirm " + w.Manager.levelConfirmOpen + " index " + w.Manager.currentLevelIndex);
        // Longer than the walk, so the scroll has opened for the ordinary level.
        w.Step(2f);
        Assert.Equal("HIGHSCORE", w.UI.highScoreLabel.text);
        // The same text objects serve each level, so the label and the transparency must be set
        // back, or the score would stay hidden after the closing level.
        Assert.Equal(255, w.UI.highScoreText.color.A);
    }

    [Fact]
    public void The_horse_dresses_by_act_and_keeps_its_dress_for_the_fifth_act()
    {
        var acts = new[] { Act.Act1, Act.Act2, Act.Act5 };
        // Starts on the first marker explicitly; with three levels unlocked the horse would
        // otherwise begin on the last.
        using var w = new MapWorld(MapWorld.Catalogue(3, 3, i => acts[i]), lastLevelSelectedIndex: 0);
        Assert.Equal("Peasant", w.Manager.HorsieSkin);
        w.Tap(1);
        // Waits out the walk, after which the horse on the map and the one on the scroll must wear
        // the same dress.
        w.Step(w.Manager.horsieTravelSpeed + 0.1f);
        Assert.Equal("ShieldMaiden", w.Manager.HorsieSkin);
        Assert.Equal("ShieldMaiden", w.UI.horsieConfirm!.skin);
        w.UI.CloseButton();
        w.Step(0.6f);
        w.Tap(2);
        w.Step(w.Manager.horsieTravelSpeed + 0.1f);
        Assert.Equal("ShieldMaiden", w.Manager.HorsieSkin);
        // A fifth-act level keeps the gap of the level before it: no wider step here.
        Assert.Equal(0.91f / 3f, w.Manager.levelMarkers[2].positionOnPath - w.Manager.levelMarkers[1].positionOnPath, 4);
    }

    [Fact]
    public void The_background_tiles_leapfrog_so_the_view_is_never_bare()
    {
        using var w = new MapWorld(MapWorld.Catalogue(3, 1));
        var tiles = w.Manager.maps;
        float width = tiles[0].GetComponent<Gorvale.Engine.Rendering.SpriteRenderer>()!.size.X;
        // Goes right in three stretches and then back left, so the tiles have to leapfrog in both
        // directions.
        foreach (float x in new[] { 40f, 90f, 130f, 70f, 5f })
        {
            // Pan there a stretch at a time, as dragging does.
            float from = w.Cam.Transform.Position.X;
            for (int k = 1; k <= 40; k++)
            {
                // Moves in forty equal parts from the present place, with a frame after each, so
                // the tiles can follow; k = 40 lands on x itself.
                w.Cam.Transform.Position = new Vector2(from + (x - from) * k / 40f, w.Cam.Transform.Position.Y);
                w.Step(1f / 60f);
            }
            float cx = w.Cam.Transform.Position.X;
            // Some tile's centre must lie within half a tile of the camera's, so the middle of the
            // view is covered.
            Assert.Contains(tiles, t => MathF.Abs(t.Transform.Position.X - cx) <= width / 2f);
            var xs = tiles.Select(t => t.Transform.Position.X).ToList();
            Assert.Equal(xs.OrderBy(v => v), xs);                     // still left to right
            // Neighbours one width apart leave neither a gap nor an overlap, and the list itself
            // must still run from left to right.
            Assert.Equal(width, xs[1] - xs[0], 3);
            Assert.Equal(width, xs[2] - xs[1], 3);
        }
    }

    [Theory]
    [InlineData(40, false)]
    [InlineData(41, true)]
    public void A_slow_machine_loses_colour_grading(int fps, bool gradingKept)
    {
        using var w = new MapWorld(MapWorld.Catalogue(3, 1));
        // Feeds 2.5 s of frames of equal length, about 100 of 0.025 s at 40 a second, so the
        // average has samples to work with.
        for (float t = 0; t < 2.5f; t += 1f / fps) w.H.World.Frame(1f / fps);
        Assert.True(w.Manager.averageFps.Count > 0);
        Assert.Equal(fps, LevelSelectManager.AverageFps(w.Manager.averageFps));
        // The limit lies between the two cases: an average of 40 switches grading off, 41 keeps
        // it.
        Assert.Equal(gradingKept, ColorGrading.Of(w.H.World).Enabled);
        // The map's warm grade goes with it.
        Assert.Equal(gradingKept, !ColorGrading.Of(w.H.World).Grade.IsNeutral);
    }

    [Fact]
    public void An_empty_catalogue_or_a_missing_scene_is_one_clear_error_and_the_map_still_opens()
    {
        // The block disposes of the empty map before the second world is built.
        using (var empty = new MapWorld(new List<Level>()))
        {
            Assert.Empty(empty.Manager.levelMarkers);
            Assert.Contains(empty.Errors, e => e.Contains("catalogue is empty"));
            // The interface must still bind to the manager with no levels, or the player could not
            // leave the map; the play button is hidden as there is nothing to play.
            Assert.NotNull(empty.UI.boundLevelSelectManager);
            Assert.False(empty.UI.mainPlayButton!.GameObject.ActiveSelf);
        }
        var catalogue = MapWorld.Catalogue(3, 3);
        catalogue[1].levelSceneName = "Level 999";
        using var w = new MapWorld(catalogue);
        Assert.Single(w.Errors, e => e.Contains("\"Level 2\"") && e.Contains("Level 999"));
        // The level is unlocked, so it is the missing scene alone that makes its marker refuse the
        // tap.
        Assert.False(w.Manager.levelMarkers[1].IsSelectable);
        w.Tap(1);
        Assert.False(w.Manager.horseMoving);
    }

    [Fact]
    public void Back_plays_the_panel_out_and_only_then_opens_the_main_menu()
    {
        using var w = new MapWorld(MapWorld.Catalogue(3, 1));
        // Lets the opening animation finish first, so that the wait after Back covers the closing
        // one only.
        w.Step(0.7f);
        w.UI.Back();
        // Read with no time passed: Back has only begun the closing animation, and the menu loads
        // once that has played.
        Assert.DoesNotContain("load MenuScene", w.H.Recorder.Calls);
        w.Step(0.7f);
        Assert.Contains("load MenuScene", w.H.Recorder.Calls);
    }
}
