using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Engine;

namespace Game.Progress;

/// <summary>A ghost file that cannot be read: broken, cut short, of another version or not a ghost at all.</summary>
public sealed class GhostFileException(string message) : Exception(message);

/// <summary>
/// The ghost file: a small header, then the samples packed and compressed.
/// <para>
/// Header (little-endian): "SLGH", the format version (2 bytes), flags (1: the author's ghost), the
/// mode, level and car (1 byte each), the run's time in hundredths (4 bytes), the level file's hash
/// (16 bytes), the parts per sample (1 byte), the samples (4 bytes), the packed length (4 bytes) and
/// a checksum of the packed bytes (4 bytes, FNV-1a).
/// </para>
/// <para>
/// Packed: deflate of, channel after channel, each as zigzag variable-length numbers of the second
/// difference from sample to sample (a smooth path is mostly small numbers): the times in tenths
/// of a millisecond; the car's position in half millimetres (x, y, z) and its rotation's four
/// components in 1/16384 (kept in one hemisphere from sample to sample); then per other part its
/// position likewise, its turn about its own x axis in hundredths of a degree (a wheel's roll,
/// unwound: it grows smoothly however fast the wheel turns) and the rest of its rotation's four
/// components. That holds every pose within a millimetre and a tenth of a degree.
/// </para>
/// </summary>
public static class GhostFile
{
    public const ushort Version = 1;
    public const int HeaderSize = 4 + 2 + 1 + 3 + 4 + 16 + 1 + 4 + 4 + 4;
    public const int MaxParts = 16;
    /// <summary>More samples than this (over an hour at 30 a second and more) is no ghost of a level.</summary>
    public const int MaxSamples = 200_000;
    static ReadOnlySpan<byte> Magic => "SLGH"u8;
    /// <summary>Positions in half millimetres, rotation components in 1/16384, turns about a part's axle in hundredths of a degree.</summary>
    const float PositionScale = 2000f, RotationScale = 16384f, AngleScale = 100f;
    /// <summary>Times are kept in tenths of a millisecond: a wheel turning half a turn between samples is drawn within a degree of where it was.</summary>
    const int TimeScale = 10_000;

