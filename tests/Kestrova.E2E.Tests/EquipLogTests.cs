using System.Text.RegularExpressions;
using static Kestrova.E2E.Tests.Driver;

namespace Kestrova.E2E.Tests;

/// <summary>Dressing the avatar says what happened once, in the log file, not once per slot; --verbose brings the slots to the console.</summary>
public partial class EquipLogTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_per_slot_equip_lines_reach_the_console_only_with_verbose(bool verbose)
    {
        using var program = new ProgramProcess(data.Path, "--driver", verbose ? ["--verbose"] : []);
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-alice"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"Tick","active":true,"frames":3000}"""));
        Ok(program.Send("""{"cmd":"tap","target":"BtnCustomise"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"SafeAreaPanel","active":true,"frames":3000}"""));
        Ok(program.Send("""{"cmd":"wait","target":"LoadingPanel","active":false,"frames":3000}"""));
        Assert.Equal(0, program.CloseAndWait());

        var log = program.ErrorOutput;
        // The outfit's own line stays; the body parts it dressed, slot by slot, are detail.
        Assert.Contains("Initial Equiped ", program.LogFileText, StringComparison.Ordinal);
        Assert.Equal(verbose, PerSlotLine().IsMatch(log));
    }

    [GeneratedRegex(@"^\w+ Equip \S+ on \S+$", RegexOptions.Multiline)]
    private static partial Regex PerSlotLine();
}
