using System.Text;
using Gorvale.Engine.Diagnostics;

namespace Gorvale.Engine.Tests.Files;

/// <summary>The console swapped for one that stalls, as a full pipe does: process-wide, so nothing runs beside it.</summary>
[CollectionDefinition(nameof(LogConsoleTests), DisableParallelization = true)]
public sealed class LogConsoleCollection { }

[Collection(nameof(LogConsoleTests))]
public sealed class LogConsoleTests
{
    /// <summary>A console whose writes wait on a gate, like a pipe nobody reads.</summary>
    private sealed class StalledConsole : TextWriter
    {
        public readonly ManualResetEventSlim Gate = new(false);
        public readonly List<string> Lines = new();
        public override Encoding Encoding => Encoding.UTF8;

        public override void WriteLine(string? value)
        {
            // Bounded, so a log that writes on the caller's thread fails the test instead of hanging it.
            Gate.Wait(TimeSpan.FromSeconds(5));
            lock (Lines) Lines.Add(value ?? "");
        }
    }

    [Fact]
    public void A_stalled_console_holds_no_caller_and_gets_every_line_in_order()
    {
        var (console, wasOut, wasError) = (Log.ToConsole, Console.Out, Console.Error);
        var stalled = new StalledConsole();
        Log.ToConsole = true;
        Console.SetOut(stalled);
        try
        {
            // The calls return while the console is still stalled on the first line.
            for (int i = 0; i < 5; i++) Log.Info("stalled " + i);
            Log.Warning("stalled warning");
            lock (stalled.Lines) Assert.Empty(stalled.Lines);

            stalled.Gate.Set();
            Log.Drain();
            string[] mine;
            lock (stalled.Lines) mine = stalled.Lines.Where(l => l.Contains("stalled")).ToArray();
            Assert.Equal(
                new[] { "[info] stalled 0", "[info] stalled 1", "[info] stalled 2", "[info] stalled 3", "[info] stalled 4", "[warning] stalled warning" },
                mine);
        }
        finally
        {
            stalled.Gate.Set();
            Log.Drain();
            Console.SetOut(wasOut);
            Console.SetError(wasError);
            Log.ToConsole = console;
        }
    }

    [Fact]
    public void An_error_line_is_on_the_console_when_the_call_returns()
    {
        var (console, wasError) = (Log.ToConsole, Console.Error);
        var errors = new StringWriter();
        Log.ToConsole = true;
        Console.SetError(errors);
        try
        {
            Log.Error("the last word");
            Assert.Contains("[error] the last word", errors.ToString());
        }
        finally
        {
            Console.SetError(wasError);
            Log.ToConsole = console;
        }
    }
}
