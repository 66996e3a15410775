namespace Kestrova.Content.Large;

public static class LargePackGenerator
{
    public static void Generate(string outDir, LargePackOptions options) =>
        throw new NotSupportedException("written next");
}
