using Gorvale.Context;
using Gorvale.Core;

namespace Gorvale.Map;

/// <summary>A button that opens the level map.</summary>
public sealed class LevelSelectButton : ButtonPress
{
    public override void Press() => GameContext.Of(World).Game?.GoToLevelSelection();
}
