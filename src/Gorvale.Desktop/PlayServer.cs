using System.Text.Json;
using Gorvale.Audio;

namespace Gorvale.Desktop;

/// <summary>
/// The solver's worker: plays one headless run per line of standard input (the line is the run's options
/// as a JSON list of strings) and answers each with one marker line on standard output. Every run builds
/// its own session and world, so a play starts from a fresh game as a replay of its script does; only the
/// process (and the JIT's work, which is most of a short play's cost) is reused.
/// </summary>
public static class PlayServer
{
    public const string DoneMarker = "@gorvale-play-done ";

    // The clips are the same for every run of a worker; reading them again is most of a run's start.
    private static SoundGeneration? _sounds;

    public static int Run()
    {
        var answers = Console.Out;
        // Whatever a run prints must not be mistaken for an answer.
        Console.SetOut(TextWriter.Null);
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            if (line.Length == 0) continue;
            int code;
            try
            {
                code = Play(JsonSerializer.Deserialize<string[]>(line) ?? Array.Empty<string>());
            }
            catch (Exception e)
            {
                // A throw may leave process-wide state half made: answer, then end, and the solver starts a new worker.
                Console.Error.WriteLine("[error] The play failed: " + e);
                answers.WriteLine(DoneMarker + 70);
                answers.Flush();
                return 70;
            }
            answers.WriteLine(DoneMarker + code);
            answers.Flush();
        }
        return 0;
    }

    private static int Play(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null || !options.Headless || options.Solve != null || options.SolveServe || options.RecordHints != null)
        {
            Console.Error.WriteLine("[error] " + (error ?? "A served play must be one headless run."));
            return 2;
        }
        using var session = GameSession.Create(options, out int exitCode);
        if (session == null) return exitCode;
        int code = HeadlessRunner.Run(session, compactAfterStartUp: false, _sounds);
        _sounds = session.Sounds;
        return code;
    }
}
