using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Saves;

namespace Gorvale.Desktop;

/// <summary>
/// The --replay command: a recorded play is played back from a fresh game and holds only if it earns again
/// exactly what it says it earned. A file that is not a play, or a play of a level whose content has
/// changed since, is refused before anything is played.
/// </summary>
public static class ReplayCommand
{
    /// <summary>Running seconds a replay may take to reach its level's end.</summary>
    public const double DefaultSeconds = 600.0;

    /// <summary>The play in <paramref name="file"/>, checked against today's content; null after one error line.</summary>
    public static PlayRecording? Open(string file, ContentLibrary content)
    {
        var play = ReplayShelf.Read(file, out string? why);
        if (play == null)
        {
            Console.Error.WriteLine("[error] " + file + " is not a replay this game can play: " + why);
            return null;
        }
        if (!content.SceneExists(play.Level))
        {
            Console.Error.WriteLine("[error] " + file + " is a play of \"" + play.Level + "\", which this game does not have.");
            return null;
        }
        string now = LevelFingerprint.Of(content, play.Level);
        if (now != play.LevelHash)
        {
            Console.Error.WriteLine("[error] " + file + " was played on another version of " + play.Level + " (its content has changed since), so it cannot show that play.");
            return null;
        }
        return play;
    }

    /// <summary>Exit status of a --replay run: 0 when the play earned again what it records, else 1 with one line saying what differs.</summary>
    public static int Verdict(GameSession session)
    {
        var play = session.Replay!;
        var watch = GameContext.Of(session.World).Replays.LastWatch;
        if (watch is not { } w || w.Watched != play)
        {
            Console.Error.WriteLine("[error] The replay of " + play.Level + " did not come to the level's end.");
            return 1;
        }
        string? differs = play.Differs(w.Replayed.Points, w.Replayed.Stars, w.Replayed.Victory);
        if (differs != null)
        {
            Console.Error.WriteLine("[error] The replay of " + play.Level + " does not reproduce its recorded result: " + differs + ".");
            return 1;
        }
        Console.Out.WriteLine("The replay of " + play.Level + " reproduces its result: " + play.Points + " points, " + play.Stars + " star" + (play.Stars == 1 ? "" : "s") + (play.Victory ? ", won." : ", lost."));
        return 0;
    }
}
