using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Gorvale.Engine.Diagnostics;

namespace Gorvale.Desktop;

/// <summary>
/// What a player can send us when the game dies: an unhandled exception writes
/// <c>crashes/crash-TIME.txt</c> in the data folder (the exception, the version, the system and the
/// log's last lines), a window says where it is, and the process exits with <see cref="ExitCode"/>.
/// The next start mentions the newest report once.
/// </summary>
internal static class CrashReport
{
    public const int ExitCode = 3;
    public const string FolderName = "crashes";
    private const string MentionedFile = "mentioned.txt";
    private const int KeptLines = 60;

    private static readonly object Gate = new();
    private static readonly Queue<string> Recent = new();
    private static string? _dataDir;
    private static bool _dialog;
    private static int _handled;

    /// <summary>GORVALE_FORCE_CRASH=1 makes the first frame throw, to try the path (not for players).</summary>
    public static bool Forced { get; } = Environment.GetEnvironmentVariable("GORVALE_FORCE_CRASH") == "1";

    public static string Folder(string dataDir) => Path.Combine(dataDir, FolderName);

    /// <param name="dialog">whether somebody is at the screen to read a message box</param>
    public static void Install(string dataDir, bool dialog)
    {
        _dataDir = dataDir;
        _dialog = dialog;
        Log.AddSink(Remember);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Handle(ex);
        };
    }

    private static void Remember(LogLevel level, string message)
    {
        string line = DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + level + "] " + message;
        lock (Gate)
        {
            Recent.Enqueue(line);
            while (Recent.Count > KeptLines) Recent.Dequeue();
        }
    }

    /// <summary>Writes the report, tells the player, and gives the exit code. Only the first crash of a process is reported.</summary>
    public static int Handle(Exception e)
    {
        if (Interlocked.Exchange(ref _handled, 1) == 1) return ExitCode;
        string? file = null;
        try { file = Write(e); }
        catch (Exception writeFailure) when (writeFailure is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("[error] The crash report cannot be written: " + writeFailure.Message);
        }
        Console.Error.WriteLine("[error] Gorvale crashed: " + e);
        if (file != null) Console.Error.WriteLine("[error] Crash report written to " + file);
        if (_dialog)
        {
            string where = file != null
                ? "A report was saved in the folder\n" + Path.GetDirectoryName(file) + "\n\nas " + Path.GetFileName(file) + ". Please send it to us with a few words about what you were doing."
                : "The report could not be saved: " + e.Message;
            try
            {
                if (!Sdl.ShowError("Gorvale has stopped", "Sorry, Gorvale ran into a problem it cannot recover from.\n\n" + where, out var reason))
                    Console.Error.WriteLine("[warning] No message box: " + reason);
            }
            catch (Exception boxFailure) when (boxFailure is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
            {
                Console.Error.WriteLine("[warning] No message box: " + boxFailure.Message);
            }
        }
        return ExitCode;
    }

    private static string Write(Exception e)
    {
        var dataDir = _dataDir ?? throw new IOException("no data folder");
        var now = DateTime.UtcNow;
        var text = new StringBuilder();
        text.AppendLine("Gorvale crash report");
        text.AppendLine("time:    " + now.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture));
        text.AppendLine("version: " + Gorvale.Menus.AppVersion.Text);
        text.AppendLine("system:  " + RuntimeInformation.OSDescription + " (" + RuntimeInformation.RuntimeIdentifier + ", " + RuntimeInformation.ProcessArchitecture + ")");
        text.AppendLine(".NET:    " + RuntimeInformation.FrameworkDescription);
        text.AppendLine("command: " + string.Join(' ', Environment.GetCommandLineArgs().Skip(1)));
        text.AppendLine();
        text.AppendLine("exception:");
        text.AppendLine(e.ToString());
        text.AppendLine();
        text.AppendLine("the log's last lines:");
        lock (Gate) foreach (var line in Recent) text.AppendLine(line);

        var folder = Folder(dataDir);
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "crash-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt");
        for (int n = 2; File.Exists(file); n++)
            file = Path.Combine(folder, "crash-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n + ".txt");
        File.WriteAllText(file, text.ToString());
        return file;
    }

    /// <summary>
    /// The newest report not mentioned yet, marked as mentioned now, so a start names it once; null when
    /// there is none.
    /// </summary>
    public static string? TakeUnmentioned(string dataDir)
    {
        var folder = Folder(dataDir);
        try
        {
            if (!Directory.Exists(folder)) return null;
            var newest = Directory.GetFiles(folder, "crash-*.txt").Select(Path.GetFileName).Max(StringComparer.Ordinal);
            if (newest == null) return null;
            var marker = Path.Combine(folder, MentionedFile);
            if (File.Exists(marker) && string.CompareOrdinal(File.ReadAllText(marker).Trim(), newest) >= 0) return null;
            File.WriteAllText(marker, newest + "\n");
            return Path.Combine(folder, newest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The crash reports in " + folder + " cannot be read: " + e.Message);
            return null;
        }
    }
}
