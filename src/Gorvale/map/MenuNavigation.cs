using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Scenes;

namespace Gorvale.Map;

/// <summary>Navigation a button can call by name.</summary>
public sealed class MenuNavigation : Component
{
    public void GoToLevelSelect() => GameContext.Of(World).Game?.GoToLevelSelection();
}
