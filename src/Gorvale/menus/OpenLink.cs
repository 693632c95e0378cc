using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;
using Gorvale.Engine.UI;

namespace Gorvale.Menus;

/// <summary>Opens its web address in the player's browser (http and https only; anything else is refused and logged).</summary>
public sealed class OpenLink : ButtonHandler
{
    [Setting] public string url { get; set; } = "";

    public override void Click() => OpenUrl();

    public void OpenUrl() => Links.Open(World, url);
}
