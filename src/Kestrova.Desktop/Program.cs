/*
 * Parses the arguments, runs the app and turns each outcome into an exit code: UsageExitCode for a
 * refused command line, a UserError's own code, or 1 after a crash report for other failures of
 * Run.
 */
using Kestrova.Desktop;
using Kestrova.Engine;

ProgramOptions options;
try
{
    options = ProgramOptions.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine("kestrova: " + ex.Message);
    return UserError.UsageExitCode;
}
if (options.Help)
{
    Console.WriteLine(ProgramOptions.Usage);
    return 0;
}
using var signals = new ShutdownSignals();
var app = new App(options, signals);
try
{
    return app.Run();
}
catch (UserError ex)
{
    Console.Error.WriteLine("kestrova: " + ex.Message);
    return ex.ExitCode;
}
catch (Exception ex)
{
    Console.Error.WriteLine("kestrova: " + CrashReport.Write(ex, app.Folders, options.Verbose));
    return 1;
}
