using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Core;

/// <summary>
/// An interface element that cancels the current aim: pressing it (a second finger on a touch screen) or
/// releasing the pull over it. Its <see cref="button"/> shows only while an aim is in progress.
/// </summary>
public sealed class CancelDrag : Component
{
    /// <summary>What is shown while aiming; the element is hit through it.</summary>
    [Setting] public GameObject? button;
    public PointerDownEntry? entry;
    public GameController? gameController;

    private readonly Action _press, _show, _hide;

    public CancelDrag()
    {
        _press = OnPointerDown;
        _show = () => button?.SetActive(true);
        _hide = () => button?.SetActive(false);
    }

    protected override void Awake()
    {
        gameController = GameContext.Of(World).Controller;
        entry = GetComponent<PointerDownEntry>() ?? GameObject.AddComponent<PointerDownEntry>();
        entry.onPointerDown.AddListener(_press);
        button?.SetActive(false);
        if (gameController == null) return;
        gameController.onDragStart += _show;
        gameController.dragCancel += _hide;
    }

    protected override void OnDestroy()
    {
        entry?.onPointerDown.RemoveListener(_press);
        if (gameController == null) return;
        gameController.onDragStart -= _show;
        gameController.dragCancel -= _hide;
    }

    public void OnPointerDown() => gameController?.CancelByPlayer();

    /// <summary>Whether <paramref name="go"/> is this element or lies inside it.</summary>
    public static bool Holds(GameObject? go)
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CancelDrag>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }
}
