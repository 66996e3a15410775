using System.Text.Json.Nodes;
using Kestrova.Content;
using Kestrova.Desktop.Cloud;

namespace Kestrova.Desktop.Tests;

/// <summary>One generated pack, copied for each test, so each start meets the pack its case describes.</summary>
public sealed class GeneratedPack : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "kestrova-pack-" + Guid.NewGuid().ToString("N"));

    public string Folder => Path.Combine(Root, "made");

    public GeneratedPack() => DemoPack.Ensure(Folder);

    public string CopyTo(string name)
    {
        var to = Path.Combine(Root, name);
        foreach (var file in Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(Folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A start meets the pack already in the data folder: kept when whole and this generator's, made again otherwise.</summary>
public class DemoPackTests(GeneratedPack made) : EngineTest, IClassFixture<GeneratedPack>
{
    // Not a file of the pack: it is gone when the folder is made again and still there when the pack is kept.
    private const string Marker = "left-by-the-test";

    [Fact]
    public void A_made_pack_records_this_generator_and_the_next_start_keeps_it()
    {
        var manifest = JsonNode.Parse(File.ReadAllText(Path.Combine(made.Folder, PackManifest.FileName)))!;
        Assert.Equal(GeneratorVersion.Current, manifest[PackManifest.GeneratorKey]!.GetValue<string>());

        var folder = WithMarker(made.CopyTo("same"));
        DemoPack.Ensure(folder);

        Assert.True(File.Exists(Path.Combine(folder, Marker)), "a whole pack of this generator is kept");
        Assert.DoesNotContain(LogSink.Messages(), m => m.StartsWith("Generating the demo content pack", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> Outdated => new()
    {
        // Made before packs recorded their generator.
        { "no version", """{"files":{}}""" },
        { "another version", """{"generator":"0123456789abcdef","files":{}}""" },
        { "damaged", """{"generator":""" },
    };

    [Theory]
    [MemberData(nameof(Outdated))]
    public void A_pack_of_another_generator_or_with_a_damaged_manifest_is_made_again_and_only_the_pack(string name, string manifest)
    {
        var folder = WithMarker(made.CopyTo(name.Replace(' ', '-')));
        // The cloud's data lives beside the pack in the data folder; it must come through untouched.
        var cloud = Path.Combine(Path.GetDirectoryName(folder)!, name.Replace(' ', '-') + "-cloud");
        Directory.CreateDirectory(cloud);
        File.WriteAllText(Path.Combine(cloud, "cloud.db"), "the user's purchases");
        // An old manifest lists the pack's files as they are: only the version tells the pack is old.
        var listed = JsonNode.Parse(File.ReadAllText(Path.Combine(made.Folder, PackManifest.FileName)))!["files"]!.DeepClone();
        File.WriteAllText(Path.Combine(folder, PackManifest.FileName),
            manifest.Replace("\"files\":{}", "\"files\":" + listed.ToJsonString(), StringComparison.Ordinal));

        DemoPack.Ensure(folder);

        Assert.False(File.Exists(Path.Combine(folder, Marker)), "the pack folder is made again");
        Assert.Null(PackManifest.Check(folder, GeneratorVersion.Current));
        Assert.Equal("the user's purchases", File.ReadAllText(Path.Combine(cloud, "cloud.db")));
        var line = Assert.Single(LogSink.Messages(), m => m.StartsWith("Generating the demo content pack", StringComparison.Ordinal));
        Assert.Contains(name == "damaged" ? "its manifest is damaged" : PackManifest.OtherGenerator, line, StringComparison.Ordinal);
    }

    private static string WithMarker(string folder)
    {
        File.WriteAllText(Path.Combine(folder, Marker), "");
        return folder;
    }
}
