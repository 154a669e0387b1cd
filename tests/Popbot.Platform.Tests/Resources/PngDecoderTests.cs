/*
 * Checks that the PNG decoder turns files into RGBA8 pixels, and that it refuses what it does not
 * support with a reason instead of an exception. Good input comes from two sides: fixed files from
 * another encoder, and images that TestPng builds from known samples, so the expected pixels can
 * be worked out in the test. The refused files are made by giving TestPng odd settings or by
 * taking a sound image apart into chunks, changing the list and assembling it again. All of them
 * go through TryDecode, which gives an image or an error text.
 */
using Popbot.Platform.Resources;

namespace Popbot.Platform.Tests.Resources;

public class PngDecoderTests
{
    /// <summary>
    /// Files written by an independent encoder (ImageMagick over libpng, adaptive filtering) and
    /// the pixels that encoder's own decoder reads back, as RGBA8. "Mix" has rows built to make
    /// libpng choose each of the five filters; "Palette" has one transparent entry.
    /// </summary>
    public static TheoryData<string, int, int, string, string> ForeignFiles => new()
    {
        {
            "Mix (RGBA, filters 0-4)", 16, 10,
            "iVBORw0KGgoAAAANSUhEUgAAABAAAAAKCAYAAAC9vt6cAAABpUlEQVQoz2NgUOvS4dFqU/jBl/TlyCW5FQVlu2z+/DLbkBE3iWXLonMWD4698nlz6pnDjXWHRJYU1Z0IEJOKuTNr2gWPf59UpjjpRTAxUAgYfUvnHqXIBGXPtf76viudpQ1bxZ9/dTw9eebdeHnZyMvdjVvVrx/9GM38kjef/y1n8u+LT82PT134utjStv7/3p2fsxVF3benBlYzU+oFpivPJV9dvP7mwoH9RzerKy8SPX2UYVtv2/xv967db/v27v2+olfppxbcmHxAfb/k6tuLzwgubZ265dezV1+ntLW0XTx2cB8TM4WAZf/+/ft5WP58ebP/zv4zR/bv379/zv79+/eX7N8fI8zN/Hv/68cyIjwsf768eQKT37+/Z3+N8X5l6f0++/ebMHDoTTIRMerTYBDL+nPmltqGirpDLixMdjsK0mbx7Fl1zeHFuU8hXy6983iw7ZTMmqq2CxFySilPFs27EcD2S2eOl1kCS2JiYiLUhsTERNkta5YkTnn7tCYxMTEm0cfFxkRHBe6CK2eO7Elcw/p3SmJiYmJOSkyij0uiCQAo8dLkQx+JfAAAAABJRU5ErkJggg==",
            "ACaKLAwqhiD4DmL0xNIeqHB2ujz8+jawaF6SBLSizjjgxupM7MrmQNiuwhSkcn7IUBYaXNyaltBI/vIklEIuWAAmiiwMKoYg+A5i9MTSHqhwdro8/Po2sGhekgS0os444MbqTOzK5kDYrsIUpHJ+yFAWGlzcmpbQSP7yJJRCLlhNdZ3FTXWdxU11ncVNdZ3FTXWdxU11ncVNdZ3FTXWdxU11ncVNdZ3FTXWdxU11ncVNdZ3FTXWdxU11ncVNdZ3FI0mtTy9NqUMbMYUX5/VBy5OZ3V8fHVnTi4G1J9fF8VsD6Q1vD+0JY/vR5TfHlaHrczk9f/+9ufNrIRVHt2VRexEkVicgOH81HTSCJoKUYXiKlp9rVFl8n29tmGOjmcRfU8FoZzHXOGWW1I5OrrSXnJB2ao3HmZHAmV1Tg6hhUn/lC28R8Q9rBd3zR9mptwONVVufIeHfG5VNQ3fpmYezHcWrzzHRr8slvZOn+YlXY601+/9BwX97tS3j1wl5JxM96A5yFPQSbgjg9krcrLoGkFheoiTk4h6YUEZ67JyKtiDIrtI01LLOKMCWqvyMWmawOP4CRMSCfrgw5toMfCoWQKfNMdOz0S3Hn7UJm2t5xU8XHWHjo6HdVw8FOatbSXXfh22R85Nxjed/VWm7Sxklb/e9wQODQT1376WZyzvp1f8ILpI0FDKOKAAWavzM2iaweH7CRAQCPrhwZpoMvKrWQOjO8lT00u5I4LbKHKx6htBYHiJk5KKe2FAG+iycSjZgaY/zlXWT74lhd8tdLTuHEdnfI6VlY58Z0cf7bR0LN6FJL1O1VTNPqUEXK30N2+cxuX+DxUUD/zmxZ1uN/auXwQ=="
        },
        {
            "Palette with tRNS", 4, 4,
            "iVBORw0KGgoAAAANSUhEUgAAAAQAAAAECAMAAACeL25MAAAADFBMVEX/////AAAAAP8UyChCf/bnAAAAAXRSTlMAQObYZgAAABZJREFUCNdjYGRiYGZgBpIMYBLIYwQAAQQAGTjGPOMAAAAASUVORK5CYII=",
            "/wAA/wAA//////8AFMgo/xTIKP//AAD/AAD//////wD///8AFMgo//8AAP8AAP//AAD//////wAUyCj//wAA/w=="
        },
        {
            "Grey", 5, 3,
            "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADCAAAAAB+XZokAAAAGklEQVQI12Nk0NDQ0GB009DQ0GBx09DQ0AAAFJgCcwj1S1YAAAAASUVORK5CYII=",
            "AAAA/ygoKP9QUFD/eHh4/6CgoP9GRkb/bm5u/5aWlv++vr7/5ubm/4yMjP+0tLT/3Nzc/wQEBP8sLCz/"
        },
        {
            "Grey with alpha", 3, 3,
            "iVBORw0KGgoAAAANSUhEUgAAAAMAAAADCAQAAAD8IX00AAAAGElEQVQI12Nk+B91JOoIk9wbuTdyb6AUAGDvCX3o2eyiAAAAAElFTkSuQmCC",
            "AAAA/1paWsO0tLSHHh4e63h4eK/S0tJzPDw815aWlpvw8PBf"
        },
        {
            "RGB", 6, 4,
            "iVBORw0KGgoAAAANSUhEUgAAAAYAAAAECAIAAAAiZtkUAAAAKElEQVQI12NkYDihyfAeGbHwMrzklX2PjGBCVgiEJBT+njf8Pe/E9wDAWRsg456j2AAAAABJRU5ErkJggg==",
            "AADI/ykAt/9SAKb/ewCV/6QAhP/NAHP/DQCx/zYdoP9fOo//iFd+/7F0bf/akVz/GgCa/0M6if9sdHj/la5n/77oVv/nIkX/JwCD/1BXcv95rmH/ogVQ/8tcP//0sy7/"
        },
    };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void FilesFromAnotherEncoderDecodeToTheSamePixels(string label, int width, int height, string png, string rgba)
    {
        // The decoder's own error text is the assertion message, so a failing case shows why the
        // file was refused.
        Assert.True(PngDecoder.TryDecode(label, Convert.FromBase64String(png), out var image, out var error), error);
        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        Assert.Equal(Convert.FromBase64String(rgba), image.Pixels);
    }

