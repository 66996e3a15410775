using System.Text.RegularExpressions;

namespace Kestrova.LocalCloud.Tests;

/// <summary>
/// The hosted cloud's rules files in deploy/ hold a block for every row of ACCESS.md, named by the row, and no
/// block for a row that is gone; a row that nobody may write has a block that allows no write.
/// </summary>
public sealed partial class DeployRulesTests
{
    private static string Deployed(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "deploy", name));

    /// <summary>The rows of one table of ACCESS.md: the path of the first column and whether the last column says nobody writes.</summary>
    private static List<(string Path, bool NobodyWrites)> Rows(string section)
    {
        var text = Deployed("ACCESS.md");
        var start = text.IndexOf("## " + section, StringComparison.Ordinal);
        Assert.True(start >= 0, $"ACCESS.md has no section {section}");
        var end = text.IndexOf("\n## ", start + 3, StringComparison.Ordinal);
        var rows = new List<(string, bool)>();
        foreach (var line in text[start..(end < 0 ? text.Length : end)].Split('\n'))
        {
            if (!line.StartsWith("| ", StringComparison.Ordinal) || line.StartsWith("| ---", StringComparison.Ordinal)) continue;
            var cells = line.Trim().Trim('|').Split(" | ");
            var first = cells[0].Trim();
            if (first is "Path" or "Object") continue;
            // The path in backticks, or the words before a remark in brackets ("anything else (catalogue, bundles)").
            var path = first.StartsWith('`') ? first[1..first.IndexOf('`', 1)] : first.Split(" (")[0];
            rows.Add((path, cells[^1].Trim().StartsWith("nobody", StringComparison.Ordinal)));
        }
        return rows;
    }

    /// <summary>Each named block of a rules file: its name and its text from its match to its closing brace.</summary>
    private static Dictionary<string, string> Blocks(string rules)
    {
        var blocks = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Match m in Named().Matches(rules))
        {
            // The block opens at the last brace of its match line: the braces before it are the path's wildcards.
            var match = rules.IndexOf("match ", m.Index, StringComparison.Ordinal);
            var open = rules.LastIndexOf('{', rules.IndexOf('\n', match));
            var depth = 0;
            var at = open;
            for (; at < rules.Length; at++)
            {
                if (rules[at] == '{') depth++;
                else if (rules[at] == '}' && --depth == 0) break;
            }
            Assert.True(depth == 0, $"the block \"{m.Groups[1].Value}\" is not closed");
            Assert.True(blocks.TryAdd(m.Groups[1].Value.Trim(), rules[m.Index..(at + 1)]), $"two blocks are named \"{m.Groups[1].Value}\"");
        }
        return blocks;
    }

    public static TheoryData<string, string> Files => new()
    {
        { "Documents", "firestore.rules" },
        { "Storage (default bucket only)", "storage.rules" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_row_of_the_access_table_has_its_named_rule_block_and_no_block_outlives_its_row(string section, string file)
    {
        var rows = Rows(section);
        var blocks = Blocks(Deployed(file));
        Assert.True(rows.Count >= 4, $"ACCESS.md's {section} table was not read");
        Assert.Equal(rows.Select(r => r.Path).Order(StringComparer.Ordinal), blocks.Keys.Order(StringComparer.Ordinal));
        foreach (var (path, nobodyWrites) in rows)
        {
            var block = blocks[path];
            Assert.Contains("allow read", block);
            if (nobodyWrites)
                Assert.Matches(@"allow (read, )?write: if false;", block);
            else
                Assert.DoesNotMatch(@"allow (read, )?write: if false;", block);
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_rules_file_balances_its_braces_and_opens_with_the_rules_version(string section, string file)
    {
        _ = section;
        var rules = Deployed(file);
        Assert.StartsWith("rules_version = '2';", rules);
        Assert.Equal(rules.Count(c => c == '{'), rules.Count(c => c == '}'));
    }

    [GeneratedRegex(@"^[ \t]*// ACCESS: (.+)$", RegexOptions.Multiline)]
    private static partial Regex Named();
}
