using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.UI;

namespace Gorvale.Map;

/// <summary>A button that opens the level map.</summary>
public sealed class LevelSelectButton : ButtonHandler
{
    public override void Click() => GameContext.Of(World).Game?.GoToLevelSelection();
}
