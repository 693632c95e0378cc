using Gorvale.Core;

namespace Gorvale.Core;

/// <summary>The level HUD; the level manager binds it once the UI scene has loaded.</summary>
public interface ILevelUI
{
    void Bind(LevelManager levelManager);
}
