using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Saves;

/// <summary>Opens the achievements screen from the button on this object.</summary>
public sealed class PlayServiceAchievement : ButtonHandler
{
    public override void Click() => GameContext.Of(World).Manager<PlatformService>()?.OpenAchievements();
}
