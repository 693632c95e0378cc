using Gorvale.Engine.Scenes;

namespace Gorvale.Core;

/// <summary>
/// On an interface element: pressing it cancels the current aim. The interface layer calls
/// <see cref="OnPointerDown"/> from the element's pointer-down entry.
/// </summary>
public sealed class CancelDrag : Component
{
    public GameController? gameController;

    protected override void Awake() => gameController = World.Find("GameController")?.GetComponent<GameController>();

    public void OnPointerDown() => gameController?.CancelDrag();
}
