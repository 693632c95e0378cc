using System.Text;

namespace Gorvale.Engine.Diagnostics;

public enum LogLevel { Information, Warning, Error }

/// <summary>
/// The one logger of the game: plain lines to the console, a file in the data folder, and any
/// extra sinks (the run report collects warnings and errors). Diagnostic only, never shown to players.
/// A sink hears the lines written on the flow of execution that added it (and on the tasks that flow
/// starts afterwards), so worlds run side by side in one process each hear only their own.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<Action<LogLevel, string>[]?> Sinks = new();
    private static StreamWriter? _file;

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    /// <summary>Whether lines also go to standard output/error.</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Information, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        lock (Gate)
        {
            string line = level switch
            {
                LogLevel.Warning => "[warning] " + message,
                LogLevel.Error => "[error] " + message,
                _ => "[info] " + message,
            };
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            _file?.WriteLine(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ") + " " + line);
            var sinks = Sinks.Value;
            if (sinks != null) for (int i = 0; i < sinks.Length; i++) sinks[i](level, message);
        }
    }

    public static void AddSink(Action<LogLevel, string> sink) => Sinks.Value = [.. Sinks.Value ?? [], sink];

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        var sinks = Sinks.Value;
        if (sinks == null) return;
        int i = Array.IndexOf(sinks, sink);
        if (i >= 0) Sinks.Value = [.. sinks[..i], .. sinks[(i + 1)..]];
    }

    /// <summary>Appends to <paramref name="path"/>; failures to open it are reported once and logging goes on without a file.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine("[error] Could not open the log file " + path + ": " + e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }
}
