/*
 * Decodes a serialised landmark model into the flat arrays a LandmarkModel is built from. Parse
 * walks the stream strictly forward: version, mean shape, trees with their splits and leaves,
 * anchor table, offset table, then a check that nothing follows. The first tree fixes the split
 * count and the first cascade the tree and feature counts; later ones must agree, because the flat
 * arrays are indexed by those shared sizes. The nested Reader turns bytes into integers, reals and
 * columns, and its position is the only parsing state, so the order of the reads is the file
 * format. Damaged content ends in an InvalidDataException, never a partial model.
 */
using System.Runtime.CompilerServices;

namespace Glowette.Engine.Vision;

/// <summary>
/// Reads the 68-point shape predictor file (a cascade of regression-tree ensembles in
/// dlib's portable binary serialisation: little-endian, length-prefixed integers,
/// reals as mantissa and exponent).
/// </summary>
public static class DlibModelReader
{
    /// <summary>Parses a whole file held in memory. <paramref name="progress"/> receives 0..1 as the leaves are read.</summary>
    public static LandmarkModel Parse(byte[] file, Action<double>? progress = null)
    {
        using var stream = new MemoryStream(file, writable: false);
        return Parse(stream, progress);
    }

    /// <summary>
    /// Parses the file from <paramref name="stream"/> (seekable: its length bounds the sizes it may hold),
    /// reading it a block at a time, so the file is never held whole next to the model it becomes.
    /// </summary>
    public static LandmarkModel Parse(Stream stream, Action<double>? progress = null)
    {
        var r = new Reader(stream);
        // Must be taken before the first read: the Reader buffers ahead, which moves
        // stream.Position past what has been parsed.
        long fileLength = stream.Length - stream.Position;
        int version = (int)r.Signed(4);
        if (version != 1) throw new InvalidDataException($"unknown shape predictor version {version}");

        float[] initial = r.FloatColumn();
        // Coordinates come in pairs, so an empty or odd column is refused; 136 values give 68
        // points.
        if (initial.Length == 0 || initial.Length % 2 != 0) throw new InvalidDataException("the mean shape has an odd length");
        int p2 = initial.Length, points = p2 / 2;

        int cascades = r.Count(1000);
        int trees = -1, splits = -1, features = -1;
        TreeSplit[]? splitNodes = null;
        float[]? leaves = null;
        for (int c = 0; c < cascades; c++)
        {
            int t = r.Count(100_000);
            if (trees < 0) trees = t;
            else if (t != trees) throw new InvalidDataException("the cascades hold different numbers of trees");
            for (int k = 0; k < t; k++)
            {
                int s = r.Count(1 << 16);
                if (splits < 0)
                {
                    splits = s;
                    // every stored real takes at least 4 bytes: a file too short for its leaves is damaged
                    long leafCount = (long)cascades * trees * (s + 1) * p2;
                    // The limits on the counts and on column length keep the product near 6.9e18
                    // at most, inside a long. The array limit is tested first, so the
                    // multiplication by 4 cannot overflow. Passing also keeps the int index
                    // arithmetic below in range.
                    if (leafCount > Array.MaxLength || leafCount * 4 > fileLength)
                        throw new InvalidDataException("the landmark model's dimensions do not fit its size");
                    splitNodes = new TreeSplit[cascades * trees * s];
                    leaves = new float[(long)cascades * trees * (s + 1) * p2];
                }
                else if (s != splits) throw new InvalidDataException("the trees have different depths");
                // Trees are numbered through all cascades: with 500 trees each, tree 3 of cascade
                // 2 is 1003. Splits and leaves both use this number as their base.
                int tree = c * trees + k;
                for (int i = 0; i < s; i++)
                {
                    ulong i1 = r.Unsigned(8), i2 = r.Unsigned(8);
                    if (i1 > ushort.MaxValue || i2 > ushort.MaxValue) throw new InvalidDataException("a split index is out of range");
                    splitNodes![tree * s + i] = new TreeSplit { Idx1 = (ushort)i1, Idx2 = (ushort)i2, Threshold = r.Real() };
                }
                int l = r.Count(1 << 17);
                // A binary tree with s splits has s + 1 leaves, for example 15 and 16; the leaf
                // offsets below rely on it.
                if (l != s + 1) throw new InvalidDataException("a tree has the wrong number of leaves");
                for (int j = 0; j < l; j++)
                    r.FloatColumnInto(leaves.AsSpan((int)(((long)tree * l + j) * p2), p2));
            }
            // Reaches 1 after the last cascade's trees, before the anchor and offset tables are
            // read.
            progress?.Invoke((c + 1.0) / cascades);
        }
        // Zero cascades leave trees at -1 and zero trees leave splits at -1, so this one test
        // catches both, and past it the split and leaf arrays exist.
        if (trees <= 0 || splits <= 0) throw new InvalidDataException("the landmark model holds no trees");

        int anchorCascades = r.Count(1000);
        if (anchorCascades != cascades) throw new InvalidDataException("the anchor table does not match the cascades");
        int[]? anchors = null;
        for (int c = 0; c < cascades; c++)
        {
            int f = r.Count(1 << 16);
            if (features < 0) { features = f; anchors = new int[cascades * f]; }
            else if (f != features) throw new InvalidDataException("the cascades hold different numbers of feature pixels");
            for (int k = 0; k < f; k++)
            {
                ulong a = r.Unsigned(8);
                // Compared as unsigned before the cast, so a huge value cannot wrap into a valid
                // landmark index.
                if (a >= (ulong)points) throw new InvalidDataException("an anchor landmark is out of range");
                anchors![c * f + k] = (int)a;
            }
        }

        int deltaCascades = r.Count(1000);
        if (deltaCascades != cascades) throw new InvalidDataException("the offset table does not match the cascades");
        var deltas = new float[2 * cascades * features];
        for (int c = 0; c < cascades; c++)
        {
            int f = r.Count(1 << 16);
            if (f != features) throw new InvalidDataException("the offset table does not match the feature pixels");
            for (int k = 0; k < f; k++)
            {
                // Two reals per feature pixel, side by side: with 500 pixels per cascade, pixel 2
                // of cascade 1 fills entries 1004 and 1005.
                deltas[2 * (c * f + k)] = r.Real();
                deltas[2 * (c * f + k) + 1] = r.Real();
            }
        }
        if (!r.AtEnd) throw new InvalidDataException($"{r.Remaining} unexpected bytes after the model");

        return new LandmarkModel(points, cascades, trees, splits, features, initial, anchors!, deltas, splitNodes!, leaves!);
    }

