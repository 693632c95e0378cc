/*
 * Damages one content file at a time, starts the real game on it and expects a single error line
 * and exit code 1. Each entry of the damage table gives the file, the text to replace and the
 * start of the expected message. Content builds a folder for an entry, the test writes the damage,
 * runs the game and puts the text back, and FaultRounds counts the outcomes and judges them at the
 * end.
 */
using Gorvale.Tests.Desktop;
using Xunit.Abstractions;

namespace Gorvale.Tests.Faults;

/// <summary>Content files damaged where the game reads them first: one line naming the file and the field, exit 1.</summary>
[Collection(FaultSuite.Name)]
public sealed class ContentFaultTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _dir = GameProcess.TempDir();

    public ContentFaultTests(ITestOutputHelper output) { _out = output; }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // file, text in it, its replacement, the start of the one error line
    private static readonly (string file, string good, string bad, string line)[] Damages =
    {
        ("layers.json", "[\"Vermin\", \"Vermin\"]", "[\"Vermin\", \"Vermim\"]", "layers.json: \"ignore\"[1] names the unknown layer \"Vermim\""),
        ("layers.json", "\"Vermin\": 10", "\"Vermin\": 1e400", "layers.json: \"layers\".\"Vermin\" is 1e400, not a layer number from 0 to 31"),
        ("layers.json", "\"ignore\"", "\"ignores\"", "layers.json: unknown field \"ignores\""),
        ("layers.json", "{", "{{", "layers.json: "),
        ("templates/rigs/level.json", "\"sprite\": \"world/backdrop\"", "\"sprite\": \"world/backdrp\"", "templates/rigs/level.json: Art Backdrop: SpriteRenderer: sprite: no picture \"world/backdrp\""),
        ("templates/rigs/level.json", "\"orthographicSize\": 4.8", "\"orthographicSize\": 0", "templates/rigs/level.json: CameraController/Main Camera: Camera: orthographicSize: 0 is not a size"),
        ("templates/fx/trajectory_dot.json", "\"sortingLayer\": \"Effects\"", "\"sortingLayr\": \"Effects\"", "Start of "),
    };

    /// <summary>The shipped content with scenes, templates and layers.json copied (one is damaged); the rest linked.</summary>
    private string Content(int round)
    {
        var content = Path.Combine(_dir, "content" + round);
        Directory.CreateDirectory(content);
        foreach (var entry in Directory.EnumerateFileSystemEntries(Gorvale.Tests.Core.GameHarness.ContentFolder))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(content, name);
            // What gets damaged must be a real copy, since writing through a link would change the
            // shipped file.
            if (name is "scenes" or "templates") CopyTree(entry, target);
            else if (name == "layers.json") File.Copy(entry, target);
            else if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.CreateSymbolicLink(target, entry);
        }
        return content;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    [Fact]
    public void A_damaged_layer_table_sprite_camera_or_dot_template_ends_the_run_with_one_line_and_exit_1()
    {
        var faults = new FaultRounds("damaged layers.json, sprite name, camera size, dot template");
        // One round per damage unless GORVALE_FAULT_ROUNDS asks for another number.
        int rounds = FaultRounds.Count(Damages.Length);
        for (int r = 0; r < rounds; r++)
        {
            var (file, good, bad, line) = Damages[r % Damages.Length];
            // Rounds past the table reuse the folders already built: with 7 damages, round 9 takes
            // entry 2 and "content2". This works because the finally block restores the file after
            // each run.
            string content = r < Damages.Length ? Content(r) : Path.Combine(_dir, "content" + (r % Damages.Length));
            string path = Path.Combine(content, file), original = File.ReadAllText(path);
            // Stops the test when the content no longer holds the text, as the replacement would
            // then damage nothing.
            Assert.Contains(good, original);
            // Replace changes every occurrence, so the "{" entry doubles all opening braces in
            // layers.json.
            File.WriteAllText(path, original.Replace(good, bad));
            faults.Runs++;
            try
            {
                var (exit, _, err) = GameProcess.Run(new Dictionary<string, string> { ["GORVALE_CONTENT_DIR"] = content },
                    "--headless", "--scene", "Level 1", "--data-dir", Path.Combine(_dir, "data" + r), "--seconds", "3");
                // Stack trace lines count as errors too, so a message followed by a trace makes
                // more than one and is not clear.
                var errors = err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("[error]") || l.TrimStart().StartsWith("at ")).ToList();
                // Exit codes 0 and 2 are no crash, yet they are not clear either, and AssertSound
                // asks for as many clear errors as runs.
                if (exit is not (0 or 1 or 2)) faults.Crashes++;
                // The file name is checked apart from the start of the line because an entry such
                // as "Start of " does not contain it.
                bool clear = exit == 1 && errors.Count == 1 && errors[0].Trim().StartsWith("[error] " + line, StringComparison.Ordinal) && errors[0].Contains(Path.GetFileName(file));
                if (clear) faults.Clear++;
                else _out.WriteLine(bad + ": exit " + exit + "\n" + err);
            }
            catch (TimeoutException) { faults.Hangs++; }
            finally { File.WriteAllText(path, original); }
        }
        faults.Report(_out);
        faults.AssertSound();
    }
}
