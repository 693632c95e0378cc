/*
 * Loads the shipped scenes and checks that they hold the objects, names and links the code looks
 * up while running. Each test builds a FlowWorld, loads the scenes it needs and inspects the
 * components found there; nothing is clicked or played through. Animation, event and skeleton
 * names are mostly read from the components themselves and then looked up in the skeleton data, so
 * a rename on one side alone fails here.
 */
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Animation;
using Gorvale.Engine.Effects;
using Gorvale.Engine.Physics;
using Gorvale.Engine.UI;
using Gorvale.Flow;
using Gorvale.Fx;
using Gorvale.Input;
using Gorvale.LevelWorld;
using Gorvale.Map;
using Gorvale.Tests.Core;
using Gorvale.Tests.Flow;

namespace Gorvale.Tests.Map;

/// <summary>The shipped map, act introductions and level interface hold what the flow through the game needs.</summary>
public sealed class MapContentTests
{
    [Fact]
    public void The_first_level_played_after_start_goes_through_its_acts_introduction()
    {
        // Without it a fresh start walks from the map straight into Level 1 and Act I is never introduced.
        using var w = new FlowWorld(null);
        // Read before any level is played, so this is the value the shipped game starts with.
        var game = GameContext.Of(w.World).Game!;
        Assert.True(game.newSession);
    }

    [Fact]
    public void Every_act_of_the_catalogue_has_an_introduction_that_can_end_by_itself()
    {
        using var w = new FlowWorld(null);
        // The catalogue just has to name some act. The scenes below are taken from the Act enum,
        // so a new value there needs a scene of the same name even before a level uses it.
        var acts = GameContext.Of(w.World).Game!.levels.Select(l => l.act).Distinct().ToList();
        Assert.NotEmpty(acts);
        // The workshop's act holds players' levels, which start without an introduction.
        foreach (var act in Enum.GetValues<Act>().Where(a => a != Act.Workshop))
        {
            var scene = w.World.LoadSceneNow(act.ToString());
            Assert.True(scene != null, act + " has no introduction scene");
            var manager = w.World.FindObjectOfType<ActManager>()!;
            Assert.Equal(act, manager.act);
            // The introduction has to bring in its own interface, which holds the skip control.
            Assert.Contains(w.World.FindObjectsOfType<UILoader>(), l => l.scene == "ActUI");
            var outhouse = w.World.FindObjectOfType<Outhouse>()!;
            Assert.IsType<ActTextController>(outhouse.actTextController);
            Assert.Equal("Outhouse", outhouse.GameObject.Name);
            var outhouseSkeleton = outhouse.skeleton!.Skeleton!.Data;
            Assert.NotNull(outhouseSkeleton.FindAnimation(outhouse.closeDoor));
            // The level starts a set time after this event, so without it in the skeleton an
            // introduction left alone would never end.
            Assert.NotNull(outhouseSkeleton.FindEvent(outhouse.doorClosed));
            var walker = w.World.FindObjectOfType<Hooman>()!;
            Assert.False(walker.GetComponent<Rigidbody>()!.sleepingAllowed);
            var walkerSkeleton = walker.GetComponent<SkeletonAnimator>()!.Skeleton!.Data;
            Assert.NotNull(walkerSkeleton.FindAnimation(walker.walk));
            Assert.NotNull(walkerSkeleton.FindAnimation(walker.closeDoor));
            Assert.NotNull(walkerSkeleton.FindEvent("Fart"));
            // He has to start left of the outhouse to walk to it.
            Assert.True(walker.Transform.Position.X < outhouse.Transform.Position.X, "the walker starts past the outhouse in " + act);
            // Unloaded before the next act, because the searches above cover the whole world and
            // could otherwise return this act's objects. The short step lets the removal finish.
            w.World.UnloadScene(scene!.Name);
            w.Step(0.05f);
        }
    }

    [Fact]
    public void The_map_holds_its_road_markers_horse_camera_and_interface()
    {
        using var w = new FlowWorld("LevelSelectionScene");
        w.Step(0.2f);
        var m = w.World.FindObjectOfType<LevelSelectManager>()!;
        // One marker per catalogue level, compared with the live list so that adding levels needs
        // no change here.
        Assert.Equal(GameContext.Of(w.World).Game!.levels.Count, m.levelMarkers.Count);
        Assert.True(m.ssc!.points.Count >= 4);
        Assert.Equal(3, m.maps.Count);
        Assert.NotNull(m.cameraMovement);
        Assert.NotNull(m.colorGradeController);
        Assert.NotNull(w.World.FindObjectOfType<FPSCounter>());
        Assert.NotNull(w.World.FindObjectOfType<HoverCursor>());
        // The horse's skeleton sits on a child found by the name the manager stores, so renaming
        // that child breaks this lookup.
        var horse = m.horsie!.Transform.Find(m.horsieSkeletonName)!.GameObject.GetComponent<SkeletonAnimator>()!.Skeleton!.Data;
        foreach (var skin in new[] { "Peasant", "ShieldMaiden", "Knight", "Queen" }) Assert.NotNull(horse.FindSkin(skin));
        foreach (var anim in new[] { m.horsieIdle, m.horsieWalk, m.horsieFly }) Assert.NotNull(horse.FindAnimation(anim));
        Assert.Contains("LevelSelectUI", w.Announced);
        // Being announced is not enough: the interface must also have found the map's manager.
        Assert.NotNull(w.World.FindObjectOfType<LevelSelectUI>()!.boundLevelSelectManager);
        // A development aid never ships on the map.
        Assert.Empty(w.World.FindObjectsOfType<UnlockAllLevels>(includeInactive: true));
    }

    [Fact]
    public void The_level_interfaces_map_buttons_open_the_map()
    {
        using var w = new FlowWorld(null);
        w.World.LoadSceneNow("LevelUI");
        // Buttons are found by their visible label, hidden panels included, so relabelling one
        // takes it out of this check.
        var labelled = w.World.FindObjectsOfType<Button>(includeInactive: true)
            .Where(b => b.GetComponentInChildren<Text>(includeInactive: true)?.text == "Map").ToList();
        // Without this, a search that found nothing would let the loop below pass unnoticed.
        Assert.NotEmpty(labelled);
        // The component's presence is what is checked; the button is not pressed.
        foreach (var b in labelled) Assert.NotNull(b.GetComponent<LevelSelectButton>());
    }
}
