/*
 * Builds a tiny landmark model in memory, byte by byte, and uses it to check the parser, the
 * background loader and the on-disk cache. TinyModelFile is the base for nearly all of it: its
 * numbers are small enough to work out a prediction by hand, and DamagedFiles derives most of the
 * broken inputs from it. Parser tests call DlibModelReader directly, while loader tests write the
 * bytes to a fresh folder, start LandmarkModelLoader and call Wait before they look at its result,
 * error or cache.
 */
using Glowette.Engine.Vision;

namespace Glowette.Engine.Tests.Vision;

/// <summary>Reading, caching and loading, on a tiny model written in the same file format.</summary>
public class LandmarkModelFileTests
{
    /// <summary>Writes a shape predictor file: 2 landmarks, 1 cascade of 2 trees of depth 1, 2 feature pixels.</summary>
    internal static byte[] TinyModelFile(float leafValue = 0.25f)
    {
        // The bytes are only appended, so the order of the calls below is the file layout. A value
        // moved or left out shifts everything after it.
        var b = new List<byte>();
        // Writes a length byte, with 0x80 set for a negative number, and then the magnitude with
        // its lowest byte first. So 1 becomes 01 01, -10 becomes 81 0A and 1024 becomes 02 00 04.
        void Int(long v)
        {
            ulong m = (ulong)Math.Abs(v);
            var payload = new List<byte>();
            // The loop body runs before the test, so zero still gets one payload byte and is
            // written as 01 00.
            do { payload.Add((byte)(m & 0xFF)); m >>= 8; } while (m != 0);
            b.Add((byte)(payload.Count | (v < 0 ? 0x80 : 0)));
            b.AddRange(payload);
        }
        // A float is stored as mantissa and exponent, here always mantissa times 2 to the -10:
        // 0.25 is written as 256 and -10. Test values should be multiples of 1/1024, because the
        // cast drops anything finer.
        void Real(float f) { Int((long)(f * 1024)); Int(-10); }
        // Both dimensions are written as negative numbers, so a column of four values starts with
        // -4 and -1.
        void Column(params float[] v) { Int(-v.Length); Int(-1); foreach (var x in v) Real(x); }

        Int(1);                                  // version
        // Two x, y pairs in units of the face box: landmark 0 at (0.25, 0.5) and landmark 1 at
        // (0.75, 0.5).
        Column(0.25f, 0.5f, 0.75f, 0.5f);        // mean shape
        Int(1);                                  // cascades
        Int(2);                                  // trees
        for (int t = 0; t < 2; t++)
        {
            Int(1);                              // splits
            Int(0); Int(1); Real(10);            // feature 0 brighter than feature 1 by more than 10
            Int(2);                              // leaves
            // The left leaf moves landmark 0 to the right and the right leaf below moves landmark
            // 1 to the left, so the predicted points reveal which leaf was taken.
            Column(leafValue, 0, 0, 0);
            Column(0, 0, -leafValue, 0);
        }
        // Feature 0 is tied to landmark 0 and feature 1 to landmark 1. With the zero offsets that
        // follow, each samples the pixel at its landmark.
        Int(1); Int(2); Int(0); Int(1);          // anchors
        Int(1); Int(2); Real(0); Real(0); Real(0); Real(0); // offsets
        return b.ToArray();
    }

    /// <summary>
    /// Each call makes a new folder, so a cache written by one test cannot be picked up by another.
    /// </summary>
    private static string TempDir() => Directory.CreateTempSubdirectory("glowette-landmarks").FullName;

    [Fact]
    public void ATinyModelReadsAndPredictsByItsTrees()
    {
        var m = DlibModelReader.Parse(TinyModelFile());
        Assert.Equal((2, 1, 2, 1, 2), (m.PointCount, m.Cascades, m.TreesPerCascade, m.SplitsPerTree, m.FeaturesPerCascade));

        // the left feature pixel is bright, the right one dark: both trees take their left leaf
        var gray = new byte[11 * 11];
        // Landmark 1 lies at (7.5, 5), where the image stays 0, so the difference is 200 and
        // exceeds the threshold of 10.
        gray[5 * 11 + 3] = 200; // pixel (3, 5) is under landmark 0 of a box (0, 0)-(10, 10)
        var pts = new float[4];
        var leaves = new byte[2];
        m.Predict(new PixelSource(gray, 11, 11, PixelLayout.Gray8), new FaceBox(0, 0, 10, 10), pts, leaves);
        Assert.Equal(new byte[] { 0, 0 }, leaves);
        // Both trees add 0.25 to x of landmark 0: 0.25 + 2 * 0.25 = 0.75, which is 7.5 in a box of
        // width 10. Landmark 1 stays at 0.75. Two right leaves would give 2.5 for both x values
        // instead.
        Assert.Equal(new[] { 7.5f, 5f, 7.5f, 5f }, pts);
    }

