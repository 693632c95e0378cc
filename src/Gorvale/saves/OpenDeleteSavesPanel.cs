using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Saves;

/// <summary>Shows the delete-saves confirmation from the button on this object.</summary>
public sealed class OpenDeleteSavesPanel : ButtonHandler
{
    public GameObject? deleteSavesPanel { get; set; }

    public override void Click() => deleteSavesPanel?.SetActive(true);
}
