/*
 * Runs the program headless against a data folder or setting that has been broken on purpose, then
 * checks its exit code and error output. ReadyFolder is an xUnit class fixture: its constructor
 * does one first start for the whole class, and each test breaks its own Copy, so no fault reaches
 * another test. Copies share the ready folder's name as a prefix, and Dispose finds them by it
 * once the tests are over.
 */
namespace Kestrova.E2E.Tests;

/// <summary>
/// What a user who breaks the data folder or names a cloud that is not there reads: one line with the next
/// step, a non-zero exit code, never a stack trace.
/// </summary>
public class StartupErrorTests(StartupErrorTests.ReadyFolder ready) : IClassFixture<StartupErrorTests.ReadyFolder>
{
    /// <summary>A data folder that has been through a first start: its pack and its database are made.</summary>
    public sealed class ReadyFolder : IDisposable
    {
        /// <summary>
        /// The property hides System.IO.Path inside this class, hence the full names. The GUID
        /// keeps test runs at the same time apart.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kestrova-ready-" + Guid.NewGuid().ToString("N"));

        public ReadyFolder()
        {
            // A failed first start throws here, so the tests of the class fail with the program's
            // own errors instead of with confusing ones later.
            var run = ProgramRun.Start(["--headless", "--frames", "1", "--data", Path]);
            if (run.ExitCode != 0) throw new InvalidOperationException("first start failed: " + run.Errors);
        }