    // hands out one to three bytes a read: every value of the file crosses a block boundary somewhere
    private sealed class TrickleStream(byte[] data) : MemoryStream(data, writable: false)
    {
        /// <summary>
        /// Counts the reads so that the piece sizes repeat as 1, 2, 3, 1 and so on, which keeps a
        /// failure reproducible.
        /// </summary>
        private int _n;
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, 1 + _n++ % 3));
    }

    [Fact]
    public void AFileReadInPiecesGivesTheSameModelAndTheSameRejections()
    {
        var file = TinyModelFile(0.5f);
        var whole = DlibModelReader.Parse(file);
        var pieces = DlibModelReader.Parse(new TrickleStream(file));
        Assert.Equal((whole.PointCount, whole.Cascades, whole.TreesPerCascade, whole.SplitsPerTree, whole.FeaturesPerCascade),
            (pieces.PointCount, pieces.Cascades, pieces.TreesPerCascade, pieces.SplitsPerTree, pieces.FeaturesPerCascade));
        var gray = new byte[11 * 11];
        gray[5 * 11 + 3] = 200;
        float[] a = new float[4], b = new float[4];
        whole.Predict(new PixelSource(gray, 11, 11, PixelLayout.Gray8), new FaceBox(0, 0, 10, 10), a, new byte[2]);
        pieces.Predict(new PixelSource(gray, 11, 11, PixelLayout.Gray8), new FaceBox(0, 0, 10, 10), b, new byte[2]);
        // The two predictions are compared only with each other, which covers the leaf values,
        // thresholds and anchors that the counts above do not show.
        Assert.Equal(a, b);
        // Running out of bytes in the middle of a value must also surface as InvalidDataException
        // here, not as some other stream error. Element 1 holds the bytes; element 0 is just the
        // label.
        foreach (var damaged in DamagedFiles())
            Assert.Throws<InvalidDataException>(() => { DlibModelReader.Parse(new TrickleStream((byte[])damaged[1])); });
    }

    public static IEnumerable<object[]> DamagedFiles()
    {
        var good = TinyModelFile();
        // The last number is 01 00 81 0A, so cutting three bytes leaves a length byte whose
        // payload is missing.
        yield return new object[] { "truncated", good[..^3] };
        // The extra 01 00 is a well-formed zero, so only a check that the data ends after the last
        // offset can reject it.
        yield return new object[] { "trailing bytes", good.Concat(new byte[] { 1, 0 }).ToArray() };
        // The version takes the first two bytes, 01 01. They are replaced by 01 02, which is
        // version 2, and the rest stays intact.
        yield return new object[] { "wrong version", new byte[] { 1, 2 }.Concat(good[2..]).ToArray() };
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "text", "not a model"u8.ToArray() };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedModelFileIsRejected(string what, byte[] file)
    {
        Assert.Throws<InvalidDataException>(() => { DlibModelReader.Parse(file); });
        // and the loader says so, naming the package, without throwing
        string dir = TempDir();
        string path = Path.Combine(dir, "model.dat");
        File.WriteAllBytes(path, file);
        var loader = LandmarkModelLoader.Start(path, Path.Combine(dir, "cache"));
        Assert.Null(loader.Wait());
        Assert.True(loader.IsDone, what);
        Assert.Contains("damaged", loader.Error);
        Assert.Contains("libdlib-data", loader.Error);
        // A rejected model must leave no cache behind for a later start to find.
        Assert.False(File.Exists(Path.Combine(dir, "cache")));
    }

    [Fact]
    public void AMissingModelFileNamesThePackage()
    {
        string dir = TempDir();
        var loader = LandmarkModelLoader.Start(Path.Combine(dir, "absent.dat"), Path.Combine(dir, "cache"));
        Assert.Null(loader.Wait());
        Assert.Contains("not found", loader.Error);
        Assert.Contains("libdlib-data", loader.Error);
    }

    [Fact]
    public void TheCacheIsUsedWhenValidAndRebuiltWhenStaleOrDamaged()
    {
        string dir = TempDir();
        string model = Path.Combine(dir, "model.dat"), cache = Path.Combine(dir, "model.cache");
        File.WriteAllBytes(model, TinyModelFile());

        var first = LandmarkModelLoader.Start(model, cache);
        Assert.NotNull(first.Wait());
        Assert.False(first.FromCache);
        Assert.Equal(100, first.Progress);
        // This holds only if the cache is written by the time Wait returns.
        Assert.True(File.Exists(cache));

        var second = LandmarkModelLoader.Start(model, cache);
        Assert.NotNull(second.Wait());
        Assert.True(second.FromCache);
        Assert.Equal(first.Result!.Leaves, second.Result!.Leaves);

        // a changed model file makes the cache stale
        File.WriteAllBytes(model, TinyModelFile(0.5f));
        // Both model files have the same length, since 256 and 512 each take two payload bytes, so
        // size cannot tell them apart. Moving the time ahead makes the change visible even when
        // both writes fall close together.
        File.SetLastWriteTimeUtc(model, DateTime.UtcNow.AddMinutes(1));
        var third = LandmarkModelLoader.Start(model, cache);
        Assert.NotNull(third.Wait());
        Assert.False(third.FromCache);
        Assert.Equal(0.5f, third.Result!.Leaves[0]);

        // damaged caches are rebuilt: a flipped payload bit, a flipped header bit, a short file
        foreach (Func<byte[], byte[]> damage in new Func<byte[], byte[]>[]
                 {
                     c => { c[^5] ^= 0x10; return c; },
                     c => { c[20] ^= 0x01; return c; },
                     c => c[..^4],
                 })
        {
            // Each round damages the cache that the round before rebuilt, so every kind of damage
            // starts from a valid file.
            File.WriteAllBytes(cache, damage(File.ReadAllBytes(cache)));
            // Reading the cache directly shows that the damage itself is noticed and explained;
            // the loader below only has to recover from it.
            Assert.Null(LandmarkModelCache.TryRead(cache, LandmarkModelCache.SourceStamp.Of(model), out string reason));
            Assert.NotEqual("", reason);
            var again = LandmarkModelLoader.Start(model, cache);
            Assert.NotNull(again.Wait());
            Assert.False(again.FromCache);
            // The rebuilt file must be readable again, not merely replaced in memory.
            Assert.NotNull(LandmarkModelCache.TryRead(cache, LandmarkModelCache.SourceStamp.Of(model), out _));
        }
    }

    [Fact]
    public void ModelPathComesFromTheCommandLineOrTheDebianDefault()
    {
        // The setting is static and outlives the test, so it is put back in the finally block even
        // when an assertion fails.
        var saved = LandmarkModelLoader.ModelPathSetting;
        try
        {
            LandmarkModelLoader.ModelPathSetting = null;
            // A variable set on the machine would supply its own path, so the default is checked
            // only without one.
            if (Environment.GetEnvironmentVariable(LandmarkModelLoader.ModelPathVariable) == null)
                Assert.Equal(LandmarkModelLoader.DebianModelPath, LandmarkModelLoader.ResolveModelPath());
            LandmarkModelLoader.ApplyCommandLine(new[] { "--data-dir", "x", "--landmark-model", "/tmp/m.dat" });
            // This is asserted whether or not the variable is set, so the command line has to win
            // over the environment.
            Assert.Equal("/tmp/m.dat", LandmarkModelLoader.ResolveModelPath());
            LandmarkModelLoader.ApplyCommandLine(new[] { "--landmark-model=/tmp/n.dat" });
            Assert.Equal("/tmp/n.dat", LandmarkModelLoader.ResolveModelPath());
        }
        finally { LandmarkModelLoader.ModelPathSetting = saved; }
    }
}
