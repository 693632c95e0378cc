/*
 * Hands the level's scene name, the difficulty and the comment held by the level UI to analytics
 * on a click, then closes that UI's beta panel.
 */
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.UI;
using Gorvale.Services;

namespace Gorvale.Menus;

/// <summary>Sends the player's rating of the level (only a beta build's analytics keep it) and closes the rating panel.</summary>
public sealed class BetaLevelFeedbackButton : ButtonHandler
{
    public IAnalytics? analytics;
    public LevelUI? levelUI;

    protected override void Start()
    {
        // Both lookups are kept for the click. An interface of another type leaves levelUI null.
        analytics = GameContext.Of(World).Analytics;
        levelUI = GameContext.Of(World).LevelScope.Interface as LevelUI;
    }

    protected override void OnDisable()
    {
        Log.Info("Disabling Panel");
        base.OnDisable();
    }

    public override void Click() => Action();

    private void Action()
    {
        // Anything missing is sent as an empty text or 0, so the rating call is made even without
        // a current level.
        var level = GameContext.Of(World).Game?.currentLevel;
        (analytics ?? GameContext.Of(World).Analytics)._AEBLevelRating(level?.levelSceneName ?? "",
            levelUI?.betaLevelDifficulty ?? 0, levelUI?.betaLevelDifficultyComment ?? "");
        levelUI?.CloseBetaPanel();
    }
}
