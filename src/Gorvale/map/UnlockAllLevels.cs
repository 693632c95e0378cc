using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Map;

/// <summary>
/// A development aid: unlocks every level of the catalogue without saving. Only a debug build keeps it;
/// in a release build the button hides itself and does nothing.
/// </summary>
public sealed class UnlockAllLevels : ButtonHandler
{
    public static bool Available =>
#if DEBUG
        true;
#else
        false;
#endif

    protected override void Awake()
    {
        if (!Available) GameObject.SetActive(false);
    }

    public override void Click()
    {
        if (!Available) return;
        var levels = GameContext.Of(World).Game?.levels;
        if (levels == null) return;
        foreach (var level in levels) level.locked = false;
        Log.Info("UnlockAllLevels: every level is unlocked (not saved).");
    }
}
