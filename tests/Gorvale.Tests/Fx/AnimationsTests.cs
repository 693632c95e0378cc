/*
 * Checks when Animations.SetAnimation hands back the track already playing and when it starts a
 * new one. Character builds a one-object world, and the test compares the returned tracks by
 * identity, time, name and speed.
 */
using Gorvale.Tests.Core;
using Gorvale.Engine.Animation;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Fx;

namespace Gorvale.Tests.Fx;

public class AnimationsTests
{
    private static (World World, Animations Animations) Character()
    {
        var world = new World(new ContentLibrary(ContentLibrary.Locate()));
        TestHost.Build(world);
        var go = world.CreateObject("Character", world.GetOrCreateScene("Test"));
        go.AddComponent(new SkeletonAnimator { skeleton = "test/test" });
        var animations = go.AddComponent<Animations>();
        return (world, animations);
    }

    [Fact]
    public void The_playing_animation_is_not_restarted_unless_asked_and_a_different_one_always_starts()
    {
        var (world, animations) = Character();
        var first = animations.SetAnimation("idle")!;
        // Twenty frames are about 0.33 s, so a track time above 0.3 shows the kept track ran on; a
        // restart would read 0.
        for (int i = 0; i < 20; i++) world.Frame(1f / 60f);
        Assert.Same(first, animations.SetAnimation("idle", overrideCurrentAnimation: false));
        Assert.True(first.TrackTime > 0.3f);

        var restarted = animations.SetAnimation("idle", overrideCurrentAnimation: true)!;
        Assert.NotSame(first, restarted);
        Assert.Equal(0f, restarted.TrackTime);

        // Idle is playing here. The first pass asks for wave without override, the second for idle
        // with it, so each asks for a different animation than the current one.
        foreach (bool overrideCurrent in new[] { false, true })
        {
            var other = animations.SetAnimation(overrideCurrent ? "idle" : "wave", loop: false, timeScale: 2f, overrideCurrentAnimation: overrideCurrent)!;
            Assert.Equal(overrideCurrent ? "idle" : "wave", other.Animation.Name);
            Assert.Equal(2f, other.TimeScale);
        }
    }
}
