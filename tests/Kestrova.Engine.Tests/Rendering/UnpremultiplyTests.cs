using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.Tests.Rendering;

/// <summary>Reading back eight words at a time gives the straight colour of reading them one at a time.</summary>
public class UnpremultiplyTests
{
    [Fact]
    public void Every_channel_and_alpha_unpremultiplies_as_one_word_does()
    {
        // Every channel value against every alpha, valid premultiplied colour or not, in lanes of mixed alphas;
        // an odd count leaves words for the one-at-a-time end.
        var words = new List<uint>();
        for (int a = 0; a < 256; a++)
            for (int c = 0; c < 256; c++)
                words.Add(PixelMath.Pack((byte)c, (byte)(255 - c), (byte)(c * 7), (byte)a));
        words.Add(PixelMath.Pack(10, 20, 30, 40));
        var shuffled = words.OrderBy(w => (w * 2654435761u) >> 7).ToArray();
        var straight = new uint[shuffled.Length];

        PixelMath.Unpremultiply(shuffled, straight);

        for (int i = 0; i < shuffled.Length; i++)
            Assert.True(PixelMath.Unpremultiply(shuffled[i]) == straight[i], $"word {shuffled[i]:X8}: {straight[i]:X8}, one at a time {PixelMath.Unpremultiply(shuffled[i]):X8}");
    }
}
