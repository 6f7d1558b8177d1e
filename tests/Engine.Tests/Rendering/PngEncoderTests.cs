/*
 * Encodes textures to PNG and reads them back with StbImageSharp, a separate decoder, so a mistake
 * shared by writer and reader cannot hide. Bad sizes and lengths must be refused.
 */
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using StbImageSharp;

namespace BattleSandbox.Engine.Tests.Rendering;

public class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 48)]
    public void An_encoded_picture_decodes_to_the_same_pixels(int width, int height)
    {
        var texture = new Texture2D(width, height);
        // The casts wrap past 255, so x = 63 gives a red of 2331 mod 256 = 27. Alpha stays at 66
        // or more.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, Color.FromBytes((byte)(x * 37), (byte)(y * 91), (byte)((x + y) * 13), (byte)(255 - x * 3)));
        var png = texture.EncodeToPng();
        Assert.Equal([137, 80, 78, 71, 13, 10, 26, 10], png[..8]);

        var decoded = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(texture.Pixels.ToArray(), decoded.Data);
    }

    [Fact]
    public void Pixel_data_of_the_wrong_length_is_refused()
    {
        // Two by two pixels need 16 bytes, so 15 is one short. Assert.Throws wants the exact
        // exception type.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Encode(0, 2, []));
    }
}
