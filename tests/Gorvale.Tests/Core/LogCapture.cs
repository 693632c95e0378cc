using Gorvale.Engine.Diagnostics;

namespace Gorvale.Tests.Core;

/// <summary>Collects the messages logged at the given levels from its making until it is disposed.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string> _sink;

    /// <summary>The messages so far; lock it to read while the game may still be logging from other threads.</summary>
    public List<string> Messages { get; } = new();

    public LogCapture(params LogLevel[] levels)
    {
        _sink = (level, message) => { if (Array.IndexOf(levels, level) >= 0) lock (Messages) Messages.Add(message); };
        Log.AddSink(_sink);
    }

    public void Dispose() => Log.RemoveSink(_sink);
}
