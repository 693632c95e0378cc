using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Gorvale.Services;

namespace Gorvale.Saves;

/// <summary>Opens the achievements screen from the button on this object.</summary>
public sealed class PlayServiceAchievement : Component
{
    private Button? _button;
    private Action? _click;

    protected override void OnEnable()
    {
        _click ??= Click;
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(_click);
    }

    protected override void OnDisable()
    {
        _button?.onClick.RemoveListener(_click!);
        _button = null;
    }

    public void Click() => PlatformService.instance?.OpenAchievements();
}
