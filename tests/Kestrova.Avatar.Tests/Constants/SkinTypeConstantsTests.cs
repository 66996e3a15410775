/*
 * Checks that BodyVariantFor returns the listed body names unchanged and falls back to nude for
 * null, empty or unlisted text; matching is whole and case-sensitive, so underwear and Special00
 * both fall back.
 */
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Constants;

public class SkinTypeConstantsTests
{
    [Theory]
    [InlineData("nude", "nude")]
    [InlineData("nude_underwear", "nude_underwear")]
    [InlineData("special00", "special00")]
    [InlineData("special01", "special01")]
    [InlineData("", "nude")]
    [InlineData(null, "nude")]
    [InlineData("underwear", "nude")]
    [InlineData("Special00", "nude")]
    public void Unknown_skin_types_show_the_plain_body(string? skinType, string expectedBody)
    {
        Assert.Equal(expectedBody, SkinTypeConstants.BodyVariantFor(skinType));
    }
}
