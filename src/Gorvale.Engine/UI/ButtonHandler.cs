using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.UI;

/// <summary>Something a button on the same object does: <see cref="Click"/> runs on each click while enabled.</summary>
public abstract class ButtonHandler : Component
{
    private Button? _button;
    private Action? _click;

    protected internal override void OnEnable()
    {
        _click ??= Click;
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(_click);
    }

    protected internal override void OnDisable()
    {
        if (_click != null) _button?.onClick.RemoveListener(_click);
        _button = null;
    }

    public abstract void Click();
}
