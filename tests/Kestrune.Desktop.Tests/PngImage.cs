/*
 * Decodes PNG bytes into a flat RGBA buffer so that tests can ask about the colours of a
 * screenshot. Load reads the file and passes it to Decode, which walks the chunks, joins the
 * compressed data, inflates it, undoes each row's filter and widens the pixels to four bytes. A
 * depth, colour type or interlacing it does not handle raises InvalidDataException, while chunk
 * checksums are stepped over unread. The indexer, Mean and DistinctColours then read the finished
 * buffer.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kestrune.Desktop.Tests;

/// <summary>A decoded 8-bit RGB or RGBA, non-interlaced PNG: enough to read the app's screenshots.</summary>
internal sealed class PngImage
{
    public int width { get; private init; }
    public int height { get; private init; }
    /// <summary>
    /// Four bytes per pixel in the order R, G, B, A, rows from the top with no padding, so its
    /// length is width * height * 4.
    /// </summary>
    private byte[] _rgba = [];

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get
        {
            // x must stay below width: x equal to width would address the first pixel of the next
            // row.
            int i = (y * width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("Not a PNG file");
        int width = 0, height = 0, channels = 0;
        // One compressed stream may be split over several IDAT chunks, so they are joined here
        // before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colorType = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0 || colorType is not (2 or 6))
                    throw new InvalidDataException($"Unsupported PNG: depth {depth}, colour type {colorType}, interlace {interlace}");
                // Stays 0 until an IHDR chunk has been read, which is how the check after the loop
                // notices a missing header.
                channels = colorType == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The 12 covers the length, type and checksum fields of 4 bytes each: a 13-byte IHDR
            // moves pos from 8 to 33.
            pos += 12 + length;
        }
        if (channels == 0) throw new InvalidDataException("PNG without a header");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by its filter byte, so a 2 x 2 RGB picture inflates to (6 + 1) * 2
        // = 14 bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            // The row above the first counts as zeros, which lets filters 2 to 4 work there too.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are bytes of the same channel, already restored, so rows must be
                // decoded top down and left to right.
                int a = i >= channels ? dst[i - channels] : 0;
                int b = up[i];
                int c = i >= channels ? up[i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Bad PNG filter {filter}"),
                };
                // The sum wraps at 256: 200 + 100 is stored as 44.
                dst[i] = (byte)(src[i] + predicted);
            }
        }

        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * channels];
            rgba[i * 4 + 1] = pixels[i * channels + 1];
            rgba[i * 4 + 2] = pixels[i * channels + 2];
            rgba[i * 4 + 3] = channels == 4 ? pixels[i * channels + 3] : (byte)255;
        }
        return new PngImage { width = width, height = height, _rgba = rgba };
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For a = 10, b = 20, c =
    /// 15 the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Number of distinct colours, counting channels in steps of 8 so that noise and antialiasing don't inflate it.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs the top five bits of each channel into a 15-bit key, so 0 and 7 count as one shade
        // and 8 as another; alpha is ignored.
        for (int i = 0; i < width * height; i++) set.Add((_rgba[i * 4] >> 3) << 10 | (_rgba[i * 4 + 1] >> 3) << 5 | _rgba[i * 4 + 2] >> 3);
        return set.Count;
    }

    /// <summary>Mean colour of a box of pixels.</summary>
    public (double r, double g, double b) Mean(int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                var p = this[x, y];
                r += p.r;
                g += p.g;
                b += p.b;
            }
        }
        // The box needs at least one pixel, since an empty one divides 0 by 0 and gives NaN.
        int n = w * h;
        return (r / n, g / n, b / n);
    }
}
