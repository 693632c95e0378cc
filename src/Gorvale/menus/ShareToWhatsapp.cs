using Gorvale.Engine.UI;

namespace Gorvale.Menus;

/// <summary>Opens the messaging service's share page with a one-line pitch of the game and its address.</summary>
public sealed class ShareToWhatsapp : ButtonHandler
{
    public override void Click() => Share();

    public void Share() => Links.Open(World, Links.ShareAddress(Links.GamePage));
}
