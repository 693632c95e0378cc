using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Gorvale.Engine.Content;

namespace Gorvale.Saves;

/// <summary>Hides the delete-saves confirmation from the button on this object.</summary>
public sealed class CloseSaveDeletePanel : ButtonHandler
{
    [Setting] public GameObject? deleteSavesPanel { get; set; }

    public override void Click() => deleteSavesPanel?.SetActive(false);
}
