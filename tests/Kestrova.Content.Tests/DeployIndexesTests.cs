using System.Text.Json.Nodes;
using Kestrova.Content.Seed;

namespace Kestrova.Content.Tests;

/// <summary>The indexes file an operator deploys to the hosted cloud is the one the demo seed declares.</summary>
public sealed class DeployIndexesTests
{
    [Fact]
    public void The_deployed_indexes_file_declares_what_the_seed_declares()
    {
        var deployed = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "deploy", SeedIndexes.FileName)));
        var seed = SeedIndexes.Json();
        Assert.True(JsonNode.DeepEquals(seed, deployed),
            $"deploy/{SeedIndexes.FileName} differs from the seed's indexes; write it again from SeedIndexes.Json():\n{seed.ToJsonString()}");
        Assert.NotEmpty(deployed!["indexes"]!.AsArray());
    }
}
