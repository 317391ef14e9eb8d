/*
 * Stores a converted landmark model as one file and rebuilds the model from it.
 * LandmarkModelLoader stamps the model file, hands that stamp to TryRead and, if no cache could be
 * used, converts the model and calls Write with the same stamp. The arrays travel as raw memory
 * without lengths of their own, so the dimensions in the header decide how TryRead sizes them, and
 * both methods must agree on offsets and order. Hash64 supplies the source fingerprint, the header
 * hash and the payload checksum. No mutable state is kept between calls.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using Glowette.Engine.Storage;

namespace Glowette.Engine.Vision;

/// <summary>
/// The converted landmark model in a compact binary file of the data folder: a header
/// (format version, dimensions, the source file's size, time and fingerprint, a checksum)
/// followed by the raw arrays. Loading it takes a fraction of a second; a cache that is
/// damaged, of another format version or made from another source file is not used.
/// </summary>
public static class LandmarkModelCache
{
    /// <summary>
    /// TryRead accepts this exact number only, so raise it whenever the header layout, the array
    /// order or the hashing changes.
    /// </summary>
    public const int FormatVersion = 1;
    public const string FileName = "face-landmarks-68.cache";
    private static ReadOnlySpan<byte> Magic => "GLWLMK68"u8;
    /// <summary>
    /// 64 bytes of fields (0 to 63) plus the 8-byte hash over them at offset 64.
    /// </summary>
    private const int HeaderSize = 72;

    public static string DefaultPath => Path.Combine(DataFolder.Path, FileName);

    /// <summary>What identifies the source file: size, modification time and a hash of its ends.</summary>
    public readonly record struct SourceStamp(long Length, long ModifiedTicks, ulong Fingerprint)
    {
        public static SourceStamp Of(string path)
        {
            var info = new FileInfo(path);
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long len = fs.Length;
            // Caps each read at 64 KB. A 100,000-byte file is read from 0 to 65,535 and again from
            // 34,464 to the end; a file of 64 KB or less is read whole twice, and an empty one
            // leaves an empty buffer.
            int part = (int)Math.Min(len, 65536);
            var buffer = new byte[2 * part];
            fs.ReadExactly(buffer, 0, part);
            fs.Seek(len - part, SeekOrigin.Begin);
            fs.ReadExactly(buffer, part, part);
            // The length also seeds the hash, so the fingerprint depends on the size as well as on
            // the bytes at both ends.
            return new SourceStamp(len, info.LastWriteTimeUtc.Ticks, Hash64.Of(buffer, (ulong)len));
        }
    }

    public static void Write(string path, LandmarkModel m, SourceStamp source)
    {
        // The arrays are dumped in the machine's own byte order, so a big-endian machine writes
        // nothing, and TryRead refuses there too.
        if (!BitConverter.IsLittleEndian) return;
        Span<byte> h = stackalloc byte[HeaderSize];
        Magic.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[8..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(h[12..], m.PointCount);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], m.Cascades);
        BinaryPrimitives.WriteInt32LittleEndian(h[20..], m.TreesPerCascade);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], m.SplitsPerTree);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], m.FeaturesPerCascade);
        BinaryPrimitives.WriteInt64LittleEndian(h[32..], source.Length);
        BinaryPrimitives.WriteInt64LittleEndian(h[40..], source.ModifiedTicks);
        BinaryPrimitives.WriteUInt64LittleEndian(h[48..], source.Fingerprint);
        BinaryPrimitives.WriteUInt64LittleEndian(h[56..], PayloadChecksum(m));
        // Must stay the last header write: it hashes bytes 0 to 63, and a field set afterwards
        // would make TryRead report a damaged header.
        BinaryPrimitives.WriteUInt64LittleEndian(h[64..], Hash64.Of(h[..64], 0));

        // streamed to a temporary file and renamed, so a crash never leaves half a cache
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        // a conversion killed half-way leaves its temporary: remove those whose writer is gone
        AtomicFile.RemoveStaleTemps(dir, Path.GetFileName(full));
        string tmp = AtomicFile.TempPathFor(full);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                fs.Write(h);
                // This order is part of the format: TryRead reads the arrays back in the same
                // sequence.
                fs.Write(MemoryMarshal.AsBytes(m.InitialShape.AsSpan()));
                fs.Write(MemoryMarshal.AsBytes(m.Anchors.AsSpan()));
                fs.Write(MemoryMarshal.AsBytes(m.Deltas.AsSpan()));
                fs.Write(MemoryMarshal.AsBytes(m.Splits.AsSpan()));
                fs.Write(MemoryMarshal.AsBytes(m.Leaves.AsSpan()));
                // Forces the data to disk before the rename, so the final name does not come to
                // point at contents still held in system buffers. The block then closes the stream
                // ahead of the move.
                fs.Flush(true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            // A failed clean-up is swallowed so that the caller sees the exception that stopped
            // the write.
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { }
            throw;
        }
    }

    /// <summary>
    /// Reads the cache. Returns null with a reason when it is missing, damaged, of another
    /// format or (when <paramref name="expected"/> is given) made from another source file.
    /// </summary>
    public static LandmarkModel? TryRead(string path, SourceStamp? expected, out string reason, Action<double>? progress = null)
    {
        reason = "";
        if (!BitConverter.IsLittleEndian) { reason = "the cache needs a little-endian machine"; return null; }
        if (!File.Exists(path)) { reason = "no cache yet"; return null; }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            Span<byte> h = stackalloc byte[HeaderSize];
            if (fs.Length < HeaderSize) { reason = "the cache is truncated"; return null; }
            fs.ReadExactly(h);
            if (!h[..8].SequenceEqual(Magic)) { reason = "the cache is not a landmark model"; return null; }
            // Checked before any field is used, so the version, dimensions and stamp below come
            // from a header that matches its own hash.
            if (BinaryPrimitives.ReadUInt64LittleEndian(h[64..]) != Hash64.Of(h[..64], 0)) { reason = "the cache header is damaged"; return null; }
            int version = BinaryPrimitives.ReadInt32LittleEndian(h[8..]);
            if (version != FormatVersion) { reason = $"the cache has format {version}, {FormatVersion} is current"; return null; }
            int points = BinaryPrimitives.ReadInt32LittleEndian(h[12..]);
            int cascades = BinaryPrimitives.ReadInt32LittleEndian(h[16..]);
            int trees = BinaryPrimitives.ReadInt32LittleEndian(h[20..]);
            int splits = BinaryPrimitives.ReadInt32LittleEndian(h[24..]);
            int features = BinaryPrimitives.ReadInt32LittleEndian(h[28..]);
            var stamp = new SourceStamp(BinaryPrimitives.ReadInt64LittleEndian(h[32..]),
                BinaryPrimitives.ReadInt64LittleEndian(h[40..]), BinaryPrimitives.ReadUInt64LittleEndian(h[48..]));
            ulong checksum = BinaryPrimitives.ReadUInt64LittleEndian(h[56..]);
            // A null stamp skips this test; the loader passes null when the model file is missing,
            // which lets the cache stand in for it.
            if (expected is { } e && e != stamp) { reason = "the model file has changed since the cache was made"; return null; }
            if (points is < 1 or > 4096 || cascades is < 1 or > 1000 || trees is < 1 or > 100_000 || splits is < 1 or > 65535 || features is < 1 or > 65536)
            { reason = "the cache has implausible dimensions"; return null; }
            long payload = PayloadBytes(points, cascades, trees, splits, features);
            // Counts the leaf floats in 64 bits: 68 points, 15 cascades, 500 trees and 15 splits
            // give 15 × 500 × 16 × 136 = 16,320,000. Staying within the array limit also keeps the
            // smaller int product that sizes splitNodes from overflowing.
            if ((long)cascades * trees * (splits + 1) * 2 * points > Array.MaxLength) { reason = "the cache has implausible dimensions"; return null; }
            // An exact match rejects both a short file and trailing bytes before the large arrays
            // are allocated.
            if (fs.Length != HeaderSize + payload) { reason = "the cache has the wrong length"; return null; }

            var initial = new float[2 * points];
            var anchors = new int[cascades * features];
            var deltas = new float[2 * cascades * features];
            var splitNodes = new TreeSplit[cascades * trees * splits];
            var leaves = new float[(long)cascades * trees * (splits + 1) * 2 * points];
            ReadInto(fs, MemoryMarshal.AsBytes(initial.AsSpan()));
            ReadInto(fs, MemoryMarshal.AsBytes(anchors.AsSpan()));
            ReadInto(fs, MemoryMarshal.AsBytes(deltas.AsSpan()));
            ReadInto(fs, MemoryMarshal.AsBytes(splitNodes.AsSpan()));
            // the leaves are most of the file: read them in slices to report progress
            var leafBytes = MemoryMarshal.AsBytes(leaves.AsSpan());
            const int slice = 4 << 20;
            for (int o = 0; o < leafBytes.Length; o += slice)
            {
                ReadInto(fs, leafBytes.Slice(o, Math.Min(slice, leafBytes.Length - o)));
                // The last value can pass 1, because a whole slice is counted even when less was
                // left: 10 MB reports 0.4, 0.8, then 1.2. The loader clamps it.
                progress?.Invoke((double)(o + slice) / leafBytes.Length);
            }
            // The constructor checks array lengths, anchors and split indices, and throws
            // InvalidDataException, which the catch below turns into a reason. This runs before
            // the checksum, which needs a built model.
            var model = new LandmarkModel(points, cascades, trees, splits, features, initial, anchors, deltas, splitNodes, leaves);
            if (PayloadChecksum(model) != checksum) { reason = "the cache is damaged (checksum)"; return null; }
            return model;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            reason = "the cache cannot be read: " + ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Fills the whole target or throws EndOfStreamException; a plain Read may return fewer bytes.
    /// </summary>
    private static void ReadInto(Stream s, Span<byte> target) => s.ReadExactly(target);

    /// <summary>
    /// Each product is widened to long before it can overflow an int. The factor 8 is the size of a
    /// TreeSplit, two ushorts and a float; the other elements take 4 bytes.
    /// </summary>
    private static long PayloadBytes(int points, int cascades, int trees, int splits, int features) =>
        2L * points * 4 + (long)cascades * features * 4 + 2L * cascades * features * 4
        + (long)cascades * trees * splits * 8 + (long)cascades * trees * (splits + 1) * 2 * points * 4;

    /// <summary>
    /// Each array's hash seeds the next one, so the result depends on the order of the arrays as
    /// well as on their bytes.
    /// </summary>
    private static ulong PayloadChecksum(LandmarkModel m)
    {
        ulong h = 0x9E3779B97F4A7C15;
        h = Hash64.Of(MemoryMarshal.AsBytes(m.InitialShape.AsSpan()), h);
        h = Hash64.Of(MemoryMarshal.AsBytes(m.Anchors.AsSpan()), h);
        h = Hash64.Of(MemoryMarshal.AsBytes(m.Deltas.AsSpan()), h);
        h = Hash64.Of(MemoryMarshal.AsBytes(m.Splits.AsSpan()), h);
        h = Hash64.Of(MemoryMarshal.AsBytes(m.Leaves.AsSpan()), h);
        return h;
    }
}

/// <summary>A fast non-cryptographic 64-bit hash (four multiply-rotate lanes) for integrity checks and picture fingerprints.</summary>
public static class Hash64
{
    private const ulong P1 = 0x9E3779B185EBCA87, P2 = 0xC2B2AE3D27D4EB4F, P3 = 0x165667B19E3779F9;

    /// <summary>
    /// Blocks of 32 bytes feed the four lanes, then leftover 8-byte words and finally single bytes
    /// are mixed in. For 45 bytes that is one block, one word and five bytes. The arithmetic relies
    /// on ulong wraparound, and words are read in machine byte order.
    /// </summary>
    public static ulong Of(ReadOnlySpan<byte> data, ulong seed)
    {
        ulong a = seed + P1 + P2, b = seed + P2, c = seed, d = seed - P1;
        // The cast drops an incomplete last word; the byte loop below picks those bytes up.
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        int i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = Round(a, words[i]);
            b = Round(b, words[i + 1]);
            c = Round(c, words[i + 2]);
            d = Round(d, words[i + 3]);
        }
        ulong h = BitOperations.RotateLeft(a, 1) + BitOperations.RotateLeft(b, 7) + BitOperations.RotateLeft(c, 12) + BitOperations.RotateLeft(d, 18);
        for (; i < words.Length; i++) h = BitOperations.RotateLeft(h ^ Round(0, words[i]), 27) * P1 + P3;
        for (int j = words.Length * 8; j < data.Length; j++) h = BitOperations.RotateLeft(h ^ (data[j] * P3), 11) * P1;
        h ^= (ulong)data.Length;
        // The shifts fold high bits into low ones and the multiplications carry low bits upwards,
        // so a small input change spreads over the whole result.
        h ^= h >> 33; h *= P2; h ^= h >> 29; h *= P3; h ^= h >> 32;
        return h;
    }

    private static ulong Round(ulong acc, ulong v) => BitOperations.RotateLeft(acc + v * P2, 31) * P1;
}
