using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.UI;

/// <summary>Counts the clicks of a button into a text ("Clicks: 3"); used by the interface demo scene.</summary>
public sealed class ClickCounter : Component
{
    [Setting] public Button? button { get; set; }

    [Setting] public Text? label { get; set; }

    [Setting] public string prefix { get; set; } = "Clicks: ";

    public int Count { get; private set; }

    protected internal override void OnEnable() { button?.onClick.AddListener(CountClick); Show(); }

    protected internal override void OnDisable() => button?.onClick.RemoveListener(CountClick);

    private void CountClick() { Count++; Show(); }

    private void Show()
    {
        if (label == null) return;
        label.Content.Clear();
        label.Content.Append(prefix).Append(Count);
    }
}
