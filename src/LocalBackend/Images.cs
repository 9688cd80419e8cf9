using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Fernhollow.LocalBackend;

/// <summary>
/// The pictures the local backend hands out (avatars, shop and wheel icons): small generated PNGs, one colour and a
/// lighter disc per name, so that every URL the replies carry really loads.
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

        var png = Cache.GetOrAdd(kind + file, Render);
        return Results.Bytes(png, "image/png");
    }

    private static bool IsSafeName(string file)
    {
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
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        byte r = (byte)(64 + hash[0] / 2), g = (byte)(64 + hash[1] / 2), b = (byte)(64 + hash[2] / 2);
        var raw = new byte[Size * (1 + Size * 3)];
        var i = 0;
        for (var y = 0; y < Size; y++)
        {
            raw[i++] = 0; // filter: none
            for (var x = 0; x < Size; x++)
            {
                var dx = x - Size / 2 + 0.5;
                var dy = y - Size / 2 + 0.5;
                var inDisc = dx * dx + dy * dy < Size * Size / 9.0;
                raw[i++] = inDisc ? (byte)Math.Min(255, r + 80) : r;
                raw[i++] = inDisc ? (byte)Math.Min(255, g + 80) : g;
                raw[i++] = inDisc ? (byte)Math.Min(255, b + 80) : b;
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Size);
        header[8] = 8;  // bits per channel
        header[9] = 2;  // RGB
        WriteChunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            {
                z.Write(raw);
            }

            WriteChunk(png, "IDAT", packed.ToArray());
        }

        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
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
