using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Saves;

/// <summary>Signs out of the game services from the button on this object.</summary>
public sealed class PlayServiceSignOut : ButtonHandler
{
    public override void Click()
    {
        GameContext.Of(World).ProfileManager?.SignOutOfPlayService();
    }
}
