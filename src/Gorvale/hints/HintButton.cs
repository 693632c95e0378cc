/*
 * Turns a click into a hint request and keeps the level interface in step with the overlay. The
 * click starts Ask, which waits for the end of the frame and calls ShowHint on the hint manager;
 * OnShow, run by the manager's onShow event, swaps this button for the close button and counts the
 * hint.
 */
using System.Collections;
using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Hints;

/// <summary>The level interface's button that asks for the hint.</summary>
public sealed class HintButton : Component
{
    public HintManager? hintManager;
    public Button? button;
    [Setting] public GameObject? hintCloseButton;
    [Setting] public GameObject? unlockIcon;
    /// <summary>The level interface's suggestion to use a hint; asking answers it.</summary>
    [Setting] public GameObject? reminder;

    /// <summary>
    /// Kept in fields so that OnDestroy removes the same delegates that were added.
    /// </summary>
    private readonly Action _click;
    private readonly Action _onShow;
    /// <summary>
    /// True from a click until the end of that frame; further clicks meanwhile start no second Ask.
    /// </summary>
    private bool _asking;

    public HintButton()
    {
        _click = () => { if (!_asking) StartCoroutine(Ask()); };
        _onShow = OnShow;
    }

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(_click);
    }

    protected override void Start()
    {
        // The level scene is loaded before its interface, so its hint manager has registered.
        hintManager ??= GameContext.Of(World).LevelScope.Hints;
        if (hintManager != null) hintManager.onShow += _onShow;
    }

    private IEnumerator Ask()
    {
        _asking = true;
        yield return Wait.EndOfFrame;
        _asking = false;
        hintManager ??= GameContext.Of(World).LevelScope.Hints;
        if (hintManager == null) yield break;
        hintManager.ShowHint();
        if (button != null)
        {
            button.GameObject.SetActive(false);
            button.interactable = true;
        }
    }

    /// <summary>
    /// Hangs on the manager's event rather than on the click, so a showing started elsewhere is
    /// counted too.
    /// </summary>
    private void OnShow()
    {
        GameObject.SetActive(false);
        hintCloseButton?.SetActive(true);
        var game = GameContext.Of(World).Game;
        if (game != null) game.levelHintCount++;
        unlockIcon?.SetActive(false);
        reminder?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        button?.onClick.RemoveListener(_click);
        if (hintManager != null) hintManager.onShow -= _onShow;
    }
}
