/*
 * Turns the program's argument array into one object of typed options, or into null and a sentence
 * saying what is wrong. Parse walks the array once, filling the properties as it goes and leaving
 * at the first bad option through Fail; checks on options that exclude each other follow the loop.
 * The setters are private, so nothing outside the class changes a value once Parse has returned.
 * GameSession reads the result to choose the first scene, to decide whether a player is at the
 * screen and to know when to stop. A new option needs a property, a case in Parse and a line in
 * Usage, since none of the three is derived from another.
 */
using System.Globalization;

namespace Gorvale.Desktop;

/// <summary>The game's command line. <see cref="Parse"/> returns null and an error text for anything it does not understand.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// One of the options that make GameSession.IsAttended false. It also silences the sounds begun
    /// at start-up, has prompts answered automatically and lets the loop wait for the disk queue
    /// between frames.
    /// </summary>
    public bool Headless { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// GameSession hands this on as it is; when null, the cloud folder comes from the environment
    /// variable, or else lies inside the data folder.
    /// </summary>
    public string? CloudDir { get; private set; }
    /// <summary>
    /// Null unless given. GameSession then takes the replay's level, next the workshop file's
    /// scene, next the menu scene, and the sandbox scene if the content has no menu.
    /// </summary>
    public string? Scene { get; private set; }
    /// <summary>A workshop level file to play (instead of --scene).</summary>
    public string? Level { get; private set; }
    public string? Script { get; private set; }
    /// <summary>
    /// Null means no bound. Otherwise the session stops once its clock's frame count reaches this
    /// number, and the run counts as unattended.
    /// </summary>
    public long? Frames { get; private set; }
    /// <summary>
    /// Measured on the unscaled clock, which keeps running while the game is paused, so a paused
    /// run still reaches its bound.
    /// </summary>
    public double? Seconds { get; private set; }
    /// <summary>
    /// The session stops only when the level has ended and the run report has no pending work left,
    /// so what follows the ending can still finish.
    /// </summary>
    public bool UntilLevelEnd { get; private set; }
    /// <summary>
    /// Width and Height always hold a usable size, so SizeGiven is the only way to tell an explicit
    /// --size 1280x720 from these defaults. Usage repeats the numbers as text and has to change
    /// with them.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>True when --size was given; it then wins over the stored screen settings.</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>
    /// Zero when not given, the same as an explicit --seed 0; negative seeds are accepted.
    /// </summary>
    public int Seed { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// When null, GameSession.WriteReport leaves out the JSON report but still writes the script
    /// recorded by a --solve-run.
    /// </summary>
    public string? Report { get; private set; }
    /// <summary>
    /// Only a flag: Parse goes on after --help, so an unknown option later on the line still gives
    /// an error instead of the help.
    /// </summary>
    public bool Help { get; private set; }
    public string? Solve { get; private set; }
    public string? SolveRun { get; private set; }
    /// <summary>The solver's long-lived worker: headless plays read from standard input, one per line.</summary>
    public bool SolveServe { get; private set; }
    /// <summary>
    /// Between 1 and 1024 when given; null leaves the number of workers to the solver.
    /// </summary>
    public int? Jobs { get; private set; }
    public string? Solutions { get; private set; }
    public bool FiguresOnly { get; private set; }
    public bool Quick { get; private set; }
    /// <summary>A level name, or "all": record that level's hint paths from its stored winning play.</summary>
    public string? RecordHints { get; private set; }
    /// <summary>A solved level's name, or "all": measure a hand's and a naive player's figures from its stored plays.</summary>
    public string? Measure { get; private set; }
    /// <summary>Write the solutions table again from its figures (after two branches' figures were merged).</summary>
    public bool SolutionsTable { get; private set; }
    /// <summary>A replay file to play back, saying whether it reproduces the result it records.</summary>
    public string? Replay { get; private set; }
    /// <summary>Check each new best by playing it back before it is entered, in a headless or scripted run too (the window always does).</summary>
    public bool CheckScores { get; private set; }

    /// <summary>
    /// In a raw string the indentation of the closing quotes is cut from each line, so the text
    /// keeps only the spaces beyond that column. Moving the closing quotes shifts the whole help
    /// text.
    /// </summary>
    public const string Usage = """
        Usage: Gorvale.Desktop [options]
          --headless             run the game loop without a window or sound, as fast as possible
          --data-dir DIR         folder for saves, settings, cache and log
          --cloud-dir DIR        folder that stands for the cloud (saved games, achievements)
          --scene NAME           start in this scene instead of the main menu (e.g. "Level 1")
          --level FILE           play a workshop level file (with --replay: the level the replay was played on)
          --script FILE          feed timed input from a JSON list of events
          --frames N             stop after N frames
          --seconds S            stop after S seconds of running time (pauses included)
          --until-level-end      stop when the level ends (or at the --seconds bound)
          --size WxH             window size, and the virtual screen of a headless run (default 1280x720)
          --seed N               seed the looks (skins, outfits, particles, sounds); play never depends on it
          --screenshot FILE      write the last drawn frame as PNG
          --report FILE          write a JSON report at exit
          --replay FILE          play a replay (a level's recorded play) and say whether it reproduces its recorded
                                 result: exit 0 when it does, 1 when it does not or cannot be played
          --check-scores         before a new best is entered, play it back from a fresh game and enter it only if
                                 it earns the same again (a window with a player at it always does; a headless,
                                 scripted or timed run only when given this)
          --solve NAME           search the level for a winning and a three-star play, write them as scripts
                                 to content/solutions/NAME.json and report its difficulty figures
          --solve FILE           prove a workshop level file: search it, set its star marks, write its proof
                                 (plays, marks, figures, hint) beside it as NAME.proof.json
          --jobs N               worker processes of --solve (default: one per core)
          --solutions DIR        folder --solve writes to (default: content/solutions)
          --figures-only         with --solve: measure the grid and the widest window only, write nothing
          --quick                with --solve: search the best play among single pulls and near them only
          --solve-run FILE       (used by --solve) play the plan in FILE headless; write the played
                                 script to the plan's script path and the outcome to --report
          --solve-serve          (used by --solve) play one headless run per line of standard input, each
                                 line the JSON list of that run's options, each from a fresh game
          --measure LEVEL        measure how a solved level's stored plays hold up in an unsteady hand and how
                                 often a naive player wins, into the solutions table; "all" does every level
          --solutions-table      write content/solutions/README.md again from figures.json
          --record-hints LEVEL   play LEVEL's stored winning play (content/solutions) headless and write its
                                 flights to content/hints/LEVEL.json; "all" does every level; --script
                                 gives another play for one level
          --record-hints FILE    record a workshop level file's hint into its proof, from the proof's winning play
          --help                 show this text
        """;

    /// <summary>
    /// Exactly one of the result and the error is null. Options may come in any order, and when one
    /// is repeated its last value wins. Files, folders and level names are not looked up here, so a
    /// well-formed line can still fail when the session is created.
    /// </summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the argument after the current option and moves the loop's own index onto it,
            // so the loop does not read the value as an option. In "--seed 7 --quick" it returns
            // "7" and the next pass sees "--quick". At the end of the array it returns null and
            // leaves the index alone. The value is taken as it stands, even if it starts with
            // dashes.
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": cl.Headless = true; break;
                case "--until-level-end": cl.UntilLevelEnd = true; break;
                case "--figures-only": cl.FiguresOnly = true; break;
                case "--quick": cl.Quick = true; break;
                case "--solve-serve": cl.SolveServe = true; break;
                case "--solutions-table": cl.SolutionsTable = true; break;
                case "--check-scores": cl.CheckScores = true; break;
                case "--help" or "-h": cl.Help = true; break;
                // For a folder or file option only a missing value, null from Next, is an error.
                case "--data-dir": cl.DataDir = Next(); if (cl.DataDir == null) return Fail(a, "needs a folder", out error); break;
                case "--cloud-dir": cl.CloudDir = Next(); if (cl.CloudDir == null) return Fail(a, "needs a folder", out error); break;
                // Options that name a scene or level also refuse a blank value, so code that tests
                // these properties for null never meets one made only of spaces.
                case "--scene": cl.Scene = Next(); if (string.IsNullOrWhiteSpace(cl.Scene)) return Fail(a, "needs a scene name", out error); break;
                case "--level": cl.Level = Next(); if (string.IsNullOrWhiteSpace(cl.Level)) return Fail(a, "needs a level file", out error); break;
                case "--script": cl.Script = Next(); if (cl.Script == null) return Fail(a, "needs a file", out error); break;
                case "--screenshot": cl.Screenshot = Next(); if (cl.Screenshot == null) return Fail(a, "needs a file", out error); break;
                case "--record-hints": cl.RecordHints = Next(); if (string.IsNullOrWhiteSpace(cl.RecordHints)) return Fail(a, "needs a level name or \"all\"", out error); break;
                case "--replay": cl.Replay = Next(); if (cl.Replay == null) return Fail(a, "needs a file", out error); break;
                case "--measure": cl.Measure = Next(); if (string.IsNullOrWhiteSpace(cl.Measure)) return Fail(a, "needs a level name or \"all\"", out error); break;
                case "--report": cl.Report = Next(); if (cl.Report == null) return Fail(a, "needs a file", out error); break;
                case "--solve": cl.Solve = Next(); if (string.IsNullOrWhiteSpace(cl.Solve)) return Fail(a, "needs a level's scene name", out error); break;
                case "--solve-run": cl.SolveRun = Next(); if (cl.SolveRun == null) return Fail(a, "needs a file", out error); break;
                case "--solutions": cl.Solutions = Next(); if (cl.Solutions == null) return Fail(a, "needs a folder", out error); break;
                case "--jobs":
                    // NumberStyles.None admits digits only: "+4", "-4" and " 4" all fail. A
                    // missing value reaches TryParse as null, which also fails, so one test covers
                    // absent, malformed and out-of-range input.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int j) || j <= 0 || j > 1024) return Fail(a, "needs a positive whole number", out error);
                    cl.Jobs = j; break;
                case "--frames":
                    if (!long.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out long f) || f <= 0) return Fail(a, "needs a positive whole number", out error);
                    cl.Frames = f; break;
                case "--seconds":
                    // Float style with the invariant culture reads "2.5" and "1e3" alike on every
                    // system. The finite test is needed as well as the sign test, because NaN is
                    // not <= 0 and would otherwise pass.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s <= 0) return Fail(a, "needs a positive number", out error);
                    cl.Seconds = s; break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) return Fail(a, "needs a whole number", out error);
                    cl.Seed = seed; break;
                case "--size":
                    var size = Next();
                    // A missing value gives null parts and "1280" gives one part; both fail the
                    // two-part pattern below before any number is read. "1280x720" and "1280X720"
                    // both give 1280 and 720.
                    var parts = size?.Split('x', 'X');
                    // Both limits are inclusive, so 160x120 and 16384x16384 are accepted. The
                    // three properties are set only after the whole test has passed.
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 160 || h < 120 || w > 16384 || h > 16384)
                        return Fail(a, "needs WIDTHxHEIGHT, e.g. 1280x720", out error);
                    cl.Width = w; cl.Height = h; cl.SizeGiven = true; break;
                // Arguments without an option in front end up here too, so a bare file name is
                // refused just like a misspelt option.
                default:
                    error = "Unknown option '" + a + "'.";
                    return null;
            }
        }
        // Conflicts are checked after the loop so that the order of the options does not matter.
        // If several apply, the first check that matches supplies the message.
        if (cl.Solve != null && (cl.Script != null || cl.SolveRun != null)) { error = "--solve plays its own input; it takes no --script or --solve-run."; return null; }
        if (cl.Replay != null && (cl.Script != null || cl.SolveRun != null || cl.Solve != null)) { error = "--replay plays the input it records; it takes no --script, --solve or --solve-run."; return null; }
        // Only --scene is excluded: --level together with --replay is allowed, because the level
        // file then supplies the level the replay was played on.
        if (cl.Level != null && cl.Scene != null) { error = "--level plays the file's level; it takes no --scene."; return null; }
        // A --solve-run starts from an empty script that its driver fills while playing, and
        // GameSession holds one script player per run, so a given script would have no place.
        if (cl.SolveRun != null && cl.Script != null) { error = "--solve-run records its own script; it takes no --script."; return null; }
        return cl;
    }

    /// <summary>
    /// Returns null typed as the result so that a case can report and leave in a single return
    /// statement. The flag and reason become one sentence: "--jobs" with "needs a positive whole
    /// number" gives "--jobs needs a positive whole number."
    /// </summary>
    private static CommandLine? Fail(string flag, string why, out string error)
    {
        error = flag + " " + why + ".";
        return null;
    }
}
