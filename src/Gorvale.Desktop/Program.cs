using Gorvale.Desktop;
using Gorvale.Engine.Platform;

StartUpTrace.Mark("main");
var options = CommandLine.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

if (options.Solve != null) return Solver.Run(options);
if (options.Measure != null) return Solver.Measure(options);
if (options.SolutionsTable) return FiguresTable.Rewrite(options.Solutions);
if (options.SolveServe) return PlayServer.Run();
if (options.RecordHints != null) return HintRecorderCommand.Run(options);

// A message box only where a player is at the screen: never in a headless, scripted or timed run.
CrashReport.Install(DataFolder.Resolve(options.DataDir), dialog: GameSession.IsAttended(options));
try
{
    using var session = GameSession.Create(options, out int exitCode, startSounds: true);
    if (session == null) return exitCode;
    if (options.Headless) return HeadlessRunner.Run(session);

    using var game = new GorvaleGame(session);
    game.Run();
    return game.ExitCode;
}
// The report is written in the filter, before the window and the session are taken down.
catch (Exception e) when (CrashReport.Handle(e) != 0)
{
    return CrashReport.ExitCode;
}