    public static TheoryData<byte> ColourTypes => new() { 0, 2, 3, 4, 6 };

    [Theory]
    [MemberData(nameof(ColourTypes))]
    public void EveryColourTypeAndEveryFilterExpandsToRgba(byte colourType)
    {
        // An odd width so rows are not a multiple of any pixel size; 15 rows cycle the five filters three times.
        const int Width = 9, Height = 15;
        // This is the number of samples per pixel: 1 for grey and palette, 2 for grey with alpha,
        // 3 for RGB and 4 for RGBA. Samples holds one byte for each.
        int channels = TestPng.ChannelsOf(colourType);
        // Seeding with the colour type gives each case its own data and the same data on every
        // run.
        var random = new Random(colourType);
        // Half the samples on a coarse grid, so the Paeth predictor meets its ties.
        var samples = new byte[Width * Height * channels];
        // The grid values are 0, 50, 100, 150 and 200. With 150 to the left, 0 above and 50 above
        // left, Paeth estimates 150 + 0 - 50 = 100; the distances are 50, 100 and 50, and the tie
        // between left and above left must go to the left.
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (byte)(random.Next(2) == 0 ? random.Next(256) : random.Next(5) * 50);
        byte[]? palette = null;
        if (colourType == 3)
        {
            // A full 256 entries make every random sample byte a valid index; with a shorter
            // palette the decoder would refuse the image.
            palette = new byte[256 * 3];
            random.NextBytes(palette);
        }
        var png = new TestPng { Width = Width, Height = Height, ColourType = colourType, Samples = samples, Palette = palette, DataChunks = 3 };

        Assert.True(PngDecoder.TryDecode("p", png.Encode(), out var image, out var error), error);
        Assert.Equal("p", image.Name);
        Assert.Equal(Width, image.Width);
        Assert.Equal(Height, image.Height);
        for (int i = 0; i < Width * Height; i++)
        {
            var s = samples.AsSpan(i * channels, channels);
            // The expected pixel is worked out from the raw samples without the decoder. Grey is
            // repeated into three channels, and alpha is 255 where the type carries none. A
            // palette sample of 7 reads palette bytes 21, 22 and 23.
            byte[] expected = colourType switch
            {
                0 => [s[0], s[0], s[0], 255],
                2 => [s[0], s[1], s[2], 255],
                3 => [palette![s[0] * 3], palette[s[0] * 3 + 1], palette[s[0] * 3 + 2], 255],
                4 => [s[0], s[0], s[0], s[1]],
                _ => s.ToArray(),
            };
            Assert.Equal(expected, image.Pixels.AsSpan(i * 4, 4).ToArray());
        }
    }

