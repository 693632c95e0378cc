using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.UI;

/// <summary>Reports Escape or the east button while the focus is on its element or below it.</summary>
public sealed class CancelEntry : Component, ICancelHandler
{
    public UIEvent onCancel { get; } = new();

    bool ICancelHandler.OnCancel()
    {
        if (onCancel.ListenerCount == 0) return false;
        onCancel.Invoke();
        return true;
    }
}
