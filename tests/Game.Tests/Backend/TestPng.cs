/*
 * Builds PNG files in memory: the signature, then an IHDR, one IDAT and an IEND chunk. Create and
 * Bomb differ in the pixels they compress, and both write through Chunk, which adds the length and
 * the checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>Whole PNG pictures of any size: grey 8-bit pixels, one chunk of pixel data, every checksum right.</summary>
public static class TestPng
{
    public static byte[] Create(int width, int height)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth; colour type 0 (grey), no interlacing
        Chunk(output, "IHDR", header);

        using var pixels = new MemoryStream();
        // The compressor must be closed before the pixels are read, since closing writes its last
        // bytes; leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
        {
            // The extra first byte is the row's filter type and stays 0, meaning unfiltered.
            var row = new byte[1 + width];
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    // The gradient wraps at 256: x 200 and y 100 give 300, stored as 44.
                    row[1 + x] = (byte)(x + y);
                }

                z.Write(row);
            }
        }

        Chunk(output, "IDAT", pixels.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// A picture bomb: a whole, valid PNG of <paramref name="side"/> x <paramref name="side"/> black pixels, whose
    /// pixel data packs a quarter of a gigabyte (at 16384) into a few hundred kilobytes.
    /// </summary>
    public static byte[] Bomb(int side)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, side);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        header[8] = 8;
        Chunk(output, "IHDR", header);
        using var pixels = new MemoryStream();
        using (var z = new ZLibStream(pixels, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[1 + side];
            for (int y = 0; y < side; y++)
            {
                // The same zero row is written each time; at 16384 that makes 16384 x 16385 =
                // 268,451,840 bytes before compression.
                z.Write(row);
            }
        }

        Chunk(output, "IDAT", pixels.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        output.Write(length);
        // The checksum covers the type and the data but not the length, so these two are joined
        // first.
        byte[] typeAndData = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        output.Write(typeAndData);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typeAndData));
        output.Write(crc);
    }

    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
            {
                // The reflected CRC-32 step: the low bit leaves first, and the polynomial is mixed
                // in only when that bit was 1.
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        }

        return ~c;
    }
}