    // a block-buffered cursor over the stream; every read of n bytes first makes sure n are buffered
    private sealed class Reader
    {
        private readonly Stream _stream;
        private readonly byte[] _data = new byte[1 << 16];
        /// <summary>
        /// The unread bytes are _data[_pos] up to, but not including, _data[_end].
        /// </summary>
        private int _pos, _end;
        private long _before; // bytes of the stream before _data[0]
        private bool _eof;

        public Reader(Stream stream) { _stream = stream; }

        private long Offset => _before + _pos;

        public bool AtEnd => Available(1) == 0;
        /// <summary>
        /// Consumes the rest of the stream to count it, so it only suits an error message after
        /// which parsing stops.
        /// </summary>
        public long Remaining
        {
            get
            {
                long n = 0;
                while (true)
                {
                    n += _end - _pos;
                    _pos = _end;
                    if (_eof) return n;
                    Fill();
                }
            }
        }

        /// <summary>
        /// Returns n when that many bytes are buffered or can be read, and fewer only at the end of
        /// the stream. It does not advance the cursor.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private int Available(int n) => _end - _pos >= n ? n : Refill(n);

        /// <summary>
        /// Loops because a stream may deliver fewer bytes than asked for before its end.
        /// </summary>
        private int Refill(int n)
        {
            while (_end - _pos < n && !_eof) Fill();
            return Math.Min(n, _end - _pos);
        }

