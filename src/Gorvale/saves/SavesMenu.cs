/*
 * Ties the back button to hiding the settings panel, for as long as this component is enabled.
 */
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Gorvale.Engine.Content;

namespace Gorvale.Saves;

/// <summary>The saves panel's back button closes the panel.</summary>
public sealed class SavesMenu : Component
{
    [Setting] public Button? backButton { get; set; }
    [Setting] public GameObject? settingsPanel { get; set; }

    private Action? _close;

    protected override void OnEnable()
    {
        // Kept in a field so OnDisable removes the same delegate instance that was added here.
        _close ??= Close;
        backButton?.onClick.AddListener(_close);
    }

    protected override void OnDisable() => backButton?.onClick.RemoveListener(_close!);

    public void Close() => settingsPanel?.SetActive(false);
}
