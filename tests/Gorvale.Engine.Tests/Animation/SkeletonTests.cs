/*
 * Checks the runtime Skeleton: animated poses, world transforms, mirroring, skins, attachments,
 * setup pose and bounds. Each test makes its own Skeleton from the shared TestSkeleton.Data, so
 * poses and slot changes stay within one test while the data must stay unchanged. Bone changes
 * reach world positions only through UpdateWorldTransform, which is why the tests call it after
 * posing and before reading world values. Expected positions are worked out by hand from an arm
 * that sits at (0.3, 0.5) and is 0.4 m long.
 */
using Gorvale.Engine.Animation;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Animation;

public class SkeletonTests
{
    private const float Tolerance = 1e-4f;
    private static readonly Vector2 Origin = new(2f, 1f);

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The smooth stretch runs from 30° at 0.75 s to 0° at 1 s. At 0.8125 s, p = 0.0625 / 0.25 =
    /// 0.25, and 3p² - 2p³ = 0.15625, so the angle is 30 - 4.6875 = 25.3125°.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0f)]
    [InlineData(0.25f, 45f)]     // linear half way from 0 to 90
    [InlineData(0.5f, 90f)]
    [InlineData(0.6f, 90f)]      // stepped: holds until the next key
    [InlineData(0.74f, 90f)]
    [InlineData(0.8125f, 30f - 30f * 0.15625f)] // smooth: p = 0.25 eases to 0.15625
    [InlineData(0.875f, 15f)]    // smooth is symmetric about the middle
    [InlineData(1.25f, 45f)]     // looped back into the first segment
    public void Keyed_rotation_moves_the_arm_in_world(float time, float expectedDegrees)
    {
        var skeleton = new Skeleton(TestSkeleton.Data);
        var state = new AnimationState(TestSkeleton.Data);
        state.SetAnimation(0, "idle", true);

        // The order matters: Update moves the animation time, Apply writes the pose for that time
        // into the bones, and UpdateWorldTransform then derives world values from the bones.
        state.Update(time);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform(Origin);

        var arm = skeleton.FindBone("arm")!;
        Assert.Equal(expectedDegrees, arm.WorldRotation, 3);
        // The remainder folds looped time back into one pass: 1.25 s becomes 0.25 s, so the root
        // is 0.025 m up.
        float rootY = 0.1f * (time % 1f); // idle also slides the root up 0.1 m per pass
        float radians = MathHelper.ToRadians(expectedDegrees);
        AssertNear(Origin + new Vector2(0.3f, 0.5f + rootY), arm.WorldPosition);
        // The far end of the arm is checked as well, since the bone's own position does not depend
        // on its rotation.
        AssertNear(Origin + new Vector2(0.3f + 0.4f * MathF.Cos(radians), 0.5f + rootY + 0.4f * MathF.Sin(radians)),
            arm.LocalToWorld(new Vector2(0.4f, 0f)));
    }

    [Fact]
    public void Root_transform_rotates_and_scales_the_whole_skeleton()
    {
        var skeleton = new Skeleton(TestSkeleton.Data);

        // Scale comes first, then rotation, then the move: (0.3, 0.5) doubles to (0.6, 1.0), and a
        // 90° turn makes that (-1.0, 0.6) from Origin.
        skeleton.UpdateWorldTransform(Origin, 90f, new Vector2(2f, 2f));

        var arm = skeleton.FindBone("arm")!;
        AssertNear(Origin + new Vector2(-1.0f, 0.6f), arm.WorldPosition);
        Assert.Equal(90f, arm.WorldRotation, 3);
        Assert.Equal(2f, arm.WorldScaleX, 4);

        var viaMatrix = new Skeleton(TestSkeleton.Data);
        // XNA matrices apply from left to right, so this product scales, rotates and translates in
        // the same order as the overload above.
        viaMatrix.UpdateWorldTransform(Matrix.CreateScale(2f) * Matrix.CreateRotationZ(MathHelper.PiOver2) * Matrix.CreateTranslation(2f, 1f, 0f));
        AssertNear(arm.WorldPosition, viaMatrix.FindBone("arm")!.WorldPosition);
    }

    [Fact]
    public void Flip_mirrors_world_x_about_the_skeleton_origin()
    {
        var plain = new Skeleton(TestSkeleton.Data);
        var flipped = new Skeleton(TestSkeleton.Data) { FlipX = true };
        // A negative x scale must give the same result as FlipX, which the last assertion
        // compares.
        var negativeScale = new Skeleton(TestSkeleton.Data) { ScaleX = -1f };
        foreach (var skeleton in new[] { plain, flipped, negativeScale })
        {
            // The arm is tilted so that its tip differs from the bone position in both x and y.
            skeleton.FindBone("arm")!.Rotation = 30f;
            skeleton.UpdateWorldTransform(Origin);
        }

        var tip = new Vector2(0.4f, 0f);
        var plainTip = plain.FindBone("arm")!.LocalToWorld(tip);
        var flippedTip = flipped.FindBone("arm")!.LocalToWorld(tip);
        // Mirroring about x = 2 maps x to 4 - x: the plain tip at about 2.646 lands at about
        // 1.354, with y unchanged.
        AssertNear(new Vector2(2f * Origin.X - plainTip.X, plainTip.Y), flippedTip);
        // A mirror image cannot be expressed by rotation alone, so 30° is reported as 150°
        // together with the negative y scale checked next.
        Assert.Equal(180f - 30f, flipped.FindBone("arm")!.WorldRotation, 3);
        Assert.True(flipped.FindBone("arm")!.WorldScaleY < 0f, "a mirrored bone reports a negative y scale");
        AssertNear(flippedTip, negativeScale.FindBone("arm")!.LocalToWorld(tip));
    }