        /// <summary>A copy of the ready folder to break.</summary>
        public string Copy()
        {
            // The copy lies beside the ready folder, not inside it, and its name must keep
            // starting with Path or Dispose will not find it.
            var copy = Path + "-" + Guid.NewGuid().ToString("N")[..8];
            // Only files are walked, so an empty folder is not copied. Each target folder is made
            // first because File.Copy does not create one.
            foreach (var file in Directory.EnumerateFiles(Path, "*", SearchOption.AllDirectories))
            {
                var target = System.IO.Path.Combine(copy, System.IO.Path.GetRelativePath(Path, file));
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            return copy;
        }

        public void Dispose()
        {
            // The "a file" fault leaves a plain file under a copy's name, so files are swept as
            // well as folders.
            foreach (var file in Directory.GetFiles(System.IO.Path.GetTempPath(), System.IO.Path.GetFileName(Path) + "*")) File.Delete(file);
            foreach (var dir in Directory.GetDirectories(System.IO.Path.GetTempPath(), System.IO.Path.GetFileName(Path) + "*"))
            {
                // A folder that cannot be deleted is left behind, so cleaning up does not fail the
                // tests.
                try { Directory.Delete(dir, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>
    /// Each row holds a fault, part of the expected line and the exit code: 2 for the cloud URL of
    /// a wrong kind, 3 for the others. The fault text must match a case in the test's switch, or
    /// nothing gets broken.
    /// </summary>
    public static TheoryData<string, string, int> Faults => new()
    {
        { "a file", "is a file, not a folder: give a folder with --data DIR", 3 },
        { "read-only", "is read-only or cannot be made", 3 },
        { "a damaged database", "cloud.db is damaged: start with --reset to rebuild it from the demo seed", 3 },
        { "a cloud URL of another kind", "--cloud wants \"hosted\" or the address of a local cloud", 2 },
        { "a cloud that does not answer", "does not answer: start it", 3 },
        { "hosted without settings", "--cloud hosted needs its settings: set KESTROVA_API_KEY", 3 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_fault_at_start_is_one_line_with_the_next_step(string fault, string message, int exitCode)
    {
        var data = ready.Copy();
        // The data folder sits at index 4, which the read-only case overwrites; keep the order.
        var args = new List<string> { "--headless", "--frames", "1", "--data", data };
        var environment = new Dictionary<string, string?>();
        switch (fault)
        {
            case "a file":
                // The folder has to go before a file can take its name.
                Directory.Delete(data, recursive: true);
                File.WriteAllText(data, "not a folder");
                break;
            case "read-only":
                // The superuser writes through file modes; a folder of the kernel's is read-only to everyone.
                if (Environment.UserName == "root") args[4] = "/sys";
                else File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            case "a damaged database":
                // OpenWrite does not truncate: the 19 bytes replace the start of the database and
                // what follows them stays.
                using (var db = File.OpenWrite(Path.Combine(data, "cloud", "cloud.db"))) db.Write("this is no database"u8);
                break;
            case "a cloud URL of another kind":
                args.AddRange(["--cloud", "ftp://127.0.0.1/cloud"]);
                break;
            case "a cloud that does not answer":
                // Relies on nothing listening on port 9 of this machine.
                args.AddRange(["--cloud", "http://127.0.0.1:9"]);
                break;
            case "hosted without settings":
                args.AddRange(["--cloud", "hosted"]);
                // Both variables are passed as null so that values set on the machine running the
                // tests do not decide the outcome.
                environment["KESTROVA_API_KEY"] = null;
                environment["FIRESTORE_EMULATOR_HOST"] = null;
                break;
        }

        var run = ProgramRun.Start(args, environment);
        // Write access comes back before the asserts, so Dispose can delete the copy even when one
        // of them fails.
        if (fault == "read-only" && Environment.UserName != "root")
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        Assert.Equal(exitCode, run.ExitCode);
        // Single fails on no line as well as on two.
        var line = Assert.Single(run.VerdictLines);
        Assert.Contains(message, line);
        // Stack frames in .NET start with this text. The whole error output is searched, not just
        // the verdict line.
        Assert.DoesNotContain("   at ", run.Errors);
        Assert.DoesNotContain("Exception", run.Errors);
    }

    [Fact]
    public void A_second_program_on_the_same_folder_is_refused_and_the_first_runs_on()
    {
        var data = ready.Copy();
        using var first = new ProgramProcess(data, "--driver", []);
        // The reply shows that the first program is up before the second one starts on its folder.
        Assert.True(first.Send("""{"cmd":"frames","n":1}""")["ok"]!.GetValue<bool>());

        var second = ProgramRun.Start(["--headless", "--frames", "1", "--data", data]);

        Assert.Equal(3, second.ExitCode);
        Assert.Contains($"another Kestrova is using {data}", Assert.Single(second.VerdictLines));
        // Asked again after the refusal, to show that the second start did not disturb the first.
        Assert.True(first.Send("""{"cmd":"frames","n":1}""")["ok"]!.GetValue<bool>());
        Assert.Equal(0, first.CloseAndWait());
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    public void A_pack_that_lost_or_broke_a_file_is_made_again(string fault)
    {
        var data = ready.Copy();
        var atlas = Path.Combine(data, "pack", "avatar", "avatar.atlas.json");
        // "damaged" overwrites just the first two bytes and keeps the rest, so the file size alone
        // need not give the damage away.
        if (fault == "missing") File.Delete(atlas);
        else using (var f = File.OpenWrite(atlas)) f.Write("{}"u8);

        var run = ProgramRun.Start(["--headless", "--frames", "1", "--data", data]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"avatar/avatar.atlas.json is {fault}", run.Errors);
        // The ready folder's file was never touched, so equal bytes mean the file was rebuilt
        // exactly.
        Assert.Equal(File.ReadAllBytes(Path.Combine(ready.Path, "pack", "avatar", "avatar.atlas.json")), File.ReadAllBytes(atlas));
    }

    [Fact]
    public void A_font_setting_naming_no_font_is_reported_and_the_run_goes_on_with_the_system_font()
    {
        var run = ProgramRun.Start(["--headless", "--frames", "1", "--data", ready.Copy()],
            new Dictionary<string, string?> { ["KESTROVA_FONT"] = "/no/such/font.ttf" });

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("KESTROVA_FONT names /no/such/font.ttf, which does not exist; the system font is used instead", run.Errors);
    }
}
