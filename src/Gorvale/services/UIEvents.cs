namespace Gorvale.Services;

/// <summary>
/// Announces each UI scene that finished loading (by name). The UI loader raises it; until it
/// exists, a host or test calls <see cref="RaiseUILoaded"/> with "LevelUI".
/// </summary>
public static class UIEvents
{
    public static event Action<string>? UILoaded;

    public static void RaiseUILoaded(string uiSceneName) => UILoaded?.Invoke(uiSceneName);
}
