/*
 * Checks how pictures are named and stored on disk, and how saving fails. The constructor points
 * the static PicturesFolder at a temporary path with a fixed clock, so file names can be compared
 * exactly. Each test then calls Save and looks at the returned path, the bytes or the exception.
 * Dispose undoes the static setting and removes what was written.
 */
using Kestrova.Engine.Files;

namespace Kestrova.Engine.Tests.Files;

/// <summary>Keeping pictures: names from a label and the time, never over another picture, and a clear refusal where nothing can be written.</summary>
public sealed class PicturesFolderTests : EngineTest
{
    private static readonly DateTime Time = new(2027, 1, 3, 14, 15, 2);
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own path. Nothing
    /// creates the directory here, which the shutdown test depends on.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kestrova-pictures-" + Guid.NewGuid().ToString("N"));

    public PicturesFolderTests() => PicturesFolder.Use(Path.Combine(dir, "Kestrova"), () => Time);

    public override void Dispose()
    {
        // The folder is static and would otherwise carry over into later tests.
        PicturesFolder.Use(null);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// The third label shows the cleaning: letters become lower case, each run of other characters
    /// becomes one hyphen, and none is left at the start. "ë" and the space after it form one run,
    /// giving "zo-two". A label with nothing usable becomes "picture".
    /// </summary>
    [Theory]
    [InlineData("Alice", "", "alice-20270103-141502.png")]
    [InlineData("Alice", "sticker", "alice-20270103-141502-sticker.png")]
    [InlineData("../../etc/Zoë Two", "", "etc-zo-two-20270103-141502.png")]
    [InlineData("   ", "", "picture-20270103-141502.png")]
    public void A_picture_is_named_after_the_label_and_the_time_inside_the_folder(string label, string suffix, string expected)
    {
        var path = PicturesFolder.Save(label, suffix, "png", [1, 2, 3]);
        Assert.Equal(Path.Combine(dir, "Kestrova", expected), path);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
    }

    [Fact]
    public void A_second_picture_in_the_same_second_gets_a_name_of_its_own_and_the_first_is_kept()
    {
        var first = PicturesFolder.Save("alice", "", "png", [1]);
        var second = PicturesFolder.Save("alice", "", "png", [2]);
        // The clock stands still, so the three saves want the same name. Numbering starts at 2 for
        // the second file.
        var third = PicturesFolder.Save("alice", "", "png", [3]);
        Assert.EndsWith("alice-20270103-141502.png", first, StringComparison.Ordinal);
        Assert.EndsWith("alice-20270103-141502-2.png", second, StringComparison.Ordinal);
        Assert.EndsWith("alice-20270103-141502-3.png", third, StringComparison.Ordinal);
        Assert.Equal([1], File.ReadAllBytes(first));
        Assert.Equal([2], File.ReadAllBytes(second));
    }

    /// <summary>Folders no user may write, root included: one that cannot be made, and one that exists but takes no files.</summary>
    [Theory]
    [InlineData("/proc/kestrova-pictures")]
    [InlineData("/proc")]
    public void A_folder_that_cannot_be_written_is_refused_with_its_name(string folder)
    {
        PicturesFolder.Use(folder, () => Time);
        var error = Assert.Throws<PictureSaveException>(() => PicturesFolder.Save("alice", "", "png", [1]));
        Assert.StartsWith($"Can't save to {folder}: ", error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(folder, "alice-20270103-141502.png")));
    }

    [Fact]
    public void A_folder_that_is_a_file_is_refused()
    {
        // The parent has to exist before a file can be written in it. That file then takes the
        // exact path where the constructor said the folder would be.
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "Kestrova"), [9]);
        var error = Assert.Throws<PictureSaveException>(() => PicturesFolder.Save("alice", "", "png", [1]));
        Assert.StartsWith("Can't save to ", error.Message, StringComparison.Ordinal);
        Assert.Equal([9], File.ReadAllBytes(Path.Combine(dir, "Kestrova")));
    }

    [Fact]
    public void Without_a_folder_nothing_is_written_and_the_engine_forgets_the_folder_at_shutdown()
    {
        // The constructor had set a folder, so the null path afterwards comes from the restart.
        EngineRuntime.Shutdown();
        EngineRuntime.Boot();
        Assert.Null(PicturesFolder.Path);
        Assert.Throws<PictureSaveException>(() => PicturesFolder.Save("alice", "", "png", [1]));
        // Neither choosing the folder nor the refused save may have created anything on disk.
        Assert.False(Directory.Exists(dir));
    }
}
