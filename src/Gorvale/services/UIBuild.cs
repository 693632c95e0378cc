/*
 * Builds panels, labels and buttons as objects in a named scene, styled from the world's interface
 * skin. Panel comes first: it hands back the scene and a canvas whose child "Panel" callers find
 * by name and pass as parent to Label and Button. Nothing is remembered here, so a screen is
 * closed by destroying its scene's root objects.
 */
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Services;

/// <summary>Small interface pieces made in code for the services' own screens and prompt, in the interface skin's colours, fonts and frames.</summary>
internal static class UIBuild
{
    public static GameObject Rect(World world, string name, Scene scene, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = world.CreateObject(name, scene, parent);
        var rect = go.AddComponent<UIRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// An existing scene is reused, so a second call with the old roots still there would stack
    /// another canvas in it; ServicesScreen and SignInPrompt close before they call.
    /// </summary>
    public static GameObject Panel(World world, string sceneName, string name, int order, Vector2 size, out Scene scene)
    {
        scene = world.GetOrCreateScene(sceneName);
        var canvas = world.CreateObject(name, scene);
        canvas.AddComponent<Canvas>().sortingOrder = order;
        var canvasRect = canvas.AddComponent<UIRect>();
        // Anchors at opposite corners with no added size stretch the canvas over its whole area,
        // as they do the backdrop below.
        canvasRect.anchorMin = Vector2.Zero;
        canvasRect.anchorMax = Vector2.One;
        canvasRect.sizeDelta = Vector2.Zero;
        var backdrop = Rect(world, "Backdrop", scene, canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Dress(backdrop.AddComponent<Image>(), world.Content.Skin.FrameOf("backdrop"));
        var panel = Rect(world, "Panel", scene, canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        Dress(panel.AddComponent<Image>(), world.Content.Skin.FrameOf("panel"));
        return canvas;
    }

    public static Text Label(World world, Scene scene, Transform parent, string name, string text, float size, Vector2 position, Vector2 box, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        // Anchored to the parent's top centre, so a negative y goes down: a title at -50 sits just
        // under the top edge.
        var go = Rect(world, name, scene, parent, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), position, box);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = world.Content.Skin.Colour("ink");
        label.font = world.Content.Skin.Font("label");
        return label;
    }

    public static Button Button(World world, Scene scene, Transform parent, string name, string caption, Vector2 position)
    {
        var go = Rect(world, name, scene, parent, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), position, new Vector2(220, 70));
        Dress(go.AddComponent<Image>(), world.Content.Skin.FrameOf("button"));
        var button = go.AddComponent<Button>();
        // Label pins its text to a top point, here with an empty box; the anchors set next stretch
        // it over the 220 by 70 face.
        var text = Label(world, scene, go.Transform, "Label", caption, 30, Vector2.Zero, Vector2.Zero);
        var r = text.GetComponent<UIRect>()!;
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        // The wooden button's face is light: dark letters read on it.
        text.font = world.Content.Skin.Font("button");
        return button;
    }

    private static void Dress(Image image, Engine.Content.InterfaceSkin.Frame frame)
    {
        // A frame without a sprite leaves the image's own in place; borders and colour apply
        // either way.
        if (frame.Sprite != null) image.sprite = frame.Sprite;
        image.borderLeft = frame.BorderLeft;
        image.borderRight = frame.BorderRight;
        image.borderTop = frame.BorderTop;
        image.borderBottom = frame.BorderBottom;
        image.color = frame.Colour;
    }
}
