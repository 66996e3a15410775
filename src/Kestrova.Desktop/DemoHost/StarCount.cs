using System.Globalization;

namespace Kestrova.Desktop.DemoHost;

/// <summary>A number of stars as the host writes it: plain digits, the way the module's top bar writes them ("5000", not "5,000").</summary>
public static class StarCount
{
    public static string Text(long count) => count.ToString(CultureInfo.InvariantCulture);
}
