/*
 * Closes the hint overlay and puts the level interface back: Close plays the press sound, hides
 * the hint through the manager, then shows the hint button and unlock icon again in place of this
 * button.
 */
using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Hints;

/// <summary>The level interface's button that closes the hint overlay.</summary>
public sealed class HintCloseButton : Component
{
    public Button? button;
    public HintManager? hintManager;
    [Setting] public GameObject? hintButton;
    [Setting] public GameObject? unlockIcon;

    private readonly Action _click;

    public HintCloseButton() { _click = Close; }

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(_click);
    }

    protected override void Start() => hintManager ??= GameContext.Of(World).LevelScope.Hints;

    public void Close()
    {
        GameContext.Of(World).Audio.PlaySFX("ButtonPress", 0f, 0f);
        // Looks again in case no manager was registered at Start; with still none, the buttons are
        // swapped back all the same.
        hintManager ??= GameContext.Of(World).LevelScope.Hints;
        hintManager?.HideHint();
        hintButton?.SetActive(true);
        GameObject.SetActive(false);
        unlockIcon?.SetActive(true);
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(_click);
}
