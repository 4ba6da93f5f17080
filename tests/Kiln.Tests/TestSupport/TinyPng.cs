/*
 * Builds a single-colour PNG in memory: Solid lays out the raw rows, compresses them with zlib and
 * writes the signature followed by the IHDR, IDAT and IEND chunks, in the order the format
 * demands. Chunk frames each with its length and the checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Kiln.Tests.TestSupport;

/// <summary>Writes a small RGBA PNG (no filtering), enough to feed the engine's PNG reader.</summary>
public static class TinyPng
{
    public static byte[] Solid(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row starts with a filter byte; 0 means the pixels are stored as they are.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                raw.Write([r, g, b, a]);
            }
        }
        var packed = new MemoryStream();
        // The block must end before packed is read, since disposing the ZLibStream writes its last
        // bytes; leaveOpen keeps that from closing packed.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(z);
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 6, which is RGBA.
        header[8] = 8;
        header[9] = 6;
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, while the checksum below also covers the four type
        // letters.
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(body));
        s.Write(crc);
    }

    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        }
        return c ^ 0xFFFFFFFF;
    }
}