    [Fact]
    public void TransparencyChunksGiveAlpha()
    {
        // Palette: entry 0 half transparent, entry 1 clear, entry 2 beyond the tRNS list stays opaque.
        var palette = new TestPng
        {
            Width = 3, Height = 1, ColourType = 3, Samples = [0, 1, 2],
            Palette = [10, 20, 30, 40, 50, 60, 70, 80, 90], Transparency = [128, 0],
        };
        Assert.True(PngDecoder.TryDecode("p", palette.Encode(), out var p, out _));
        Assert.Equal(new byte[] { 10, 20, 30, 128, 40, 50, 60, 0, 70, 80, 90, 255 }, p.Pixels);

        // Grey and RGB: one key colour, as 16-bit samples, is fully transparent.
        var grey = new TestPng { Width = 2, Height = 1, ColourType = 0, Samples = [7, 8], Transparency = [0, 8] };
        // The key bytes 0, 8 form the big-endian value 8, so only the second sample matches. The
        // pixel keeps its grey value and loses just its alpha.
        Assert.True(PngDecoder.TryDecode("g", grey.Encode(), out var g, out _));
        Assert.Equal(new byte[] { 7, 7, 7, 255, 8, 8, 8, 0 }, g.Pixels);

        // The key is 1, 2, 3 and the second pixel differs from it in blue alone, which shows that
        // all three channels must match before a pixel turns clear.
        var rgb = new TestPng { Width = 2, Height = 1, ColourType = 2, Samples = [1, 2, 3, 1, 2, 4], Transparency = [0, 1, 0, 2, 0, 3] };
        Assert.True(PngDecoder.TryDecode("c", rgb.Encode(), out var c, out _));
        Assert.Equal(new byte[] { 1, 2, 3, 0, 1, 2, 4, 255 }, c.Pixels);
    }

