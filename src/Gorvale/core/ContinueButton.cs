using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Core;

/// <summary>The level's "next level" button.</summary>
public sealed class ContinueButton : Component
{
    public Button? button;
    public LevelManager? levelManager;

    private readonly Action _press;

    public ContinueButton() { _press = Press; }

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(_press);
    }

    public void Press()
    {
        levelManager ??= GameContext.Of(World).Level;
        levelManager?.GoToNextLevel();
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(_press);
}
