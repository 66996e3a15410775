using System.Net;
using System.Text.Json;
using Kestrova.LocalCloud.Cli;

namespace Kestrova.LocalCloud.Tests;

/// <summary>
/// What can be held of the functions service's container file without building it: its entry point starts the program
/// this build makes, in the functions mode, on all addresses, and takes the operator's arguments after it.
/// </summary>
public sealed class FunctionsContainerTests
{
    [Fact]
    public void The_entry_point_with_the_operators_arguments_is_a_command_line_of_the_functions_service()
    {
        var file = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "deploy", "functions.Dockerfile"));
        var entry = JsonSerializer.Deserialize<string[]>(Assert.Single(file,
            l => l.StartsWith("ENTRYPOINT ", StringComparison.Ordinal))["ENTRYPOINT ".Length..])!;

        Assert.Equal("dotnet", entry[0]);
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, entry[1])), entry[1]);
        var cmd = FunctionsCommandLine.Parse([.. entry[2..], "--documents", "https://firestore.googleapis.com", "--storage",
            "https://firebasestorage.googleapis.com", "--auth", "https://www.googleapis.com", "--service-account", "/keys/service-account.json"]);
        Assert.Equal(FunctionsCommandLine.Flag, entry[2]);
        Assert.Equal(IPAddress.Any, cmd.Bind);
        Assert.Equal(8080, cmd.Port);
        Assert.Contains(file, l => l == "EXPOSE 8080");
    }
}
