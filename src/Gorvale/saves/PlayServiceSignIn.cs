using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Saves;

/// <summary>Signs in from the button on this object, letting the services ask again, and loads the cloud copy.</summary>
public sealed class PlayServiceSignIn : Component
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

    public void Click()
    {
        if (ProfileManager.instance != null) ProfileManager.instance.SignIntoPlayServiceAndLoadCloudSaveData(1);
    }
}
