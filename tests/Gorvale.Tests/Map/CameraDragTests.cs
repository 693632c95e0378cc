/*
 * Checks how the level map's camera is dragged, how far it may go and which cursor is shown. Most
 * tests feed the dragger's Step by hand with a pointer position in pixels, a pressed flag, a
 * released flag and a frame time, then read the camera's position or its dragging flag. The cursor
 * test instead feeds a pointer service and steps the whole map world. Each test builds its own map
 * world and disposes of it.
 */
using Gorvale.Engine.Platform;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Map;

public sealed class CameraDragTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Turns a world point into the pixel position that the pointer service expects.
    /// </summary>
    private static Vector2 Screen(MapWorld w, Vector2 world) => w.Cam.WorldToScreen(world);

    [Fact]
    public void The_grabbed_point_follows_the_pointer_sideways_only_then_glides_slower_each_frame()
    {
        using var w = new MapWorld(MapWorld.Catalogue(12, 12));
        var cam = w.Dragger;
        cam.SetCameraPosition(new Vector2(60f, 0.2f));
        var p = new Vector2(640, 360);
        // The first flag marks the frame of the press and the second the frame of the release;
        // while the button is merely held both are false.
        cam.Step(p, true, false, Dt);
        // Pull the map 2 m to the left and 1 m down: the camera moves right, never down.
        for (int i = 0; i < 40; i++) cam.Step(p + new Vector2(-144, 72), false, false, Dt);
        // A pull of 144 pixels is 2 m here, 72 pixels to the metre, so the camera goes from 60 to
        // 62. Forty frames give it time to get there, and the comparison allows one decimal.
        Assert.Equal(62f, cam.Transform.Position.X, 1);
        Assert.Equal(0.2f, cam.Transform.Position.Y, 5);

        // A flick: released while still moving, it coasts on the same way, more slowly each frame.
        cam.Step(p, true, false, Dt);
        cam.Step(p + new Vector2(-60, 0), false, false, Dt);
        cam.Step(p + new Vector2(-60, 0), false, true, Dt);
        // lastStep starts at the largest float so that the first gliding frame passes the
        // comparison whatever its length.
        float last = cam.Transform.Position.X, lastStep = float.MaxValue;
        for (int i = 0; i < 20; i++)
        {
            // The pointer has jumped back to p, but nothing is held, so the jump must not pull the
            // camera; only the glide moves it.
            cam.Step(p, false, false, Dt);
            float step = cam.Transform.Position.X - last;
            Assert.True(step > 0f && step < lastStep, "frame " + i + " moved " + step);
            last = cam.Transform.Position.X;
            lastStep = step;
        }
    }

    [Fact]
    public void The_camera_stays_between_the_bounds_even_when_they_are_swapped()
    {
        using var w = new MapWorld(MapWorld.Catalogue(12, 12));
        var cam = w.Dragger;
        var (min, max) = cam.Bounds;
        cam.SetCameraPosition(new Vector2(min + 0.5f, 0f));
        var p = new Vector2(640, 360);
        cam.Step(p, true, false, Dt);
        // Starts 0.5 m inside the left bound and pulls the map 600 pixels right, over 8 m, so the
        // camera would pass the bound by far if it were not held there.
        for (int i = 0; i < 60; i++) cam.Step(p + new Vector2(600, 0), false, false, Dt);
        Assert.Equal(min, cam.Transform.Position.X, 4);

        (cam.leftBounds, cam.rightBounds) = (cam.rightBounds, cam.leftBounds);
        // Bounds must still give the smaller value first, or the clamp would work with its limits
        // reversed.
        Assert.Equal((min, max), cam.Bounds);
        cam.SetCameraPosition(new Vector2(max + 10f, 0f));
        Assert.Equal(max, cam.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    [InlineData(720, 960)]
    public void In_a_narrow_window_the_view_reaches_as_far_as_a_wide_one_and_the_first_marker_comes_into_view(int width, int height)
    {
        using var w = new MapWorld(MapWorld.Catalogue(12, 12));
        var cam = w.Dragger;
        float left = cam.leftBounds!.Transform.Position.X, right = cam.rightBounds!.Transform.Position.X;
        float wideHalf = w.Cam.orthographicSize * Gorvale.Input.CameraMovement.ReferenceAspect;
        // The window size has to be replaced before Bounds is read, as the expected limits below
        // depend on it.
        w.H.World.SetService(new Gorvale.Engine.Platform.ScreenInfo(width, height));
        float half = w.Cam.orthographicSize * width / height;
        var (min, max) = cam.Bounds;
        // A view at least as wide as the reference keeps the plain bounds. A narrower one sees
        // less to each side, so its centre may go further out by wideHalf - half: with half-widths
        // of 9 and 5, min would lie 4 left of the left bound, and the view's edge would end where
        // the wide one does.
        if (half >= wideHalf) Assert.Equal((left, right), (min, max));
        else
        {
            Assert.Equal(left - wideHalf, min - half, 3);
            Assert.Equal(right + wideHalf, max + half, 3);
        }
        float first = w.Manager.levelMarkers[0].Transform.Position.X;
        cam.SetCameraPosition(new Vector2(first, 0f));
        // The clamp may stop the camera short of the marker, so what is asked is that the marker
        // lies within 80 percent of the half-width.
        Assert.True(MathF.Abs(cam.Transform.Position.X - first) < half * 0.8f, "the first marker stays at the view's edge or off it");
    }

    [Fact]
    public void An_open_scroll_neither_starts_nor_ends_a_pan_and_a_marker_tap_does_not_pan()
    {
        using var w = new MapWorld(MapWorld.Catalogue(12, 12));
        var cam = w.Dragger;
        var p = new Vector2(640, 360);
        // With the scroll open a press must not begin a drag.
        w.Manager.levelConfirmOpen = true;
        cam.Step(p, true, false, Dt);
        Assert.False(cam.dragging);

        w.Manager.levelConfirmOpen = false;
        cam.Step(p, true, false, Dt);
        w.Manager.levelConfirmOpen = true;
        cam.Step(p, false, true, Dt);
        Assert.True(cam.dragging);                   // a pan begun before the scroll opened goes on
        // The release was ignored, so the drag would go on for ever without another way out;
        // InitDragging clears it.
        cam.InitDragging();
        Assert.False(cam.dragging);

        // Choosing a marker ends the drag the tap began.
        w.Manager.levelConfirmOpen = false;
        cam.Step(p, true, false, Dt);
        w.Tap(w.Manager.currentLevelIndex);
        Assert.False(cam.dragging);
    }

    [Fact]
    public void The_cursor_is_a_hand_over_markers_and_the_map_and_a_fist_while_dragging()
    {
        using var w = new MapWorld(MapWorld.Catalogue(5, 5));
        var picture = CursorPicture.Of(w.H.World);
        var pointer = new PointerState();
        // Replaces the world's pointer with one the test feeds, so the cursor depends on no real
        // mouse.
        w.H.World.SetService(pointer);
        w.Step(0.3f);   // the camera has come over the horse
        pointer.Feed(Screen(w, w.Manager.levelMarkers[w.Manager.currentLevelIndex].Transform.Position), false);
        w.Step(0.1f);
        Assert.Equal("ui/cursor_point", picture.Art);
        // A point 3.5 above the camera's centre is clear of the markers but still on the map,
        // hence the open hand.
        pointer.Feed(Screen(w, w.Cam.Transform.Position + new Vector2(0f, 3.5f)), false);
        w.Step(0.1f);
        Assert.Equal("ui/cursor_open", picture.Art);
        // Sets the flag directly; the pointer has not moved, so the fist comes from dragging
        // alone.
        w.Dragger.dragging = true;
        w.Step(0.05f);
        Assert.Equal("ui/cursor_grab", picture.Art);
        // Switching the map's camera off must also give the cursor back, leaving no picture
        // behind.
        w.H.World.Find("Main Camera")!.SetActive(false);
        Assert.Null(picture.Art);
    }
}
