/*
 * Checks camera shake by stepping a small world by hand and reading the camera's ShakeOffset after
 * each frame. Make builds a world from a seed with one camera and two shakers on other objects,
 * and Rig.Record turns a number of frames into a list of offsets. Tests then compare such lists
 * between worlds or against the settings of a shake kind. Comparisons between worlds rely on equal
 * seeds and the same order of creation and calls.
 */
using Gorvale.Engine.Effects;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Effects;

public class CameraShakerTests
{
    private sealed class Rig
    {
        public required World World;
        public required Camera Camera;
        public required CameraShaker A;
        public required CameraShaker B;

        /// <summary>
        /// The frame runs before the offset is read, so entry 0 is the state after one frame, not
        /// the resting state.
        /// </summary>
        public List<Vector2> Record(int frames, float dt = 0.02f)
        {
            var offsets = new List<Vector2>();
            for (int i = 0; i < frames; i++) { World.Frame(dt); offsets.Add(Camera.ShakeOffset); }
            return offsets;
        }
    }

    private static Rig Make(int seed = 3)
    {
        var world = EffectsWorld.Create(seed);
        var camera = world.CreateObject("Main Camera").AddComponent<Camera>();
        // Two sources away from the camera: they shake the main one.
        var a = world.CreateObject("Poop").AddComponent<CameraShaker>();
        var b = world.CreateObject("Bucket").AddComponent<CameraShaker>();
        return new Rig { World = world, Camera = camera, A = a, B = b };
    }

    [Fact]
    public void Impulses_from_two_sources_add_up()
    {
        // Three worlds with the same seed: one shakes only A, one only B, one both. The sums match
        // only if a source's motion does not depend on whether the other is shaking.
        var onlyA = Make();
        onlyA.A.Shake(ShakeKind.Medium);
        var onlyB = Make();
        onlyB.B.Shake(ShakeKind.Large);
        var both = Make();
        both.A.Shake(ShakeKind.Medium);
        both.B.Shake(ShakeKind.Large);
        Assert.Equal(2, CameraShake.Of(both.World).ActiveCount);

        var a = onlyA.Record(20);
        var b = onlyB.Record(20);
        var sum = both.Record(20);
        for (int i = 0; i < sum.Count; i++)
        {
            Assert.Equal(a[i].X + b[i].X, sum[i].X, 4);
            Assert.Equal(a[i].Y + b[i].Y, sum[i].Y, 4);
        }
        // Without this, offsets that were all zero would satisfy the sums above.
        Assert.Contains(sum, o => o.Length() > 0.05f);
    }

    [Theory]
    [InlineData(ShakeKind.Light)]
    [InlineData(ShakeKind.Medium)]
    [InlineData(ShakeKind.Large)]
    [InlineData(ShakeKind.Rumble)]
    public void Each_kind_stays_within_its_amplitude_and_fades_to_zero(ShakeKind kind)
    {
        var rig = Make();
        var setting = rig.A.SettingFor(kind);
        rig.A.Shake(kind);
        // Rounded up so that a partly used last frame counts: a duration of 0.25 would give 12.5,
        // so 13 frames. The two extra frames carry the recording past the end, where the offset
        // must be exactly zero.
        int frames = (int)MathF.Ceiling(setting.duration / 0.02f);
        var offsets = rig.Record(frames + 2);
        Assert.All(offsets, o => Assert.True(MathF.Abs(o.X) <= setting.amplitude + 1e-5f && MathF.Abs(o.Y) <= setting.amplitude + 1e-5f));
        Assert.Contains(offsets, o => o != Vector2.Zero);
        // The fade is monotone in its envelope: the last live frames are far smaller than the largest.
        float peak = offsets.Max(o => o.Length());
        Assert.True(offsets[frames - 1].Length() < peak * 0.5f);
        Assert.Equal(Vector2.Zero, rig.Camera.ShakeOffset);
        Assert.Equal(0, rig.World.GetService<CameraShake>()!.ActiveCount);
    }

    [Fact]
    public void The_same_seed_shakes_the_same_and_another_differently()
    {
        List<Vector2> Run(int seed)
        {
            var rig = Make(seed);
            rig.A.Shake(ShakeKind.Rumble);
            // One frame passes between the two shakes, so they overlap at different ages and the
            // seed is tested on a mixed case.
            rig.World.Frame(0.02f);
            rig.B.Shake(ShakeKind.Light);
            return rig.Record(30);
        }
        Assert.Equal(Run(11), Run(11));
        Assert.NotEqual(Run(11), Run(12));
    }

    [Fact]
    public void A_shaker_on_a_camera_shakes_that_camera_not_the_main_one()
    {
        var rig = Make();
        var second = rig.World.CreateObject("Map Camera");
        var mapCamera = second.AddComponent<Camera>();
        mapCamera.depth = 5;
        var own = second.AddComponent<CameraShaker>();
        own.Shake(ShakeKind.Large);
        rig.World.Frame(0.02f);
        Assert.NotEqual(Vector2.Zero, mapCamera.ShakeOffset);
        // The main camera must stay still, which shows that a camera on the shaker's own object
        // takes precedence.
        Assert.Equal(Vector2.Zero, rig.Camera.ShakeOffset);
    }
}
