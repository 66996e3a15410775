/*
 * Runs the content command in-process through ContentCommand.Run, first for usage text and exit
 * codes, then for a large pack written to a temp folder and read back as JSON.
 */
namespace Kestrova.Content.Tests;

public sealed class CommandTests
{
    [Theory]
    [InlineData(new[] { "generate" }, 2, "--out DIR is required")]
    [InlineData(new[] { "generate-large", "--items", "ten", "--copies", "1", "--out", "x" }, 2, "--items must be a whole number")]
    [InlineData(new[] { "frobnicate", "--out", "x" }, 2, "unknown command")]
    [InlineData(new[] { "--help" }, 0, "generate-large --items N --copies M")]
    public void Command_line_reports_usage_and_errors(string[] args, int code, string expected)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(code, ContentCommand.Run(args, stdout, stderr));
        // The two writers are joined, so a case fixes the text but not which stream carries it.
        Assert.Contains(expected, stdout.ToString() + stderr.ToString());
    }

    [Fact]
    public void Large_pack_holds_the_asked_number_of_items_and_copies()
    {
        // A fresh GUID keeps runs apart; the finally block removes the folder even when an
        // assertion fails.
        var dir = Path.Combine(Path.GetTempPath(), "kestrova-large-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, ContentCommand.Run(["generate-large", "--items", "400", "--copies", "25", "--users", "3", "--out", dir], TextWriter.Null,
                TextWriter.Null));
            var equips = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "documents/equips.json"))).RootElement;
            Assert.Equal(400, equips.GetArrayLength());
            // The path filter leaves out documents in the same file that are not item copies, such
            // as an inventory itself.
            var copies = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "documents/inventories.json"))).RootElement
                .EnumerateArray().Count(d => d.GetProperty("path").GetString()!.Contains("/equips_collection/"));
            // 25 copies for each of 3 users make 75.
            Assert.Equal(75, copies);
            var catalog = File.ReadAllText(Path.Combine(dir, "blobs/assets/catalog.json"));
            Assert.Contains("\"bundleAddress\"", catalog);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