    public static byte[] Encode(GhostTrack g)
    {
        if (g.parts < 1 || g.parts > MaxParts) throw new ArgumentException($"a ghost has 1 to {MaxParts} parts, not {g.parts}");
        int n = g.Count;
        int channels = Channels(g.parts);
        // the channels as whole numbers: rotations kept in one hemisphere, turns about the axle unwound
        var values = new int[channels][];
        for (int c = 0; c < channels; c++) values[c] = new int[n];
        var last = new Quaternion[g.parts];
        var turned = new double[g.parts];
        for (int i = 0; i < n; i++)
        {
            values[0][i] = (int)Math.Round(g.times[i] * (double)TimeScale);
            for (int p = 0; p < g.parts; p++)
            {
                var pose = g.Pose(i, p);
                int c = FirstChannel(p);
                values[c][i] = Quantise(pose.position.X, PositionScale);
                values[c + 1][i] = Quantise(pose.position.Y, PositionScale);
                values[c + 2][i] = Quantise(pose.position.Z, PositionScale);
                var q = Quaternion.Normalize(pose.rotation);
                if (p > 0)
                {
                    // a part of the car: its turn about its own x axis (a wheel rolling, a flip of the
                    // shell) is one angle that grows smoothly; what is left (steering) changes slowly
                    double angle = 2.0 * Math.Atan2(q.X, q.W) * (180.0 / Math.PI);
                    if (i > 0) angle += 360.0 * Math.Round((turned[p] - angle) / 360.0);
                    turned[p] = angle;
                    values[c + 3][i] = (int)Math.Clamp(Math.Round(angle * AngleScale), -2e9, 2e9);
                    q = SwingOf(q, (float)angle);
                    c++;
                }
                if (i > 0 && Quaternion.Dot(q, last[p]) < 0f) q = Quaternion.Negate(q);
                last[p] = q;
                values[c + 3][i] = Quantise(q.X, RotationScale);
                values[c + 4][i] = Quantise(q.Y, RotationScale);
                values[c + 5][i] = Quantise(q.Z, RotationScale);
                values[c + 6][i] = Quantise(q.W, RotationScale);
            }
        }
        var raw = new MemoryStream();
        foreach (var channel in values)
        {
            long prev = 0, prevDelta = 0;
            foreach (var v in channel)
            {
                long delta = v - prev;
                WriteVarint(raw, Zigzag(delta - prevDelta));
                prevDelta = delta;
                prev = v;
            }
        }
        var packed = new MemoryStream();
        using (var z = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw.GetBuffer(), 0, (int)raw.Length);
        var body = packed.ToArray();

        var file = new byte[HeaderSize + body.Length];
        var h = file.AsSpan();
        Magic.CopyTo(h);
        BinaryPrimitives.WriteUInt16LittleEndian(h[4..], Version);
        h[6] = (byte)(g.author ? 1 : 0);
        h[7] = (byte)g.mode;
        h[8] = (byte)g.level;
        h[9] = (byte)g.vehicle;
        BinaryPrimitives.WriteInt32LittleEndian(h[10..], g.hundredths);
        g.levelHash.AsSpan(0, 16).CopyTo(h[14..]);
        h[30] = (byte)g.parts;
        BinaryPrimitives.WriteInt32LittleEndian(h[31..], n);
        BinaryPrimitives.WriteInt32LittleEndian(h[35..], body.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(h[39..], Checksum(body));
        body.CopyTo(h[HeaderSize..]);
        return file;
    }

    /// <summary>Reads a ghost file; a file that is not a whole ghost of this version is a <see cref="GhostFileException"/>.</summary>
    public static GhostTrack Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 6 || !file[..4].SequenceEqual(Magic)) throw new GhostFileException("it is not a ghost file");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version != Version) throw new GhostFileException($"it is a ghost of version {version}, and this game reads version {Version}");
        if (file.Length < HeaderSize) throw new GhostFileException($"it is cut short: {file.Length} bytes, less than the header");
        var g = new GhostTrack
        {
            author = (file[6] & 1) != 0,
            mode = file[7],
            level = file[8],
            vehicle = file[9],
            hundredths = BinaryPrimitives.ReadInt32LittleEndian(file[10..]),
            levelHash = file.Slice(14, 16).ToArray(),
            parts = file[30],
        };
        int n = BinaryPrimitives.ReadInt32LittleEndian(file[31..]);
        int length = BinaryPrimitives.ReadInt32LittleEndian(file[35..]);
        uint sum = BinaryPrimitives.ReadUInt32LittleEndian(file[39..]);
        if (g.parts < 1 || g.parts > MaxParts || n < 0 || n > MaxSamples || g.hundredths < 0)
            throw new GhostFileException($"its header is broken ({g.parts} parts, {n} samples)");
        if (length != file.Length - HeaderSize) throw new GhostFileException($"it is cut short or run on: {file.Length - HeaderSize} packed bytes where the header says {length}");
        var body = file[HeaderSize..];
        if (Checksum(body) != sum) throw new GhostFileException("its samples are broken (the checksum does not match)");

        int channels = Channels(g.parts);
        var raw = new MemoryStream();
        try
        {
            // at most ten bytes a number: a file that unpacks to more is broken, however small it is
            long most = (long)channels * n * 10 + 1;
            using var z = new DeflateStream(new MemoryStream(body.ToArray()), CompressionMode.Decompress);
            var chunk = new byte[16384];
            for (int read; (read = z.Read(chunk)) > 0;)
            {
                raw.Write(chunk, 0, read);
                if (raw.Length > most) throw new GhostFileException("its samples are broken (they unpack to too much)");
            }
        }
        catch (InvalidDataException e) { throw new GhostFileException("its samples do not unpack: " + e.Message); }
        var bytes = raw.GetBuffer().AsSpan(0, (int)raw.Length);
        int at = 0;
        var values = new int[channels][];
        for (int c = 0; c < channels; c++)
        {
            values[c] = new int[n];
            long prev = 0, prevDelta = 0;
            for (int i = 0; i < n; i++)
            {
                long delta = prevDelta + Unzigzag(ReadVarint(bytes, ref at));
                long v = prev + delta;
                if (v < int.MinValue || v > int.MaxValue) throw new GhostFileException("its samples are broken (a value out of range)");
                values[c][i] = (int)v;
                prevDelta = delta;
                prev = v;
            }
        }
        if (at != bytes.Length) throw new GhostFileException("its samples are broken (bytes left over)");
        Span<GhostPose> sample = stackalloc GhostPose[g.parts];
        for (int i = 0; i < n; i++)
        {
            for (int p = 0; p < g.parts; p++)
            {
                int c = FirstChannel(p);
                var position = new Vector3(values[c][i], values[c + 1][i], values[c + 2][i]) / PositionScale;
                float angle = p > 0 ? values[c + 3][i] / AngleScale : 0f;
                if (p > 0) c++;
                var q = new Quaternion(values[c + 3][i] / RotationScale, values[c + 4][i] / RotationScale, values[c + 5][i] / RotationScale, values[c + 6][i] / RotationScale);
                q = q.LengthSquared() > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
                if (p > 0) q = Quaternion.Normalize(q * Twist(angle));
                sample[p] = new GhostPose(position, q);
            }
            float t = (float)(values[0][i] / (double)TimeScale);
            if (i > 0 && t < g.times[^1]) throw new GhostFileException("its samples are broken (time runs backwards)");
            g.Add(t, sample);
        }
        return g;
    }

    /// <summary>
    /// Reads the ghost file at <paramref name="path"/>; null when there is none. A file that cannot
    /// be read is set aside (renamed with ".set-aside" and the time, never deleted) with a line in the log.
    /// </summary>
    public static GhostTrack? Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The ghost {path} could not be read: {e.Message}");
            return null;
        }
        try { return Decode(bytes); }
        catch (GhostFileException e)
        {
            SetAside(path, e.Message);
            return null;
        }
    }

    /// <summary>Moves an unreadable ghost file out of the way, keeping it beside under a new name; returns that name, or null when it could not be moved.</summary>
    public static string? SetAside(string path, string why)
    {
        var aside = $"{path}.set-aside-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int i = 2; File.Exists(aside); i++) aside = $"{path}.set-aside-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{i}";
        try
        {
            File.Move(path, aside);
            Log.Warning($"The ghost {path} cannot be used ({why}); it is kept as {Path.GetFileName(aside)}.");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The ghost {path} cannot be used ({why}), and it could not be set aside: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes a ghost file whole or not at all (through a temporary file beside it); returns the error, or null when it was written.</summary>
    public static string? Save(string path, byte[] bytes)
    {
        var temp = path + ".new";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return e.Message;
        }
    }

    /// <summary>The channels of a ghost of this many parts: the time; the car's position and rotation; per other part its position, its turn about its x axis and the rest of its rotation.</summary>
    static int Channels(int parts) => 1 + 7 + (parts - 1) * 8;

    static int FirstChannel(int part) => part == 0 ? 1 : 8 + (part - 1) * 8;

    /// <summary>A turn of <paramref name="degrees"/> about the x axis.</summary>
    static Quaternion Twist(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * (MathF.PI / 180f));

    /// <summary>What is left of <paramref name="q"/> once its turn of <paramref name="degrees"/> about the x axis (done first) is taken away.</summary>
    static Quaternion SwingOf(Quaternion q, float degrees) => Quaternion.Normalize(q * Quaternion.Conjugate(Twist(degrees)));

    static int Quantise(float v, float scale) => (int)Math.Clamp(MathF.Round(v * scale), -1e9f, 1e9f);

    static ulong Zigzag(long v) => (ulong)((v << 1) ^ (v >> 63));
    static long Unzigzag(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);

    static void WriteVarint(Stream s, ulong v)
    {
        while (v >= 0x80) { s.WriteByte((byte)(v | 0x80)); v >>= 7; }
        s.WriteByte((byte)v);
    }

    static ulong ReadVarint(ReadOnlySpan<byte> b, ref int at)
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (at >= b.Length) throw new GhostFileException("its samples are cut short");
            byte x = b[at++];
            v |= (ulong)(x & 0x7F) << shift;
            if (x < 0x80) return v;
        }
        throw new GhostFileException("its samples are broken (a number too long)");
    }

    static uint Checksum(ReadOnlySpan<byte> b)
    {
        uint h = 2166136261;
        foreach (var x in b) h = (h ^ x) * 16777619;
        return h;
    }
}
