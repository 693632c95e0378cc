using System.Text;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Services;

/// <summary>The local services' own achievement and leaderboard screens: a parchment list over the game, closed by its button.</summary>
public static class ServicesScreen
{
    public const string SceneName = "ServicesUI";

    /// <param name="ownBeforeReplays">The player's own total holds a level's best from a save made before plays were kept: their line says so.</param>
    public static void Open(World world, ServicesScreenKind kind, LocalGameServices services, bool ownBeforeReplays = false)
    {
        Close(world);
        var canvas = UIBuild.Panel(world, SceneName, "ServicesScreen", 90, new Vector2(760, 620), out var scene);
        var panel = canvas.Transform.Find("Panel")!;
        bool achievements = kind == ServicesScreenKind.Achievements;
        UIBuild.Label(world, scene, panel, "Title", achievements ? "Achievements" : "Leaderboard", 44, new Vector2(0, -50), new Vector2(680, 60));
        if (achievements)
        {
            // Two columns: the whole catalogue in one would run off the scroll.
            var (left, right) = Halves(AchievementLines(services));
            UIBuild.Label(world, scene, panel, "List", left, 24, new Vector2(-172, -320), new Vector2(330, 440), Engine.UI.TextAlignment.UpperLeft);
            UIBuild.Label(world, scene, panel, "List2", right, 24, new Vector2(172, -320), new Vector2(330, 440), Engine.UI.TextAlignment.UpperLeft);
        }
        else UIBuild.Label(world, scene, panel, "List", LeaderboardLines(services, ownBeforeReplays), 24, new Vector2(0, -320), new Vector2(680, 440), Engine.UI.TextAlignment.UpperLeft);
        var close = UIBuild.Button(world, scene, panel, "Close", "Close", new Vector2(0, 60));
        close.onClick.AddListener(() => Close(world));
    }

    public static void Close(World world)
    {
        var scene = world.GetScene(SceneName);
        if (scene == null) return;
        // Destroying a root may change the scene's list, so the loop walks a copy.
        foreach (var root in scene.RootObjects.ToArray()) world.Destroy(root);
    }

    public static string AchievementLines(LocalGameServices services)
    {
        var sb = new StringBuilder();
        foreach (var (d, s) in services.Achievements())
        {
            // A hidden achievement keeps its name secret until it is revealed or unlocked, but
            // still takes up a line.
            if (!s.revealed && !s.unlocked && d.hidden) { sb.Append("?  Hidden achievement\n"); continue; }
            sb.Append(s.unlocked ? "*  " : "-  ").Append(d.name);
            // Only a stepped achievement still in progress shows its count, such as "(3/10)".
            if (d.steps > 0 && !s.unlocked) sb.Append("  (").Append(s.steps).Append('/').Append(d.steps).Append(')');
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The lines split into a first half (one more when odd) and the rest.</summary>
    public static (string First, string Second) Halves(string lines)
    {
        // The builder ends every line with a newline; without the trim, the split would add an
        // empty last line and shift the halves.
        var all = lines.TrimEnd('\n').Split('\n');
        // Rounds up: 5 lines give a cut of 3, so 3 go left and 2 go right.
        int cut = (all.Length + 1) / 2;
        return (string.Join('\n', all.Take(cut)), string.Join('\n', all.Skip(cut)));
    }

    /// <summary>The board, best first; the player's own line says so when its total holds bests from before replays.</summary>
    public static string LeaderboardLines(LocalGameServices services, bool ownBeforeReplays = false)
    {
        var scores = services.Scores(AchievementIds.leaderboard_leaderboard);
        if (scores.Count == 0) return services.IsAuthenticated ? "No scores yet." : "Sign in to see the leaderboard.";
        var sb = new StringBuilder();
        string own = services.DisplayName;
        for (int i = 0; i < scores.Count && i < 12; i++)
        {
            sb.Append(scores[i].rank).Append(".  ").Append(scores[i].player).Append("  ").Append(scores[i].value);
            if (ownBeforeReplays && scores[i].player == own) sb.Append("  (from before replays)");
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
