using Gorvale.Services;

namespace Gorvale.Saves;

/// <summary>The one place the saves listen for a UI scene's announcement (moves to the UI loader's event when it exists).</summary>
internal static class UILoadedSignal
{
    public static void Subscribe(Action<string> handler) => UIEvents.UILoaded += handler;

    public static void Unsubscribe(Action<string> handler) => UIEvents.UILoaded -= handler;
}
