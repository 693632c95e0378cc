using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Core;

/// <summary>Does one thing, <see cref="Press"/>, whenever its button (by default the one on its object) is clicked.</summary>
public abstract class ButtonPress : Component
{
    [Setting] public Button? button;

    private readonly Action _press;

    protected ButtonPress() => _press = Press;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(_press);
    }

    public abstract void Press();

    protected override void OnDestroy() => button?.onClick.RemoveListener(_press);
}
