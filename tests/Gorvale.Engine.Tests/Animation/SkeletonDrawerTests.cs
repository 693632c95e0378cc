/*
 * Checks how SkeletonDrawer.TryComputeSprite places a slot's picture in the world and tints it.
 * The placement test poses a skeleton, updates its world transform and asks the resulting sprite
 * where three picture corners fall, which together pin down position, size, rotation and
 * mirroring. The tint test reads only the colour and the return value, so it skips the world
 * transform.
 */
using Gorvale.Engine.Animation;
using Gorvale.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Animation;

public class SkeletonDrawerTests
{
    private static readonly Vector2 Origin = new(2f, 1f);

    // A crown picture 60×40 px at 200 px/m (0.3 × 0.2 m), pivot at its bottom-left corner.
    private static readonly TextureRegion Crown = new("test/crown", null, new Rectangle(5, 5, 60, 40), new Vector2(0f, 1f), 200f);

    /// <summary>
    /// First row traced: the arm sits at Origin + (0.3, 0.5) and the hat's centre is 0.4 m along
    /// it, so at 90° the centre is (2.3, 1.9). The top-left offset (-0.1, 0.1) turns into (-0.1,
    /// -0.1), which gives (2.2, 1.8).
    /// </summary>
    public static TheoryData<string, float, bool, Vector2, Vector2, Vector2> Corners => new()
    {
        // attachment, arm rotation, flip, then where the picture's top-left, top-right and bottom-left pixels land
        { "hat", 90f, false, new(2.2f, 1.8f), new(2.2f, 2.0f), new(2.4f, 1.8f) },
        { "hat", 90f, true, new(1.8f, 1.8f), new(1.8f, 2.0f), new(1.6f, 1.8f) },
        { "crown", 0f, false, new(2.5f, 1.5f), new(2.5f, 1.8f), new(2.7f, 1.5f) }, // the attachment turns 90° itself
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void Picture_pixels_land_where_the_attachment_puts_them(string attachmentName, float armRotation, bool flip,
        Vector2 topLeft, Vector2 topRight, Vector2 bottomLeft)
    {
        var skeleton = new Skeleton(TestSkeleton.Data) { FlipX = flip };
        var crownOutfit = new Skin("outfit");
        crownOutfit.AddSkin(TestSkeleton.Data.FindSkin("Crown")!);
        skeleton.SetSkin(crownOutfit);
        Assert.True(skeleton.SetAttachment("Cosmetic", attachmentName));
        skeleton.FindBone("arm")!.Rotation = armRotation;
        skeleton.UpdateWorldTransform(Origin);
        var slot = skeleton.FindSlot("Cosmetic")!;
        var region = attachmentName == "crown" ? Crown : TestSkeleton.Region("test/hat")!;

        Assert.True(SkeletonDrawer.TryComputeSprite(skeleton, slot, slot.Attachment!, region, out var sprite));

        float w = region.Source.Width;
        float h = region.Source.Height;
        // Pixels count from the picture's own top-left corner with y down, so zero is right even
        // for the crown, whose source rectangle starts at (5, 5).
        AssertNear(topLeft, sprite.ToWorld(Vector2.Zero));
        AssertNear(topRight, sprite.ToWorld(new Vector2(w, 0f)));
        AssertNear(bottomLeft, sprite.ToWorld(new Vector2(0f, h)));
    }

    /// <summary>
    /// Colour (1, 0.5, 0) times alpha 0.5 is (0.5, 0.25, 0), or 127.5 and 63.75 in bytes; the
    /// ranges accept rounding either way.
    /// </summary>
    [Fact]
    public void Tint_is_skeleton_times_slot_colour_premultiplied()
    {
        var skeleton = new Skeleton(TestSkeleton.Data) { Color = new Vector4(1f, 1f, 1f, 0.5f) };
        var body = skeleton.FindSlot("body")!;
        body.Color = new Vector4(1f, 0.5f, 0f, 1f);
        var region = TestSkeleton.Region("test/body")!;

        Assert.True(SkeletonDrawer.TryComputeSprite(skeleton, body, body.Attachment!, region, out var sprite));
        var c = sprite.Color;
        Assert.InRange(c.R, 127, 128);
        Assert.InRange(c.G, 63, 64);
        Assert.Equal(0, c.B);
        Assert.InRange(c.A, 127, 128);

        // With zero alpha there is nothing to draw, so the call returns false.
        skeleton.Color = new Vector4(1f, 1f, 1f, 0f);
        Assert.False(SkeletonDrawer.TryComputeSprite(skeleton, body, body.Attachment!, region, out _));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
