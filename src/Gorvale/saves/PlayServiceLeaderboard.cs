using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Saves;

/// <summary>Opens the leaderboard from the button on this object.</summary>
public sealed class PlayServiceLeaderboard : ButtonHandler
{
    public override void Click() => GameContext.Of(World).Manager<PlatformService>()?.OpenLeaderBoard();
}