    [Fact]
    public void Outfit_skin_mixes_onto_base_skin()
    {
        var data = TestSkeleton.Data;
        var skeleton = new Skeleton(data);
        var body = skeleton.FindSlot("body")!;
        Assert.Equal("test/body", body.Attachment!.RegionName);
        Assert.False(skeleton.SetAttachment("Cosmetic", "crown")); // only the Crown skin has it

        var outfit = new Skin("Green+Crown");
        outfit.AddSkin(data.FindSkin("Green")!);
        outfit.AddSkin(data.FindSkin("Crown")!);
        // Setting the skin looks up the attachment name of each filled slot again, so the body
        // changes picture without a SetAttachment call.
        skeleton.SetSkin(outfit);

        Assert.Equal("test/body-green", body.Attachment!.RegionName); // the slot keeps its name, the new skin's picture
        Assert.True(skeleton.SetAttachment("Cosmetic", "crown"));
        Assert.Equal("test/crown", skeleton.FindSlot("Cosmetic")!.Attachment!.RegionName);
        Assert.True(skeleton.SetAttachment("Cosmetic", "hat"));   // the default skin still backs every skin
        Assert.Equal("test/hat", skeleton.FindSlot("Cosmetic")!.Attachment!.RegionName);
    }

    [Fact]
    public void Set_attachment_refuses_unknown_names_and_clears_with_null()
    {
        var skeleton = new Skeleton(TestSkeleton.Data);
        var cosmetic = skeleton.FindSlot("Cosmetic")!;
        Assert.True(skeleton.SetAttachment("Cosmetic", "hat"));

        Assert.False(skeleton.SetAttachment("Cosmetic", "wig"));
        // Here the slot name is the unknown one; the line above has a known slot and an unknown
        // attachment.
        Assert.False(skeleton.SetAttachment("Hat", "hat"));
        Assert.Equal("hat", cosmetic.AttachmentName); // refused calls change nothing

        // Null is a valid request to empty the slot, so it returns true, unlike an unknown name.
        Assert.True(skeleton.SetAttachment("Cosmetic", null));
        Assert.Null(cosmetic.Attachment);
        Assert.Null(cosmetic.AttachmentName);
        Assert.False(skeleton.SetSkin("Tartan"));
    }

    [Fact]
    public void Setup_pose_restores_bones_and_slots_separately()
    {
        var skeleton = new Skeleton(TestSkeleton.Data);
        var arm = skeleton.FindBone("arm")!;
        var body = skeleton.FindSlot("body")!;

        // Changes bone values and slot values together, so each reset can be seen to restore its
        // own half and leave the other alone. It runs again before each reset because the previous
        // one undid part of it.
        void Disturb()
        {
            arm.X = 5f;
            arm.Rotation = 70f;
            arm.ScaleY = 3f;
            body.Color = new Vector4(1f, 0f, 0f, 0.5f);
            skeleton.SetAttachment("body", null);
        }

        Disturb();
        skeleton.SetBonesToSetupPose();
        Assert.Equal((0.3f, 0f, 1f), (arm.X, arm.Rotation, arm.ScaleY));
        Assert.Null(body.Attachment);

        Disturb();
        skeleton.SetSlotsToSetupPose();
        Assert.Equal(5f, arm.X);
        Assert.Equal(("body", Vector4.One), (body.AttachmentName, body.Color));

        Disturb();
        skeleton.SetToSetupPose();
        Assert.Equal((0.3f, 0f, 1f, "body"), (arm.X, arm.Rotation, arm.ScaleY, body.AttachmentName));
    }

    [Fact]
    public void Bounds_cover_visible_attachments_and_follow_the_flip()
    {
        var skeleton = new Skeleton(TestSkeleton.Data);
        skeleton.UpdateWorldTransform(Origin);
        // The body is 60 × 100 px at 100 px per metre, so 0.6 × 1 m, standing on the skeleton
        // origin and centred on it in x.
        Assert.True(skeleton.TryGetBounds(TestSkeleton.Region, out var min, out var max));
        AssertNear(Origin + new Vector2(-0.3f, 0f), min);
        AssertNear(Origin + new Vector2(0.3f, 1f), max);

        skeleton.SetAttachment("Cosmetic", "hat"); // 0.2 m square centred 0.4 m along the arm
        skeleton.FlipX = true;
        // Needed again after the flip, since the bones still hold unflipped world values.
        // Unflipped, the hat spans x 0.6 to 0.8 from Origin; mirrored it spans -0.8 to -0.6 and
        // sets the new minimum.
        skeleton.UpdateWorldTransform(Origin);
        Assert.True(skeleton.TryGetBounds(TestSkeleton.Region, out min, out max));
        AssertNear(Origin + new Vector2(-0.8f, 0f), min);
        AssertNear(Origin + new Vector2(0.3f, 1f), max);

        skeleton.SetAttachment("body", null);
        skeleton.SetAttachment("Cosmetic", null);
        // With no attachment left there is no box to report, so the result is false, and no new
        // world update is needed to see that.
        Assert.False(skeleton.TryGetBounds(TestSkeleton.Region, out _, out _));
    }
}
