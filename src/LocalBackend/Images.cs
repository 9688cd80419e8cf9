/*
 * Draws 64 by 64 PNG pictures from nothing but their key and serves them over HTTP. Serve checks
 * the file name, then asks the shared cache, which calls Render on a miss. Render has PainterFor
 * choose a colour function, samples it at every pixel, and writes the PNG chunks by hand with
 * their checksums. The same key always paints the same pixels, so a dropped picture can be made
 * again at any time.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Fernhollow.LocalBackend;

/// <summary>
/// The pictures the local backend hands out (avatars, shop and wheel icons): small generated PNGs, so that every URL
/// the replies carry really loads. An icon named for what it gives (a coin, a diamond, a ticket, income over time)
/// shows that thing on a cream tile; any other name gets one colour and a lighter disc of its own.
/// </summary>
internal static class Images
{
    private const int Size = 64;

    /// <summary>Pictures kept at most; the least recently asked for goes first (anyone may ask for any name).</summary>
    public const int CacheCapacity = 256;

    private static readonly LruCache<string, byte[]> Cache = new(CacheCapacity);

    internal static int CachedCount => Cache.Count;

    public static IResult Serve(string kind, string file)
    {
        if (!IsSafeName(file))
        {
            return Results.NotFound();
        }

        // The kind must bring its own separator, as PainterFor looks for the "icon:" prefix:
        // "icon:" and "shop-coin.png" give "icon:shop-coin.png". The cached array is shared
        // between replies, so nothing may write to it.
        var png = Cache.GetOrAdd(kind + file, Render);
        return Results.Bytes(png, "image/png");
    }

    private static bool IsSafeName(string file)
    {
        // The limits include the four characters of ".png", leaving 1 to 68 for the name. A
        // further dot, as in "a.b.png", fails the loop below.
        if (file.Length is < 5 or > 72 || !file.EndsWith(".png", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var ch in file.AsSpan(0, file.Length - 4))
        {
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '-' && ch != '_')
            {
                return false;
            }
        }

        return true;
    }

    public static byte[] Render(string key)
    {
        var paint = PainterFor(key);
        // Every row is one filter byte and 64 RGB triples: 64 * 193 = 12,352 bytes.
        var raw = new byte[Size * (1 + Size * 3)];
        var i = 0;
        for (var y = 0; y < Size; y++)
        {
            raw[i++] = 0; // filter: none
            for (var x = 0; x < Size; x++)
            {
                // Half a pixel is added to sample pixel centres: columns 0 and 63 become -31.5 and
                // 31.5, so the picture is symmetric about the origin.
                var (r, g, b) = paint(x - Size / 2 + 0.5, y - Size / 2 + 0.5);
                raw[i++] = r;
                raw[i++] = g;
                raw[i++] = b;
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        // Width, then height, big-endian as PNG requires. The last three bytes stay zero: deflate
        // compression, standard filtering, no interlacing.
        BinaryPrimitives.WriteInt32BigEndian(header, Size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Size);
        header[8] = 8;  // bits per channel
        header[9] = 2;  // RGB
        WriteChunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // This stream must be disposed before packed is read, because disposing writes the
            // last compressed data and the checksum.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            {
                z.Write(raw);
            }

            WriteChunk(png, "IDAT", packed.ToArray());
        }

        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The colour at each point of a picture, from its centre (x right, y down, in pixels).</summary>
    private delegate (byte R, byte G, byte B) Painter(double x, double y);

    private static readonly (byte, byte, byte) Tile = (255, 246, 229);

    private static Painter PainterFor(string key)
    {
        // The first match wins, so a name with both "coin" and "ticket" gets the coin. Matching is
        // case-sensitive, and an unmatched icon falls through to the hashed colours.
        if (key.StartsWith("icon:", StringComparison.Ordinal))
        {
            // The names the shop and the wheel use: "shop-coin", "wheel-diamonds", "shop-yield-m", ...
            if (key.Contains("coin", StringComparison.Ordinal))
            {
                return Coin;
            }

            if (key.Contains("diamond", StringComparison.Ordinal))
            {
                return Diamond;
            }

            if (key.Contains("ticket", StringComparison.Ordinal))
            {
                return Ticket;
            }

            if (key.Contains("yield", StringComparison.Ordinal))
            {
                return Clock;
            }
        }

        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        // Halving the hash byte keeps a channel within 64 to 191, and the disc adds 80, capped at
        // 255. A byte of 200 gives 164 and a disc value of 244.
        byte r = (byte)(64 + hash[0] / 2), g = (byte)(64 + hash[1] / 2), b = (byte)(64 + hash[2] / 2);
        var disc = ((byte)Math.Min(255, r + 80), (byte)Math.Min(255, g + 80), (byte)Math.Min(255, b + 80));
        // Compares squared distances: 4096 / 9 is about 455, a radius of Size / 3, or roughly 21
        // pixels.
        return (x, y) => x * x + y * y < Size * Size / 9.0 ? disc : (r, g, b);
    }

    private static (byte, byte, byte) Coin(double x, double y)
    {
        double d = Math.Sqrt(x * x + y * y);
        return d < 18 ? Rgb(250, 206, 72) : d < 22 ? Rgb(226, 160, 28) : d < 26 ? Rgb(247, 190, 52) : Tile;
    }

    private static (byte, byte, byte) Diamond(double x, double y)
    {
        // A sum of at most 1 is a rhombus centred on (0, -2), reaching 24 pixels sideways and 26
        // up and down. Rows above y = -8 get the lighter shade.
        double reach = Math.Abs(x) / 24 + Math.Abs(y + 2) / 26;
        return reach > 1 ? Tile : y < -8 ? Rgb(168, 232, 250) : Rgb(72, 190, 232);
    }

    private static (byte, byte, byte) Ticket(double x, double y)
    {
        bool inBody = Math.Abs(x) < 27 && Math.Abs(y) < 17;
        // Two circles of radius 7, centred on the middle of the left and right edges, bite the
        // notches out of the body.
        bool notched = (x - 27) * (x - 27) + y * y < 49 || (x + 27) * (x + 27) + y * y < 49;
        if (!inBody || notched)
        {
            return Tile;
        }

        // Dashes of four rows alternate with gaps of four: y = -16.5 gives 0 / 4 = 0, drawn; y =
        // -12.5 gives 4 / 4 = 1, a gap. Inside the body y + 17 is positive, so the cast rounds
        // down.
        bool perforation = Math.Abs(x - 10) < 1.5 && ((int)(y + 17) / 4) % 2 == 0;
        return perforation ? Rgb(255, 214, 226) : Rgb(240, 104, 150);
    }

    private static (byte, byte, byte) Clock(double x, double y)
    {
        double d = Math.Sqrt(x * x + y * y);
        if (d >= 27)
        {
            return Tile;
        }

        if (d >= 23)
        {
            return Rgb(86, 156, 96);
        }

        // Negative y is up, so this hand points to twelve and the next one to three.
        bool minuteHand = Math.Abs(x) < 2 && y < 1 && y > -17;
        bool hourHand = Math.Abs(y) < 2 && x > -1 && x < 12;
        return minuteHand || hourHand ? Rgb(70, 70, 80) : Rgb(252, 250, 242);
    }

    private static (byte, byte, byte) Rgb(byte r, byte g, byte b) => (r, g, b);

    /// <summary>
    /// A PNG chunk is length, type, data, CRC. The length counts the data alone, while the CRC
    /// covers type and data.
    /// </summary>
    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The inner result feeds the outer call, as if type and data were one run of bytes. Crc32
        // leaves the all-ones start and the final inversion to its caller.
        var crc = Crc32(Crc32(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Works from the lowest bit up, with the polynomial in reflected form. Entry 128
                // is shifted down to 1 in seven steps, and the eighth makes it 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    private static uint Crc32(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var d in data)
        {
            crc = CrcTable[(crc ^ d) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }
}
