/*
 * Takes the same photo booth picture twice, once headless and once with a window, and requires the
 * two files to be identical. WaveAndSave runs the program from sign-in to exit and learns the path
 * of the picture from the log. Both runs share the data folder but write to separate picture
 * folders, which Dispose removes.
 */
using static Kestrova.E2E.Tests.Driver;

namespace Kestrova.E2E.Tests;

/// <summary>Alice poses her avatar in the photo booth and keeps the picture, headless and in the window, over the driver channel.</summary>
public sealed class PhotoBoothTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>, IDisposable
{
    private readonly string pictures = Path.Combine(Path.GetTempPath(), "kestrova-e2e-booth-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder may be missing when a run stopped before saving, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(pictures)) Directory.Delete(pictures, recursive: true);
    }

    /// <summary>Signs in as Alice, opens her avatar in the booth, waves on the blush backdrop at 1024 and saves; the kept file.</summary>
    private string WaveAndSave(bool headless, string folder)
    {
        using var program = new ProgramProcess(data.Path, "--driver", ["--pictures", folder], headless);
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-alice"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"BtnCustomise","active":true,"frames":900}"""));
        Ok(program.Send("""{"cmd":"frames","n":60}"""));
        Ok(program.Send("""{"cmd":"tap","target":"BtnCustomise"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"SafeAreaPanel","active":true,"frames":3000}"""));
        Ok(program.Send("""{"cmd":"tap","target":"BtnPhoto"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"PhotoBoothPanel","active":true,"frames":60}"""));
        foreach (var toggle in new[] { "PoseWave", "BackdropBlush", "TogFramingBody", "TogSize1024" })
            Ok(program.Send($$"""{"cmd":"tap","target":"{{toggle}}"}"""));
        var tap = program.Send("""{"cmd":"tap","target":"BtnSavePicture"}""");
        Ok(tap);
        // The reply to the tap holds exactly two fields, one of them ok.
        Assert.Equal(2, tap.Count);
        // The picture may be finished after the tap has been answered, so the log is polled for up
        // to 120 rounds of 5 frames, 600 in all. If the line never comes, Single below throws.
        for (int i = 0; i < 120 && !program.LogFileText.Contains("Booth picture saved: ", StringComparison.Ordinal); i++)
            Ok(program.Send("""{"cmd":"frames","n":5}"""));
        // LogFileText starts where this run began, so the line of an earlier run in the same log
        // does not upset Single.
        var line = program.LogFileText.Split('\n').Single(l => l.Contains("Booth picture saved: ", StringComparison.Ordinal)).TrimEnd('\r');
        var path = line[(line.IndexOf("Booth picture saved: ", StringComparison.Ordinal) + "Booth picture saved: ".Length)..];
        Assert.Equal(folder, Path.GetDirectoryName(path));
        Assert.Matches(@"^alice-\d{8}-\d{6}\.png$", Path.GetFileName(path));
        Assert.StartsWith("Saved to ", Text(program, "ToastText"), StringComparison.Ordinal);

        Ok(program.Send("""{"cmd":"key","key":"Escape"}"""));
        // Escape closes only the booth; the customisation scene stays open behind it.
        Assert.False(Active(program, "PhotoBoothPanel"));
        Assert.Equal("CharacterCustomScene", Scene(program));
        Assert.Equal(0, program.CloseAndWait());
        return path;
    }

    [Fact]
    public void The_booth_keeps_the_same_picture_headless_and_in_the_window()
    {
        var headless = WaveAndSave(headless: true, Path.Combine(pictures, "headless"));
        var window = WaveAndSave(headless: false, Path.Combine(pictures, "window"));
        var bytes = File.ReadAllBytes(headless);
        // The size check keeps two equally empty files from passing as the same picture.
        Assert.True(bytes.Length > 10_000);
        Assert.Equal(bytes, File.ReadAllBytes(window));
    }
}
