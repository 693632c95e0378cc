using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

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
        if (screen != null) FillIn(screen);
        screen?.SetActive(true);
        marker?.SetActive(screen != null);
        OnShown(screen);
    }

    /// <summary>A screen was shown (null: all hidden).</summary>
    protected virtual void OnShown(GameObject? screen) { }

    public void HideAll() => Show(null);

    private readonly Dictionary<Text, string> _written = new();
    private readonly List<Text> _texts = new();

    /// <summary>
    /// Says what this level really holds: a screen's text may name the level's poops with
    /// <see cref="TutorialText"/>'s words, filled in as the screen shows, from the text as written.
    /// </summary>
    private void FillIn(GameObject screen)
    {
        _texts.Clear();
        screen.GetComponentsInChildren(_texts, includeInactive: true);
        int poops = GameContext.Of(World).PoopManager?.GetSpawnedPoops().Count ?? 0;
        foreach (var text in _texts)
        {
            if (!_written.TryGetValue(text, out var written))
            {
                written = text.text;
                if (!TutorialText.HasWords(written)) continue;
                _written[text] = written;
            }
            text.text = TutorialText.Fill(written, poops, GameContext.Of(World).PoopKinds);
        }
    }

    protected void Complete() => Holder?.Complete();
}
