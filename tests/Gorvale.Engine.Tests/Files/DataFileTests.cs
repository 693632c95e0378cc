/*
 * Checks that the log, the settings store and atomic writes cope with full disks, leftover files
 * and paths that are not plain files. Each test works in its own temporary folder, which Dispose
 * removes. The log is static, so tests that change its settings put them back in a finally block
 * after closing the file. Several tests lean on Unix devices and commands, and some return early
 * where the device they need is missing.
 */
using System.Diagnostics;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;

namespace Gorvale.Engine.Tests.Files;

/// <summary>The log, settings and atomic writes when the disk misbehaves.</summary>
// The log file is the process's own: other tests logging meanwhile would land in these files.
[Collection(nameof(LogConsoleTests))]
public sealed class DataFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gorvale-datafiles-" + Guid.NewGuid().ToString("N"));

    public DataFileTests() { Directory.CreateDirectory(_dir); }

    /// <summary>
    /// Closes the log first, as it may still have a file open in the folder. A folder that can't be
    /// deleted does not fail the test.
    /// </summary>
    public void Dispose()
    {
        Log.CloseFile();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// There is nothing to assert: an exception from any log call, or from closing the file, fails
    /// the test by itself.
    /// </summary>
    [Fact]
    public void A_log_on_a_full_disk_loses_lines_but_never_throws()
    {
        // /dev/full answers every write with "no space left on device".
        if (!File.Exists("/dev/full")) return;
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            Log.OpenFile("/dev/full");
            for (int i = 0; i < 50; i++) Log.Info("line " + i);
            Log.Error("still alive");
        }
        finally { Log.CloseFile(); Log.ToConsole = console; }
    }

    [Fact]
    public async Task Log_lines_reach_the_file_from_its_writer_and_an_error_is_there_when_the_call_returns()
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        string path = Path.Combine(_dir, "log", "gorvale.log");
        try
        {
            Log.OpenFile(path);
            var writers = Enumerable.Range(0, 4).Select(t => Task.Run(() => { for (int i = 0; i < 100; i++) Log.Info("thread " + t + " line " + i); })).ToArray();
            await Task.WhenAll(writers);
            // Logged once all four writers are done, and looked for before CloseFile, so it is the
            // call to Error and not the closing that must have put it on disk.
            Log.Error("the last word");
            // Other tests may log at the same time: only this test's lines are looked at.
            Assert.Contains("[error] the last word", File.ReadAllText(path));
            Log.CloseFile();
            // Read only after CloseFile, which must write out whatever is still queued: 4 threads
            // of 100 lines make 400.
            var lines = File.ReadAllLines(path).Where(l => l.Contains(" line ") && l.Contains("thread ")).ToArray();
            Assert.Equal(400, lines.Length);
            for (int t = 0; t < 4; t++)
            {
                // Each thread's lines keep their order.
                var own = lines.Where(l => l.Contains("thread " + t + " ")).Select(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..])).ToList();
                Assert.Equal(Enumerable.Range(0, 100), own);
            }
        }
        finally { Log.CloseFile(); Log.ToConsole = console; }
    }

    [Fact]
    public void The_log_rotates_and_keeps_a_few_bounded_files()
    {
        var (max, kept, console) = (Log.MaxFileBytes, Log.KeptFiles, Log.ToConsole);
        // Small enough to force rotation: the 400 messages alone hold 11,490 characters, more than
        // two files of this size can take.
        Log.MaxFileBytes = 4096;
        Log.KeptFiles = 2;
        Log.ToConsole = false;
        string path = Path.Combine(_dir, "log", "gorvale.log");
        try
        {
            Log.OpenFile(path);
            for (int i = 0; i < 400; i++) Log.Info("a line that fills the log " + i);
            Log.CloseFile();
            var files = Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).OrderBy(n => n).ToArray();
            Assert.Equal(new[] { "gorvale.log", "gorvale.log.1", "gorvale.log.2" }, files);
            // The 200 bytes of slack leave room for a line that carries a file past the limit.
            Assert.All(Directory.GetFiles(Path.GetDirectoryName(path)!), f => Assert.True(new FileInfo(f).Length <= 4096 + 200));
            // The newest line is in the file without a number, so higher numbers hold older lines.
            Assert.Contains("fills the log 399", File.ReadAllText(path));
        }
        finally { Log.CloseFile(); Log.MaxFileBytes = max; Log.KeptFiles = kept; Log.ToConsole = console; }
    }

    [Fact]
    public void Start_up_removes_temporary_files_of_killed_writes_only()
    {
        string target = Path.Combine(_dir, "Slot1.json");
        AtomicFile.WriteAllText(target, "{}");
        // A dead writer's leftover, an old-style one, and one of a writer that is still running.
        using var alive = Process.Start(new ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            // The number after the file name is the writer's process id; 999999999 is above any
            // that Linux hands out, so this writer counts as dead.
            File.WriteAllText(Path.Combine(_dir, ".Slot1.json.999999999.0123456789abcdef0123456789abcdef.tmp"), "{\"half");
            File.WriteAllText(Path.Combine(_dir, ".Slot1.json.0123456789abcdef0123456789abcdef.tmp"), "{\"half");
            string live = Path.Combine(_dir, ".Slot1.json." + alive.Id + ".0123456789abcdef0123456789abcdef.tmp");
            File.WriteAllText(live, "{\"half");
            // The two removed are the dead writer's file and the one that carries no process id.
            // The live writer's file and the finished target stay.
            Assert.Equal(2, AtomicFile.CleanTemporaryFiles(_dir));
            Assert.Equal(new[] { live, target }.OrderBy(p => p), Directory.GetFiles(_dir).OrderBy(p => p));
            Assert.Equal("{}", File.ReadAllText(target));
        }
        finally { alive.Kill(); }
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("/dev/urandom")]
    [InlineData("/dev/zero")]
    [InlineData("a folder")]
    public async Task A_data_file_that_is_not_a_plain_file_is_refused_before_it_is_read(string what)
    {
        string file = Path.Combine(_dir, "settings.json");
        if (what == "a pipe") { using var mkfifo = Process.Start("mkfifo", file); mkfifo.WaitForExit(); }
        else if (what == "a folder") File.CreateSymbolicLink(file, Directory.CreateDirectory(Path.Combine(_dir, "elsewhere")).FullName);
        else if (File.Exists(what)) File.CreateSymbolicLink(file, what);
        // Nothing was made at the path when the device does not exist here, so there is nothing to
        // test. Links are not followed, so a link counts as present whatever it points to.
        if (FileKinds.Of(file, followLinks: false) == FileKind.Missing) return;
        // The link is followed to what it ends at: a device never ends, a pipe waits for a writer for ever.
        var read = Task.Run(() => Assert.Throws<NotRegularFileException>(() => RegularFile.ReadAllBytes(file)));
        Assert.True(await Finishes(read), "reading " + what + " did not return");
        var settings = Task.Run(() => new SettingsStore(file));
        Assert.True(await Finishes(settings), "the settings store did not return from " + what);
        Assert.False((await settings).HasKey("MusicVolume"));
        // Set aside, so the next save writes a plain file of the folder.
        Assert.Equal(FileKind.Missing, FileKinds.Of(file, followLinks: false));
    }

    [Fact]
    public void Settings_that_cannot_be_written_stay_in_memory()
    {
        if (!File.Exists("/dev/full")) return;
        // The parent of this path is a device and not a folder, so the file can't be created
        // there. SetFloat and Save must not throw, and the value must still be readable.
        var store = new SettingsStore("/dev/full/settings.json");
        store.SetFloat("MusicVolume", 0.25f);
        store.Save();
        Assert.Equal(0.25f, store.GetFloat("MusicVolume"));
    }

    /// <summary>
    /// Tells only whether the task ended within ten seconds. Its result or exception comes from
    /// awaiting the task itself, as is done with the settings store.
    /// </summary>
    private static async Task<bool> Finishes(Task task) => await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(10))) == task;
}
