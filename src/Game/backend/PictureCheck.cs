/*
 * Decides from the bytes alone whether a picture arrived whole, without decoding it to an image.
 * IsComplete picks a format by its leading signature and hands the data to that format's walker,
 * which steps a position from block to block and answers false as soon as a block is malformed or
 * runs past the end. The PNG walker goes furthest: it verifies checksums and inflates the pixel
 * data to compare its size with the header's. The only shared state is the checksum table, filled
 * once and then just read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Fernhollow.Backend;

/// <summary>
/// Whether downloaded picture bytes hold a whole picture, not just a header: a PNG's chunks with their checksums
/// and its pixel data inflated to the size its header gives, a GIF's blocks up to its trailer with at least one
/// image, a JPEG's segments through a scan up to the end marker, a BMP's pixel rows. Only the structure is
/// checked; nothing is drawn.
/// </summary>
public static class PictureCheck
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// An unknown signature, or data too short to hold one, gives false, so empty input is refused
    /// rather than throwing. The length tests come before the slices because slicing past the end
    /// throws.
    /// </summary>
    public static bool IsComplete(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 8 && data[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]))
        {
            return IsCompletePng(data);
        }

        if (data.Length >= 6 && (data[..6].SequenceEqual("GIF87a"u8) || data[..6].SequenceEqual("GIF89a"u8)))
        {
            return IsCompleteGif(data);
        }

        if (data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8)
        {
            return IsCompleteJpeg(data);
        }

        if (data.Length >= 2 && data[0] == 'B' && data[1] == 'M')
        {
            return IsCompleteBmp(data);
        }

        return false;
    }

    /// <summary>
    /// Walks the chunks from byte 8, after the signature. Types other than IHDR, IDAT and IEND are
    /// skipped once their checksum holds, and bytes after IEND are not looked at.
    /// </summary>
    private static bool IsCompletePng(ReadOnlySpan<byte> data)
    {
        int pos = 8;
        int width = 0, height = 0, bitDepth = 0, colourType = 0, interlace = 0;
        bool header = false;
        using var pixels = new MemoryStream();
        // 12 bytes is the smallest chunk: length, type and checksum of 4 bytes each around an
        // empty body.
        while (pos + 12 <= data.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // The sum is made in long (12L), so a huge length cannot wrap round to a small number;
            // past this test the casts to int are exact.
            if (length > int.MaxValue || pos + 12L + length > data.Length)
            {
                return false;
            }

            // The checksum covers the type and the body but not the length field, hence a slice
            // starting 4 bytes into the chunk.
            var typeAndData = data.Slice(pos + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            if (Crc32(typeAndData) != crc)
            {
                return false;
            }

            var type = typeAndData[..4];
            var body = typeAndData[4..];
            pos += 12 + (int)length;
            if (!header)
            {
                if (!type.SequenceEqual("IHDR"u8) || body.Length != 13)
                {
                    return false;
                }

                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                bitDepth = body[8];
                colourType = body[9];
                interlace = body[12];
                if (width <= 0 || height <= 0 || body[10] != 0 || body[11] != 0 || interlace > 1 || Channels(colourType) == 0
                    || bitDepth is not (1 or 2 or 4 or 8 or 16))
                {
                    return false;
                }

                header = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // One zlib stream may be cut across several IDAT chunks at any byte, so the bodies
                // are joined before inflating.
                pixels.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                return pixels.Length > 0 && InflatesTo(pixels, ExpectedPngBytes(width, height, Channels(colourType) * bitDepth, interlace == 1));
            }
        }

        return false;
    }

    /// <summary>
    /// Samples per pixel; a palette picture (3) stores one index per pixel. Zero marks an unknown
    /// colour type, which the header test refuses.
    /// </summary>
    private static int Channels(int colourType) => colourType switch
    {
        0 or 3 => 1,
        2 => 3,
        4 => 2,
        6 => 4,
        _ => 0,
    };

    private static long ExpectedPngBytes(int width, int height, int bitsPerPixel, bool interlaced)
    {
        if (!interlaced)
        {
            // Every row starts with one filter byte and is padded to whole bytes: 10 pixels at 1
            // bit give 1 + (10 + 7) / 8 = 3 bytes a row.
            return height * (1 + ((width * (long)bitsPerPixel) + 7) / 8);
        }

        // The seven passes of the interlaced layout: start and step in x, then in y.
        ReadOnlySpan<int> pass = [0, 8, 0, 8, 4, 8, 0, 8, 0, 4, 4, 8, 2, 4, 0, 4, 0, 2, 2, 4, 1, 2, 0, 2, 0, 1, 1, 2];
        long total = 0;
        for (int p = 0; p < 7; p++)
        {
            // Counts the columns a pass touches, rounding up. For width 5, start 4 and step 8 give
            // (5 - 4 + 7) / 8 = 1; for width 1 they give 0, and an empty pass adds nothing, not
            // even filter bytes.
            long w = (width - pass[p * 4] + pass[(p * 4) + 1] - 1) / pass[(p * 4) + 1];
            long h = (height - pass[(p * 4) + 2] + pass[(p * 4) + 3] - 1) / pass[(p * 4) + 3];
            if (w > 0 && h > 0)
            {
                total += h * (1 + ((w * bitsPerPixel) + 7) / 8);
            }
        }

        return total;
    }

    /// <summary>True when the zlib stream inflates to exactly <paramref name="expected"/> bytes (reading stops past it).</summary>
    private static bool InflatesTo(MemoryStream compressed, long expected)
    {
        // Writing left the position at the end; without the rewind nothing would be inflated.
        compressed.Position = 0;
        try
        {
            using var inflate = new ZLibStream(compressed, CompressionMode.Decompress, leaveOpen: true);
            Span<byte> buffer = stackalloc byte[4096];
            long total = 0;
            int read;
            while ((read = inflate.Read(buffer)) > 0)
            {
                total += read;
                // Stopping here bounds the work when a small stream inflates to far more than the
                // header promises.
                if (total > expected)
                {
                    return false;
                }
            }

            return total == expected;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    private static bool IsCompleteGif(ReadOnlySpan<byte> data)
    {
        if (data.Length < 13)
        {
            return false;
        }

        int pos = 13;
        byte flags = data[10];
        if ((flags & 0x80) != 0)
        {
            // The low three bits give the colour table's size, at three bytes a colour: 7 means 3
            // << 8 = 768 bytes for 256 colours.
            pos += 3 << ((flags & 7) + 1);
        }

        int images = 0;
        while (pos < data.Length)
        {
            switch (data[pos])
            {
                case 0x3B:
                    return images > 0;
                // Skips the introducer and the label; the extension's content is sub-blocks, read
                // by the loop below just like picture data.
                case 0x21:
                    pos += 2;
                    break;
                case 0x2C:
                    if (pos + 10 > data.Length)
                    {
                        return false;
                    }

                    byte local = data[pos + 9];
                    pos += 10;
                    if ((local & 0x80) != 0)
                    {
                        pos += 3 << ((local & 7) + 1);
                    }

                    pos++; // the smallest code size of the picture data
                    images++;
                    break;
                default:
                    return false;
            }

            // Sub-blocks up to the empty one.
            while (true)
            {
                // Also catches a colour table or sub-block that carried the position past the end,
                // since those jumps are not checked where they are made.
                if (pos >= data.Length)
                {
                    return false;
                }

                int size = data[pos];
                pos += 1 + size;
                if (size == 0)
                {
                    break;
                }
            }
        }

        return false;
    }

    private static bool IsCompleteJpeg(ReadOnlySpan<byte> data)
    {
        int pos = 2;
        bool frame = false;
        while (pos + 4 <= data.Length)
        {
            if (data[pos] != 0xFF)
            {
                return false;
            }

            byte marker = data[pos + 1];
            // Extra 0xFF bytes may pad the space before a marker, so move one byte and look again.
            if (marker == 0xFF)
            {
                pos++;
                continue;
            }

            if (marker == 0xD9)
            {
                return false; // the end before any scan
            }

            int length = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 2)..]);
            // The length counts its own two bytes, so less than 2 is impossible, and the step
            // below adds 2 only for the marker.
            if (length < 2 || pos + 2 + length > data.Length)
            {
                return false;
            }

            // These markers open a frame, except 0xC4, 0xC8 and 0xCC, which share the range with
            // other meanings. The flag stays set, so later scans need no new frame.
            frame |= marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            pos += 2 + length;
            if (marker != 0xDA)
            {
                continue;
            }

            if (!frame)
            {
                return false;
            }

            // The scan's coded data runs to the next marker that is neither a stuffed zero nor a restart.
            int start = pos;
            while (pos + 1 < data.Length && !(data[pos] == 0xFF && data[pos + 1] != 0 && data[pos + 1] is not (>= 0xD0 and <= 0xD7)))
            {
                pos++;
            }

            // The data ran out before a marker followed the scan, or the scan held no coded bytes.
            if (pos + 1 >= data.Length || pos == start)
            {
                return false;
            }

            // Any other marker goes back to the outer loop, as a progressive picture has several
            // scans with tables between them.
            if (data[pos + 1] == 0xD9)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsCompleteBmp(ReadOnlySpan<byte> data)
    {
        // 34 bytes reach just past the compression field, the last one read here.
        if (data.Length < 34)
        {
            return false;
        }

        long offset = BinaryPrimitives.ReadUInt32LittleEndian(data[10..]);
        int width = BinaryPrimitives.ReadInt32LittleEndian(data[18..]);
        // A negative height means rows stored top down. Widening to long first keeps Math.Abs from
        // throwing on int.MinValue.
        long height = Math.Abs((long)BinaryPrimitives.ReadInt32LittleEndian(data[22..]));
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(data[28..]);
        uint compression = BinaryPrimitives.ReadUInt32LittleEndian(data[30..]);
        if (width <= 0 || height == 0 || offset < 26 || offset >= data.Length || bits is not (1 or 4 or 8 or 16 or 24 or 32))
        {
            return false;
        }

        if (compression is 1 or 2)
        {
            return true; // run-length coded: the rows' length is not known up front
        }

        // Rows are padded to a multiple of 4 bytes: 5 pixels at 24 bits give (120 + 31) / 32 * 4 =
        // 16.
        long stride = ((width * (long)bits) + 31) / 32 * 4;
        return compression is 0 or 3 && offset + (stride * height) <= data.Length;
    }

    /// <summary>
    /// The standard CRC-32, a byte at a time: the table entry for the low byte stands for eight
    /// single-bit steps. The start value and the final inversion must both stay, or no PNG checksum
    /// would match.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFF;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // 0xEDB88320 is the CRC-32 polynomial with its bits reversed, which is why the
                // shift goes right and the lowest bit is tested.
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
