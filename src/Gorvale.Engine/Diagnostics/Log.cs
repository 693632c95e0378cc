using System.Text;

namespace Gorvale.Engine.Diagnostics;

public enum LogLevel { Information, Warning, Error }

/// <summary>
/// The one logger of the game: plain lines to the console, a file in the data folder, and any
/// extra sinks (the run report collects warnings and errors). Diagnostic only, never shown to players.
/// Logging never throws: a full disk or a closed console only loses lines. The file is rotated when it
/// passes <see cref="MaxFileBytes"/>, keeping <see cref="KeptFiles"/> older files beside it. A sink
/// hears the lines written on the flow of execution that added it (and on the tasks that flow starts
/// afterwards), so worlds run side by side in one process each hear only their own. Lines reach the file
/// and the console through a writer thread, in order; an error line, closing the file and the process's
/// exit wait for it.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<Action<LogLevel, string>[]?> Sinks = new();
    private static StreamWriter? _file;
    private static volatile string? _path;
    private static long _fileBytes;
    // After a failed write the file is closed; it is tried again once this much real time has passed.
    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(30);
    private static DateTime _retryAt = DateTime.MaxValue;

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    /// <summary>Whether lines also go to standard output/error.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Size in bytes past which the file is rotated.</summary>
    public static long MaxFileBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>Rotated files kept as "&lt;log&gt;.1" (newest) to "&lt;log&gt;.N".</summary>
    public static int KeptFiles { get; set; } = 3;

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
            // The console is taken now, so a line goes where the console pointed when it was logged.
            TextWriter? console = !ToConsole ? null : level == LogLevel.Error ? Console.Error : Console.Out;
            Enqueue(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ") + " " + line, line, console);
            var sinks = Sinks.Value;
            if (sinks != null) for (int i = 0; i < sinks.Length; i++) sinks[i](level, message);
        }
        // An error is on disk before the caller goes on, in case the process is about to end.
        if (level == LogLevel.Error) Drain();
    }

    // Lines wait here; one writer thread puts them in the file and on the console, so a caller (the
    // game thread) never waits on a slow disk or a full console pipe. FileGate guards the file itself.
    private static readonly object FileGate = new();
    private static readonly Queue<(string? fileLine, string line, TextWriter? console)> Pending = new();
    private static Thread? _writer;
    private static bool _writing;

    private static void Enqueue(string? fileLine, string line, TextWriter? console)
    {
        if (_path == null && console == null) return;
        // A line logged while no file is open stays out of a file opened later.
        Pending.Enqueue((_path == null ? null : fileLine, line, console));
        if (_writer == null)
        {
            _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Gorvale log" };
            _writer.Start();
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Drain();
        }
        else Monitor.PulseAll(Gate);
    }

    private static void WriteLoop()
    {
        var batch = new List<(string? fileLine, string line, TextWriter? console)>();
        while (true)
        {
            lock (Gate)
            {
                while (Pending.Count == 0) Monitor.Wait(Gate);
                while (Pending.Count > 0) batch.Add(Pending.Dequeue());
                _writing = true;
            }
            for (int i = 0; i < batch.Count; i++)
            {
                var console = batch[i].console;
                if (console == null) continue;
                try { console.WriteLine(batch[i].line); }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            }
            lock (FileGate)
            {
                for (int i = 0; i < batch.Count; i++)
                    if (batch[i].fileLine != null) WriteToFile(batch[i].fileLine!);
            }
            batch.Clear();
            lock (Gate)
            {
                _writing = false;
                Monitor.PulseAll(Gate);
            }
        }
    }

    /// <summary>Waits until every line written so far is in the file and on the console (or given up on).</summary>
    public static void Drain()
    {
        lock (Gate)
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
            while ((Pending.Count > 0 || _writing) && _writer != null && DateTime.UtcNow < until) Monitor.Wait(Gate, 50);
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

    /// <summary>Appends to <paramref name="path"/> (rotating it first when it is already too big); failures are reported once and logging goes on without a file.</summary>
    public static void OpenFile(string path)
    {
        Drain();
        lock (FileGate)
        {
            CloseWriter();
            _path = path;
            _retryAt = DateTime.MaxValue;
            try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ConsoleNote("Could not create the log folder of " + path + ": " + e.Message);
                return;
            }
            if (FileLength(path) >= MaxFileBytes) Rotate(path);
            Open();
        }
    }

    public static void CloseFile()
    {
        Drain();
        lock (FileGate) { CloseWriter(); _path = null; }
    }

    private static void WriteToFile(string line)
    {
        if (_file == null)
        {
            if (_path == null || DateTime.UtcNow < _retryAt) return;
            Open();
            if (_file == null) return;
        }
        try
        {
            if (_fileBytes >= MaxFileBytes)
            {
                CloseWriter();
                Rotate(_path!);
                Open();
                if (_file == null) return;
            }
            _file.WriteLine(line);
            _fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Most often a full disk: the game goes on, the log waits for room.
            CloseWriter();
            _retryAt = DateTime.UtcNow + RetryAfter;
            ConsoleNote("Could not write the log file " + _path + ": " + e.Message + "; trying again in " + RetryAfter.TotalSeconds + " s");
        }
    }

    private static void Open()
    {
        if (_path == null) return;
        try
        {
            // Only a plain file of the log folder: a pipe there would block the game, a link would write elsewhere.
            var stream = Platform.RegularFile.OpenAppend(_path, out string? setAside);
            if (setAside != null) ConsoleNote("The log " + _path + " was not a plain file; it was set aside as " + setAside + " and a new log started");
            _fileBytes = stream.Length;
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            _retryAt = DateTime.MaxValue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            _retryAt = DateTime.UtcNow + RetryAfter;
            ConsoleNote("Could not open the log file " + _path + ": " + e.Message);
        }
    }

    private static void Rotate(string path)
    {
        try
        {
            for (int i = KeptFiles - 1; i >= 1; i--)
            {
                string from = path + "." + i;
                if (File.Exists(from)) File.Move(from, path + "." + (i + 1), overwrite: true);
            }
            if (KeptFiles >= 1 && File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            else if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleNote("Could not rotate the log file " + path + ": " + e.Message);
        }
    }

    private static void CloseWriter()
    {
        var file = _file;
        _file = null;
        // Disposing flushes, and a full disk makes that throw too.
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    private static long FileLength(string path)
    {
        try { return File.Exists(path) ? new FileInfo(path).Length : 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    private static void ConsoleNote(string text)
    {
        try { Console.Error.WriteLine("[error] " + text); }
        catch (IOException) { }
    }
}
