using Gorvale.Flow;

namespace Gorvale.Saves;

/// <summary>The one place the saves listen for a UI scene's announcement.</summary>
internal static class UILoadedSignal
{
    public static void Subscribe(Action<string> handler) => UILoader.UILoaded += handler;

    public static void Unsubscribe(Action<string> handler) => UILoader.UILoaded -= handler;
}
