using System.Text;

namespace Kestrova.Bench;

/// <summary>
/// Mutated channel lines against the real program: every line must get exactly one reply and the program
/// must live through all of them. Mutations start from lines the channel understands (so they reach deep
/// into the commands) and add what a careless or hostile peer sends: flipped and dropped characters,
/// keys given twice, halves of surrogate pairs, wrong types, paths that cannot be written, blank lines.
/// </summary>
public sealed class ChannelLinesBench : IBenchGroup
{
    private const int Lines = 2_000;

    public string Name => "reliability";

    public void Run(BenchReport report)
    {
        var data = Path.Combine(Path.GetTempPath(), "kestrova-bench-lines-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var (unanswered, deaths) = Fuzz(data);
            report.Figure("reliability", "channel_lines_unanswered", unanswered, "lines");
            report.Figure("reliability", "channel_program_deaths", deaths, "runs");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static (int Unanswered, int Deaths) Fuzz(string data)
    {
        var random = new Random(20261225);
        var seeds = Seeds(data);
        int unanswered = 0, deaths = 0;
        var program = Start(data);
        try
        {
            for (int i = 0; i < Lines; i++)
            {
                var line = Mutate(seeds[random.Next(seeds.Length)], random);
                if (program.Send(line) == null) unanswered++;
                if (!program.HasExited) continue;
                deaths++;
                Console.Error.WriteLine("reliability: the program ended after the line: " + line);
                program.Dispose();
                program = Start(data);
            }
        }
        finally
        {
            program.CloseAndWait();
            program.Dispose();
        }
        return (unanswered, deaths);
    }

    private static ProgramUnderBench Start(string data)
    {
        var program = new ProgramUnderBench(["--headless", "--driver", "stdio", "--clock", "stepped", "--data", data]);
        // The first reply comes once the cloud and the scene are up; the lines after it meet a running program.
        program.Send("""{"cmd":"frames","n":1}""", 120_000);
        return program;
    }

    private static string[] Seeds(string data)
    {
        var shot = Path.Combine(data, "shot.png").Replace("\\", "\\\\", StringComparison.Ordinal);
        return
        [
            """{"cmd":"frames","n":2}""",
            """{"cmd":"scene"}""",
            """{"cmd":"tree"}""",
            """{"cmd":"active","target":"HostScreen"}""",
            """{"cmd":"text","target":"AppName"}""",
            """{"cmd":"wait","target":"HostScreen","active":true,"frames":3}""",
            """{"cmd":"wait","target":"AppName","text":"Kestrova","frames":3}""",
            """{"cmd":"tap","target":"Account_user-bob"}""",
            """{"cmd":"drag","target":"HostScreen","by":[5,7],"steps":2}""",
            """{"cmd":"screenshot","path":"SHOT"}""".Replace("SHOT", shot, StringComparison.Ordinal),
            """{"object":"TransferDataService","method":"SafeAreaPadding","arg":"{\"topPaddingRatio\":0.05}"}""",
            """{"object":"TransferDataService","method":"ReceiveFlutterData","arg":"{\"userId\":\"user-alice\"}"}""",
            """{"auth":{"email":"bob@kestrova.test","password":"nope"}}""",
            "",
        ];
    }

    // Digits are left alone so that a mutation cannot ask for a hundred thousand frames; newlines so that
    // one line stays one line.
    private const string Alphabet = "{}[]\":,\\ abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ/._-\t\0é★";

    private static readonly string[] Splices =
    [
        "\\ud800", "\\udc00", "\\u0000", "\"cmd\":\"scene\",", "\"target\":\"x\",", "null", "true", "[]", "{}",
        "\"path\":\"\",", "\"path\":\"/dev/full.png\",", "\"path\":\"/no/such/dir/a.png\",", "\"n\":-1,",
        "\"object\":\"TransferDataService\",", "\"cmd\":\"tap\",", "\"auth\":{},",
    ];

    private static string Mutate(string seed, Random random)
    {
        var s = new StringBuilder(seed);
        int edits = random.Next(0, 4);
        for (int e = 0; e < edits; e++)
        {
            int at = s.Length == 0 ? 0 : random.Next(s.Length + 1);
            switch (random.Next(6))
            {
                case 0 when s.Length > 0 && at < s.Length: s.Remove(at, 1); break;
                case 1 when s.Length > 0 && at < s.Length && !char.IsDigit(s[at]): s[at] = Alphabet[random.Next(Alphabet.Length)]; break;
                case 2: s.Insert(at, Alphabet[random.Next(Alphabet.Length)]); break;
                case 3: s.Insert(at, Splices[random.Next(Splices.Length)]); break;
                case 4 when s.Length > 2 && s[0] == '{': s.Insert(1, Splices[random.Next(Splices.Length)]); break;
                case 5 when s.Length > 0: s.Length = random.Next(s.Length); break;
            }
        }
        return s.ToString();
    }
}
