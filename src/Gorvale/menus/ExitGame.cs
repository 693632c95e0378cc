using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.UI;

namespace Gorvale.Menus;

/// <summary>A quit button usable anywhere: the game quits once its saves in flight have finished.</summary>
public sealed class ExitGame : ButtonHandler
{
    public override void Click() => QuitGame();

    public void QuitGame() => GameContext.Of(World).Game?.ExitGame();
}
