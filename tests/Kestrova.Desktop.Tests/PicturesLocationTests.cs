/*
 * Checks the order in which the pictures folder is chosen, with the environment passed in as a
 * lookup so that the machine's own variables play no part, and how the option parser reads the
 * flag.
 */
namespace Kestrova.Desktop.Tests;

/// <summary>Where the booth's pictures go: the flag, else the desktop's pictures folder, else the home's.</summary>
public sealed class PicturesLocationTests
{
    /// <summary>
    /// Only an absolute desktop folder counts: an empty, missing or relative one falls through to
    /// Pictures under HOME. The flag's folder is used as given, while the other two gain a Kestrova
    /// subfolder.
    /// </summary>
    [Theory]
    [InlineData("/tmp/mine", "/data/Bilder", "/home/alice", "/tmp/mine")]
    [InlineData(null, "/data/Bilder", "/home/alice", "/data/Bilder/Kestrova")]
    [InlineData(null, "", "/home/alice", "/home/alice/Pictures/Kestrova")]
    [InlineData(null, null, "/home/alice", "/home/alice/Pictures/Kestrova")]
    [InlineData(null, "relative/pics", "/home/alice", "/home/alice/Pictures/Kestrova")]
    public void The_flag_wins_then_the_desktop_folder_then_the_home(string? flag, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, PicturesLocation.Resolve(flag, name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void The_flag_takes_a_folder_and_refuses_an_empty_one()
    {
        Assert.Equal("/tmp/pics", ProgramOptions.Parse(["--pictures", "/tmp/pics"]).PicturesDirectory);
        Assert.Null(ProgramOptions.Parse([]).PicturesDirectory);
        // An empty value must be refused by name, not taken for an absent flag, which gives null.
        var error = Assert.Throws<ArgumentException>(() => ProgramOptions.Parse(["--pictures", ""]));
        Assert.Contains("--pictures", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => ProgramOptions.Parse(["--pictures"]));
    }
}
