/*
 * Exercises the font search with its inputs supplied by the test: a lookup standing in for
 * environment settings, a list of folders, and fontconfig turned off. The cases cover a bad
 * setting, which is logged and passed over, a good setting, which wins, and no font at all, which
 * throws. Log lines are gathered by a private Sink that must be removed again after use.
 */
using Kestrova.Engine.Text;

namespace Kestrova.Engine.Tests.Rendering;

public class FontLocatorTests
{
    /// <summary>
    /// Taken from the font the ordinary search finds; the tests expect the DejaVu files to be in
    /// that same folder.
    /// </summary>
    private static readonly string SystemFolder = Path.GetDirectoryName(FontLocator.Find())!;

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("not a font", "is not a font")]
    public void A_font_setting_that_cannot_be_used_is_reported_and_the_system_font_is_used(string fault, string report)
    {
        // GetTempFileName creates the file, so this case gets past the existence check and fails
        // on its content.
        var setting = fault == "missing" ? "/no/such/font.ttf" : Path.GetTempFileName();
        if (fault != "missing") File.WriteAllText(setting, "this is text, not a font");
        var sink = new Sink();
        Log.AddSink(sink);
        try
        {
            var found = FontLocator.Find(FontWeight.Regular, v => v == FontLocator.RegularVariable ? setting : null, [SystemFolder], askFontconfig: false);

            Assert.Equal(Path.Combine(SystemFolder, "DejaVuSans.ttf"), found);
            Assert.Contains(sink.Lines, l => l.Contains(FontLocator.RegularVariable) && l.Contains(setting) && l.Contains(report));
        }
        finally
        {
            Log.RemoveSink(sink);
            if (fault != "missing") File.Delete(setting);
        }
    }

    [Fact]
    public void A_usable_font_setting_wins_over_the_system_font()
    {
        var bold = Path.Combine(SystemFolder, "DejaVuSans-Bold.ttf");
        Assert.Equal(bold, FontLocator.Find(FontWeight.Regular, _ => bold, [SystemFolder], askFontconfig: false));
    }

    [Fact]
    public void No_usable_font_at_all_says_what_to_install()
    {
        var ex = Assert.Throws<FileNotFoundException>(() =>
            FontLocator.Find(FontWeight.Bold, _ => null, ["/no/fonts/here"], askFontconfig: false));
        Assert.Contains("install the DejaVu fonts", ex.Message);
        Assert.Contains(FontLocator.BoldVariable, ex.Message);
    }

    private sealed class Sink : ILogSink
    {
        private readonly List<string> lines = [];

        public IReadOnlyList<string> Lines
        {
            // Returns a copy made under the lock, so a test can enumerate it while another thread
            // is still logging.
            get { lock (lines) return lines.ToArray(); }
        }

        public void Write(in LogEntry entry)
        {
            lock (lines) lines.Add(entry.Message);
        }
    }
}
