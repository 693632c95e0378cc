using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.UI;

/// <summary>Fades, locks or lets the pointer through a whole branch of the interface.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Multiplies the opacity of everything below, 0..1.</summary>
    [Setting] public float alpha { get; set; } = 1f;

    /// <summary>False makes every control below ignore the pointer (they still block it).</summary>
    [Setting] public bool interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through everything below to what lies underneath.</summary>
    [Setting] public bool blocksRaycasts { get; set; } = true;

    /// <summary>Whether every enabled group from <paramref name="go"/> up allows interaction.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled && !g.interactable) return false;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return true;
    }
}