    public static TheoryData<string, byte[]> Refused
    {
        get
        {
            // Sixteen RGBA pixels of four bytes need 64 samples. This image is sound, so the cases
            // derived from it fail through the change made to them.
            var good = new TestPng { Width = 4, Height = 4, ColourType = 6, Samples = new byte[64] };
            var bytes = good.Encode();
            // Some cases hang on small details. OrderBy is stable, so sorting on "IHDR" moves that
            // chunk to the end and leaves the others in order. Six palette bytes make two entries,
            // so index 2 is the first one out of range. Filter 7 on row 1 lies outside the defined
            // 0 to 4. The last case holds rows for a height of 2 while its header claims 9.
            var data = new TheoryData<string, byte[]>
            {
                { "not a PNG", "GIF89a not a png at all"u8.ToArray() },
                { "truncated", bytes[..(bytes.Length / 2)] },
                { "no IEND", TestPng.Assemble(good.Chunks().Where(c => c.Type != "IEND")) },
                { "no IDAT", TestPng.Assemble(good.Chunks().Where(c => c.Type != "IDAT")) },
                { "IHDR not first", TestPng.Assemble(good.Chunks().OrderBy(c => c.Type == "IHDR" ? 1 : 0)) },
                { "unknown critical chunk", Edit(good, c => c.Insert(1, ("ZZZZ", [1]))) },
                { "interlaced", new TestPng { Width = 4, Height = 4, Interlace = 1, Samples = new byte[64] }.Encode() },
                { "16-bit", new TestPng { Width = 2, Height = 2, BitDepth = 16, Samples = new byte[32] }.Encode() },
                { "4-bit palette", new TestPng { Width = 2, Height = 2, ColourType = 3, BitDepth = 4, Samples = new byte[4], Palette = [0, 0, 0] }.Encode() },
                { "colour type 1", new TestPng { Width = 2, Height = 2, ColourType = 1, Samples = new byte[16] }.Encode() },
                { "palette image without palette", new TestPng { Width = 2, Height = 2, ColourType = 3, Samples = new byte[4] }.Encode() },
                { "palette index out of range", new TestPng { Width = 2, Height = 1, ColourType = 3, Samples = [0, 2], Palette = [1, 2, 3, 4, 5, 6] }.Encode() },
                { "unknown filter", new TestPng { Width = 2, Height = 2, Samples = new byte[16], FilterOf = y => (byte)(y == 1 ? 7 : 0) }.Encode() },
                { "too little image data", Edit(new TestPng { Width = 4, Height = 2, Samples = new byte[32] }, c => c[0] = ("IHDR", WithHeight(c[0].Body, 9))) },
            };
            var badCrc = (byte[])bytes.Clone();
            // The signature takes 8 bytes and the whole IHDR chunk 25 (length 4, type 4, body 13,
            // checksum 4), so the next chunk starts at 33. Its length and type take 8 more, which
            // makes offset 33 + 9 the second byte of its body. XOR with a non-zero value is
            // certain to change the byte, so the stored checksum no longer fits.
            badCrc[33 + 9] ^= 0x55; // a byte inside the first IDAT body
            data.Add("checksum", badCrc);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void UnsupportedOrDamagedFilesAreRefusedWithAReason(string label, byte[] file)
    {
        // A refusal has three parts: a false result, a null image and an error text that is not
        // blank. The wording is left open.
        Assert.False(PngDecoder.TryDecode(label, file, out var image, out var error));
        Assert.Null(image);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// Lets a case change the chunk list in place before the file is put together. An entry carries
    /// only type and body, so lengths and checksums are not part of what an edit touches.
    /// </summary>
    private static byte[] Edit(TestPng png, Action<List<(string Type, byte[] Body)>> change)
    {
        var chunks = png.Chunks();
        change(chunks);
        return TestPng.Assemble(chunks);
    }

    /// <summary>
    /// Gives a copy of an IHDR body with another height. The width fills bytes 0 to 3 and the
    /// height bytes 4 to 7, big-endian; the array passed in stays as it was.
    /// </summary>
    private static byte[] WithHeight(byte[] ihdr, int height)
    {
        var copy = (byte[])ihdr.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(4), (uint)height);
        return copy;
    }
}
