using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;

namespace Gorvale.Hints;

/// <summary>What every tutorial does with its screens: show one, hide the others.</summary>
public abstract class TutorialScreens : Component, ITutorial
{
    /// <summary>World art that belongs to the lesson (the outline of its area): shown while any screen is.</summary>
    [Setting] public GameObject? marker;

    protected abstract IEnumerable<GameObject?> Screens { get; }

    /// <summary>The level's tutorial holder, which remembers the lesson once done.</summary>
    protected Tutorial? Holder => GetComponentInParent<Tutorial>() ?? Gorvale.Context.GameContext.Of(World).Tutorial;

    public abstract void StartTutorial();

    public void Show(GameObject? screen)
    {
        foreach (var s in Screens) if (s != null && s != screen) s.SetActive(false);
        screen?.SetActive(true);
        marker?.SetActive(screen != null);
        OnShown(screen);
    }

    /// <summary>A screen was shown (null: all hidden).</summary>
    protected virtual void OnShown(GameObject? screen) { }

    public void HideAll() => Show(null);

    protected void Complete() => Holder?.Complete();
}