        private void Fill()
        {
            int kept = _end - _pos;
            Buffer.BlockCopy(_data, _pos, _data, 0, kept);
            // Advanced before _pos is reset, so that Offset stays the same across a refill.
            _before += _pos;
            _pos = 0;
            _end = kept;
            // Needs free room, since a zero-byte request would look like the end of the stream.
            // Requests are for 8 bytes at most, so fewer than 8 are ever kept.
            int read = _stream.Read(_data, _end, _data.Length - _end);
            if (read <= 0) _eof = true;
            else _end += read;
        }

        private void Truncated() => throw new InvalidDataException($"the file ends early (at byte {Offset})");

        /// <summary>
        /// Reads a control byte, whose low four bits give the byte count and whose top bit gives
        /// the sign, then the magnitude, lowest byte first. The bytes 02 2C 01 give 0x012C, or 300.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private ulong Magnitude(int maxBytes, out bool negative)
        {
            if (Available(1) < 1) Truncated();
            byte control = _data[_pos++];
            int n = control & 0x0F;
            negative = (control & 0x80) != 0;
            if (n == 0 || n > maxBytes) throw new InvalidDataException($"bad integer length {n} at byte {Offset - 1}");
            if (Available(n) < n) Truncated();
            ulong v = 0;
            for (int i = n - 1; i >= 0; i--) v = (v << 8) | _data[_pos + i];
            _pos += n;
            return v;
        }

        public ulong Unsigned(int maxBytes)
        {
            ulong v = Magnitude(maxBytes, out bool negative);
            if (negative) throw new InvalidDataException($"negative value for an unsigned number at byte {Offset}");
            return v;
        }

        public long Signed(int maxBytes)
        {
            ulong v = Magnitude(maxBytes, out bool negative);
            // Refusing magnitudes above long.MaxValue keeps both the cast and the negation from
            // overflowing.
            if (v > long.MaxValue) throw new InvalidDataException($"integer out of range at byte {Offset}");
            return negative ? -(long)v : (long)v;
        }

        public int Count(int max)
        {
            ulong v = Unsigned(8);
            if (v > (ulong)max) throw new InvalidDataException($"count {v} at byte {Offset} is implausibly large");
            return (int)v;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Real()
        {
            // Only peeks, so a valid number is still read from its control byte. Text digits such
            // as '1' (0x31) have some of these bits set, while a binary control byte has none. At
            // the end of the stream the test is skipped and Signed reports the truncation.
            if (Available(1) == 1 && (_data[_pos] & 0x70) != 0)
                throw new InvalidDataException($"a number in the old text form at byte {Offset} is not supported");
            long mantissa = Signed(8);
            long exponent = Signed(2);
            // The value is mantissa · 2^exponent: 3 and -1 give 1.5. Three reserved exponents
            // stand for the non-finite values, and their mantissa is read but ignored.
            return exponent switch
            {
                32000 => float.PositiveInfinity,
                32001 => float.NegativeInfinity,
                32002 => float.NaN,
                _ => MathF.ScaleB(mantissa, (int)exponent),
            };
        }

        private int Rows()
        {
            long rows = Signed(8), cols = Signed(8);
            // The dimensions may be stored negated, so both signs are flipped together: -136 and
            // -1 become 136 and 1.
            if (rows < 0 || cols < 0) { rows = -rows; cols = -cols; }
            if (cols != 1) throw new InvalidDataException($"a column vector has {cols} columns");
            if (rows > 1 << 20) throw new InvalidDataException($"a column vector of {rows} rows is implausibly large");
            return (int)rows;
        }

        public float[] FloatColumn()
        {
            var v = new float[Rows()];
            for (int i = 0; i < v.Length; i++) v[i] = Real();
            return v;
        }

        /// <summary>
        /// Fills a slice of the shared leaf array directly, which avoids a temporary array per
        /// leaf. The stored row count must match the slice, or the following reads would be
        /// misaligned.
        /// </summary>
        public void FloatColumnInto(Span<float> target)
        {
            int rows = Rows();
            if (rows != target.Length) throw new InvalidDataException($"a leaf holds {rows} values, {target.Length} expected");
            for (int i = 0; i < rows; i++) target[i] = Real();
        }
    }
}
