using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Menus;

/// <summary>
/// Lays its shown children out in a column from the top, or in a row centred on the parent, so a hidden
/// button leaves no gap (the menu's column, the pause menu's row of icons).
/// </summary>
public sealed class StackLayout : Component, ILateUpdatable
{
    /// <summary>Reference pixels between two children.</summary>
    [Setting] public float spacing { get; set; } = 12f;
    /// <summary>A centred row instead of a column from the top.</summary>
    [Setting] public bool horizontal { get; set; }

    private readonly List<UIRect> _shown = new();

    public void LateUpdate()
    {
        _shown.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf && child.GetComponent<UIRect>() is { } rect) _shown.Add(rect);
        }
        if (horizontal)
        {
            float width = -spacing;
            for (int i = 0; i < _shown.Count; i++) width += _shown[i].sizeDelta.X + spacing;
            float x = -width / 2f;
            for (int i = 0; i < _shown.Count; i++)
            {
                var r = _shown[i];
                r.anchoredPosition = new Vector2(x + r.sizeDelta.X / 2f, r.anchoredPosition.Y);
                x += r.sizeDelta.X + spacing;
            }
            return;
        }
        float y = 0f;
        for (int i = 0; i < _shown.Count; i++)
        {
            var r = _shown[i];
            r.anchoredPosition = new Vector2(r.anchoredPosition.X, y);
            y -= r.sizeDelta.Y + spacing;
        }
    }
}
