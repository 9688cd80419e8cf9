/*
 * Paints shapes into an in-memory float buffer and encodes the result as a PNG by writing the
 * file's chunks itself. Fill and FillSoft turn a signed distance into a coverage per pixel and
 * pass it to Blend, which composites over what is already there, so the order of the fills decides
 * what ends up on top. ToPng reads the buffer without changing it: it rounds the floats to bytes,
 * compresses them and frames them through Chunk and Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Fernhollow.Bench;

/// <summary>
/// An RGBA picture painted by shapes: each fill blends a colour by the coverage of a signed distance (y up from
/// the bottom row, as the UI counts).
/// </summary>
public sealed class ArtCanvas(int width, int height)
{
    /// <summary>
    /// Row-major from the bottom row, alpha in W, colour not premultiplied by it. A new array is
    /// zeroed, so the picture starts fully transparent.
    /// </summary>
    private readonly Vector4[] pixels = new Vector4[width * height];

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Blends <paramref name="color"/> where the distance is negative, edges smoothed by four samples a pixel.</summary>
    public void Fill(Func<Vector2, float> distance, Vector4 color)
    {
        ReadOnlySpan<Vector2> offsets = [new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f)];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float cover = 0f;
                foreach (var o in offsets)
                {
                    float d = distance(new Vector2(x + o.X, y + o.Y));
                    // A ramp half a pixel wide around the edge: d = -0.25 or less counts 1, d = 0
                    // counts 0.5, d = 0.25 or more counts 0.
                    cover += Math.Clamp(0.5f - (d * 2f), 0f, 1f);
                }

                Blend(x, y, color, cover / 4f);
            }
        }
    }

    /// <summary>Blends a colour fading out over <paramref name="softness"/> pixels outside the shape.</summary>
    public void FillSoft(Func<Vector2, float> distance, Vector4 color, float softness)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                // Falls from 1 at d = -softness / 2 to 0 at d = softness / 2, so the edge itself
                // gets 0.5. Softness is the divisor and must be above 0.
                float t = Math.Clamp(1f - ((d + (softness * 0.5f)) / softness), 0f, 1f);
                // Smoothstep flattens both ends of the ramp, so the fade has no visible crease.
                Blend(x, y, color, t * t * (3f - (2f * t)));
            }
        }
    }

    /// <summary>The picture as a PNG file (8-bit RGBA, top row first).</summary>
    public byte[] ToPng()
    {
        var raw = new byte[(Width * 4 + 1) * Height];
        int k = 0;
        // Walks the rows downwards because PNG stores the top row first and the buffer starts at
        // the bottom.
        for (int row = Height - 1; row >= 0; row--)
        {
            // Each PNG row opens with a filter byte; 0 means unfiltered. That is the + 1 in the
            // array size.
            raw[k++] = 0;
            for (int x = 0; x < Width; x++)
            {
                var p = pixels[(row * Width) + x];
                raw[k++] = ToByte(p.X);
                raw[k++] = ToByte(p.Y);
                raw[k++] = ToByte(p.Z);
                raw[k++] = ToByte(p.W);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        // Bit depth 8, then colour type 6 (RGBA). The last three bytes stay 0: standard
        // compression, standard filtering, no interlace.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // Disposing the zlib stream writes its last block and checksum, so this using must end
            // before packed is read.
            using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                z.Write(raw);
            }

            Chunk(png, "IDAT", packed.ToArray());
        }

        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private void Blend(int x, int y, Vector4 color, float cover)
    {
        if (cover <= 0f)
        {
            return;
        }

        ref var dst = ref pixels[(y * Width) + x];
        float a = color.W * cover;
        float outA = a + (dst.W * (1f - a));
        if (outA <= 0f)
        {
            return;
        }

        // Weights both colours by their alpha, then divides by the new alpha to store a plain
        // colour. Opaque red at cover 0.5 over opaque blue: a = 0.5, outA = 1, rgb = (0.5, 0,
        // 0.5).
        var rgb = ((new Vector3(color.X, color.Y, color.Z) * a) + (new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a))) / outA;
        dst = new Vector4(rgb, outA);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The checksum covers the type and the data but not the length, so those two are joined
        // first.
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++)
        {
            typed[i] = (byte)type[i];
        }

        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc(typed));
        s.Write(len);
    }

    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int i = 0; i < 8; i++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        }

        return c ^ 0xFFFFFFFF;
    }
}
