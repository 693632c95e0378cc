namespace Gorvale.Flow;

/// <summary>Screen-change signals within one world.</summary>
public sealed class FlowEvents
{
    /// <summary>An interface scene has loaded; the argument is its name.</summary>
    public event Action<string>? UILoaded;

    /// <summary>The screen is fully covered.</summary>
    public event Action? FadeInComplete;

    /// <summary>The screen is fully uncovered.</summary>
    public event Action? FadeOutComplete;

    internal void RaiseUILoaded(string sceneName) => UILoaded?.Invoke(sceneName);

    internal void RaiseFadeInComplete() => FadeInComplete?.Invoke();

    internal void RaiseFadeOutComplete() => FadeOutComplete?.Invoke();
}
