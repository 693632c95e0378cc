using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Map;

/// <summary>A button that opens the level map.</summary>
public sealed class LevelSelectButton : Component
{
    [Setting] public Button? button;

    private readonly Action _press;

    public LevelSelectButton() { _press = Press; }

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(_press);
    }

    private void Press() => GameContext.Of(World).Game?.GoToLevelSelection();

    protected override void OnDestroy() => button?.onClick.RemoveListener(_press);
}
