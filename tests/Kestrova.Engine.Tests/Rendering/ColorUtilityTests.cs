/*
 * Checks that colour text parses to exact RGBA bytes, that unusable text is refused, and that
 * writing a colour as hex and parsing it again returns an equal value. Each case goes through
 * ColorUtility and compares bytes or whole colours, with no shared state.
 */
using Kestrova.Engine.Images;

namespace Kestrova.Engine.Tests.Rendering;

public class ColorUtilityTests
{
    /// <summary>
    /// Short forms double each digit, so the last 8 of "#0f08" becomes 0x88, which is 136. Without
    /// alpha digits the result is opaque, and names match in any letter case.
    /// </summary>
    [Theory]
    [InlineData("#F00", 255, 0, 0, 255)]
    [InlineData("#0f08", 0, 255, 0, 136)]
    [InlineData("#1A2B3C", 26, 43, 60, 255)]
    [InlineData("#1a2b3c80", 26, 43, 60, 128)]
    [InlineData("#FFFFFF00", 255, 255, 255, 0)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("CYAN", 0, 255, 255, 255)]
    [InlineData("DarkBlue", 0, 0, 160, 255)]
    [InlineData("lightblue", 173, 216, 230, 255)]
    [InlineData("grey", 128, 128, 128, 255)]
    [InlineData("gray", 128, 128, 128, 255)]
    [InlineData("orange", 255, 165, 0, 255)]
    [InlineData("maroon", 128, 0, 0, 255)]
    [InlineData("green", 0, 128, 0, 255)]
    [InlineData("lime", 0, 255, 0, 255)]
    [InlineData("magenta", 255, 0, 255, 255)]
    public void Parses_hex_forms_and_names(string text, byte r, byte g, byte b, byte a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out var color));
        Assert.Equal((r, g, b, a), color.ToBytes());
    }

    /// <summary>
    /// Only 3, 4, 6 or 8 hex digits after the hash pass, so 1, 2, 5, 7 and 9 are covered here. A
    /// leading space or a missing hash also fails.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("#")]
    [InlineData("#12")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#123456789")]
    [InlineData("#GGHHII")]
    [InlineData("#-12345")]
    [InlineData(" #FFF")]
    [InlineData("FF0000")]
    [InlineData("reddish")]
    public void Rejects_other_text_and_leaves_the_default(string? text)
    {
        Assert.False(ColorUtility.TryParseHtmlString(text, out var color));
        Assert.Equal(default, color);
    }

    [Fact]
    public void Writes_hex_without_hash()
    {
        var c = Color.FromBytes(0x12, 0xAB, 0x0F, 0x80);
        Assert.Equal("12AB0F", ColorUtility.ToHtmlStringRGB(c));
        Assert.Equal("12AB0F80", ColorUtility.ToHtmlStringRGBA(c));
        Assert.True(ColorUtility.TryParseHtmlString("#" + ColorUtility.ToHtmlStringRGBA(c), out var back));
        Assert.Equal(c, back);
    }
}
