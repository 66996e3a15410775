using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.Tests.Rendering;

/// <summary>Converting words eight at a time between straight and premultiplied colour gives the words of one at a time.</summary>
public class PremultiplyWordsTests
{
    /// <summary>
    /// Every channel value against every alpha, valid premultiplied colour or not, shuffled into lanes of mixed
    /// alphas; an odd count leaves words for the one-at-a-time end.
    /// </summary>
    private static uint[] AllWords()
    {
        var words = new List<uint>();
        for (int a = 0; a < 256; a++)
            for (int c = 0; c < 256; c++)
                words.Add(PixelMath.Pack((byte)c, (byte)(255 - c), (byte)(c * 7), (byte)a));
        words.Add(PixelMath.Pack(10, 20, 30, 40));
        return words.OrderBy(w => (w * 2654435761u) >> 7).ToArray();
    }

    [Fact]
    public void Every_channel_and_alpha_premultiplies_as_one_word_does()
    {
        var words = AllWords();
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(words.AsSpan()).ToArray();

        PixelMath.PremultiplyInPlace(bytes);

        var premultiplied = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bytes);
        for (int i = 0; i < words.Length; i++)
            Assert.True(PixelMath.Premultiply(words[i]) == premultiplied[i],
                $"word {words[i]:X8}: {premultiplied[i]:X8}, one at a time {PixelMath.Premultiply(words[i]):X8}");
    }

    [Fact]
    public void Every_channel_and_alpha_unpremultiplies_as_one_word_does()
    {
        var shuffled = AllWords();
        var straight = new uint[shuffled.Length];

        PixelMath.Unpremultiply(shuffled, straight);

        for (int i = 0; i < shuffled.Length; i++)
            Assert.True(PixelMath.Unpremultiply(shuffled[i]) == straight[i],
                $"word {shuffled[i]:X8}: {straight[i]:X8}, one at a time {PixelMath.Unpremultiply(shuffled[i]):X8}");
    }
}
