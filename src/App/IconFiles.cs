using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Content.Ui;

namespace App;

/// <summary>
/// --write-icons DIR: the game's icon, painted by the game at every size a desktop asks for, as PNG
/// files (<c>stuntline-16.png</c> to <c>stuntline-512.png</c>) and as one Windows icon
/// (<c>stuntline.ico</c>, 16 to 256 pixels) for the packages.
/// </summary>
public static class IconFiles
{
    public const string Name = "stuntline";

    /// <summary>The sizes the Windows icon holds (an icon file's sizes stop at 256).</summary>
    public static readonly int[] WindowsSizes = GameIcon.Sizes.Where(s => s <= 256).ToArray();

    public static int Run(Options o)
    {
        try
        {
            var dir = Directory.CreateDirectory(o.IconsDir).FullName;
            var pngs = new Dictionary<int, byte[]>();
            foreach (int size in GameIcon.Sizes)
            {
                pngs[size] = Png(GameIcon.Paint(size), size, size);
                File.WriteAllBytes(Path.Combine(dir, $"{Name}-{size}.png"), pngs[size]);
            }
            File.WriteAllBytes(Path.Combine(dir, Name + ".ico"), Ico(WindowsSizes.Select(s => (s, pngs[s]))));
            Console.WriteLine($"{GameIcon.Sizes.Length} icons ({string.Join(", ", GameIcon.Sizes)} px) and {Name}.ico written to {dir}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Stuntline: cannot write the icons into {o.IconsDir}: {e.Message}");
            return 1;
        }
    }

    /// <summary>A PNG file of RGBA pixels (rows from the top): 8 bits a channel, unfiltered rows, deflated.</summary>
    public static byte[] Png(byte[] rgba, int width, int height)
    {
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;      // bits a channel
        header[9] = 6;      // red, green, blue, alpha
        Chunk(png, "IHDR", header);
        var pixels = new MemoryStream();
        using (var z = new ZLibStream(pixels, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int row = 0; row < height; row++)
            {
                z.WriteByte(0);   // the row as it is
                z.Write(rgba, row * width * 4, width * 4);
            }
        Chunk(png, "IDAT", pixels.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A Windows icon file holding each image as PNG (as icons may since Windows Vista).</summary>
    public static byte[] Ico(IEnumerable<(int size, byte[] png)> images)
    {
        var list = images.ToList();
        var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        w.Write((short)0);              // reserved
        w.Write((short)1);              // an icon
        w.Write((short)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size));   // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);           // no palette
            w.Write((byte)0);
            w.Write((short)1);          // planes
            w.Write((short)32);         // bits a pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        w.Flush();
        return ico.ToArray();
    }

    static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        to.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        to.Write(typeBytes);
        to.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        to.Write(number);
    }

    static readonly uint[] crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
