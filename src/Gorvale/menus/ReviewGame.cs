using Gorvale.Engine.UI;

namespace Gorvale.Menus;

/// <summary>Opens the game's review page in the browser: on the desktop a store's own link scheme means nothing.</summary>
public sealed class ReviewGame : ButtonHandler
{
    public override void Click() => Review();

    public void Review() => Links.Open(World, Links.ReviewPage);
}
