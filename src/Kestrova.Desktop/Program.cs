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
    return 2;
}
if (options.Help)
{
    Console.WriteLine(ProgramOptions.Usage);
    return 0;
}
try
{
    return new App(options).Run();
}
catch (Exception ex)
{
    Log.Error("kestrova: " + ex);
    return 1;
}
