/*
 * Builds a world with one root canvas and stands in for the player's screen and mouse. The
 * constructor registers the screen and pointer as world services, then creates the canvas that
 * Element uses as the default parent. Pointer helpers feed a state and run one frame, so a test
 * can assert straight after the call.
 */
using System.Runtime.CompilerServices;
using Gorvale.Engine.Content;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.UI;

/// <summary>A headless world with a virtual screen and pointer, and helpers to build and poke an interface.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        World = new World(new ContentLibrary(ContentLibrary.Locate()));
        Screen = new ScreenInfo(width, height);
        World.SetService(Screen);
        World.SetService(Pointer);
        var root = World.CreateObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<UIRect>();
    }

    public World World { get; }
    public ScreenInfo Screen { get; }
    public PointerState Pointer { get; } = new();
    public Canvas Canvas { get; }

    /// <summary>
    /// Without anchorMax the element is pinned to the single point anchorMin; it stretches only if
    /// both are given and differ. An explicit zero size is kept, as only null becomes 100x100.
    /// </summary>
    public GameObject Element(string name, Transform? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, Vector2 position = default, Vector2? size = null)
    {
        var go = World.CreateObject(name, null, parent ?? Canvas.Transform);
        var r = go.AddComponent<UIRect>();
        r.anchorMin = anchorMin ?? new Vector2(0.5f);
        r.anchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f);
        r.pivot = pivot ?? new Vector2(0.5f);
        r.anchoredPosition = position;
        r.sizeDelta = size ?? new Vector2(100);
        return go;
    }

    /// <summary>A button with an image, counting its clicks into the returned box.</summary>
    public (Button Button, StrongBox<int> Clicks) CountingButton(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var go = Element(name, parent, position: position, size: size);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        // The count lives in a shared box because an int in the returned tuple would be a copy
        // that the listener could not update.
        var clicks = new StrongBox<int>();
        b.onClick.AddListener(() => clicks.Value++);
        return (b, clicks);
    }

    public void Frame() => World.Frame(1f / 60f);

    /// <summary>
    /// Passes on the current pressed state, so a move after Press is a drag and a move after
    /// Release is a hover.
    /// </summary>
    public void Move(Vector2 p) { Pointer.Feed(p, Pointer.IsPressed); Frame(); }

    public void Press(Vector2 p) { Pointer.Feed(p, true); Frame(); }

    public void Release(Vector2 p) { Pointer.Feed(p, false); Frame(); }

    /// <summary>
    /// Takes two frames, one that sees the button down and one that sees it up.
    /// </summary>
    public void Click(Vector2 p) { Press(p); Release(p); }
}
