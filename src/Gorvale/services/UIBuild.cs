/*
 * Builds the canvases, labels and buttons that the services screen and sign-in prompt are made of.
 * Callers start with Panel, which makes the scene and a full-screen canvas, then place Label and
 * Button pieces under its "Panel" child. Rect lies beneath them all and sets the anchors, position
 * and size.
 */
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Services;

/// <summary>Small interface pieces made in code for the services' own screens and prompt.</summary>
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
    /// Returns the canvas, not the parchment. Callers look up the child named "Panel" to attach
    /// their pieces, so that name must not change.
    /// </summary>
    public static GameObject Panel(World world, string sceneName, string name, int order, Vector2 size, out Scene scene)
    {
        scene = world.GetOrCreateScene(sceneName);
        var canvas = world.CreateObject(name, scene);
        canvas.AddComponent<Canvas>().sortingOrder = order;
        var canvasRect = canvas.AddComponent<UIRect>();
        // Anchors from zero to one with no extra size stretch the canvas rectangle over its whole
        // area.
        canvasRect.anchorMin = Vector2.Zero;
        canvasRect.anchorMax = Vector2.One;
        canvasRect.sizeDelta = Vector2.Zero;
        var backdrop = Rect(world, "Backdrop", scene, canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Black at alpha 170 of 255 dims the game to about a third of its brightness.
        backdrop.AddComponent<Image>().color = new Color(0, 0, 0, 170);
        var panel = Rect(world, "Panel", scene, canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        var image = panel.AddComponent<Image>();
        image.sprite = "ui/panel_parchment";
        return canvas;
    }

    /// <summary>
    /// Anchored to the parent's top centre, so a negative y moves the label down: the screen's
    /// title sits at -50.
    /// </summary>
    public static Text Label(World world, Scene scene, Transform parent, string name, string text, float size, Vector2 position, Vector2 box, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var go = Rect(world, name, scene, parent, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), position, box);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = new Color(0x3b, 0x24, 0x12);
        return label;
    }

    /// <summary>
    /// Anchored to the parent's bottom centre, so a positive y moves the button up. The size is
    /// fixed at 220 by 70, and callers add their own click listener.
    /// </summary>
    public static Button Button(World world, Scene scene, Transform parent, string name, string caption, Vector2 position)
    {
        var go = Rect(world, name, scene, parent, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), position, new Vector2(220, 70));
        var image = go.AddComponent<Image>();
        image.sprite = "ui/button";
        image.borderLeft = image.borderRight = 40;
        image.borderTop = image.borderBottom = 36;
        var button = go.AddComponent<Button>();
        var text = Label(world, scene, go.Transform, "Label", caption, 30, Vector2.Zero, Vector2.Zero);
        // Label pins its text to the top centre with the zero box given here; stretching the
        // anchors makes the caption fill the button instead.
        var r = text.GetComponent<UIRect>()!;
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        // The wooden button's face is light: dark letters read on it.
        text.color = new Color(0x3b, 0x24, 0x12);
        text.font = "bold";
        return button;
    }
}
