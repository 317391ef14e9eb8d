using System.Diagnostics;
using Glowette.App;
using Glowette.Engine.Host;
using Glowette.Engine;

namespace App.Bench;

public sealed class BenchMessage : Message
{
    public int Value;
}

public sealed class Counter
{
    public long Sum;
    public void OnMessage(BenchMessage m) => Sum += m.Value;
}

/// <summary>
/// Plain timing harness for the message bus (time and allocation per broadcast); with
/// "--preview DIR" it photographs the shell's screens, and with "--home-frames N" it times
/// N idle frames of the home screen in a window.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--preview") return Preview.Run(args[1]);
        if (args.Length == 2 && args[0] == "--home-frames") return HomeFrames(args[1]);
        return BusBench();
    }

    private static int BusBench()
    {
        const int listeners = 10;
        var counters = new Counter[listeners];
        for (int i = 0; i < listeners; i++)
        {
            counters[i] = new Counter();
            Message.AddListener<BenchMessage>(counters[i].OnMessage);
        }

        // One message object reused, so the figure is the bus alone; a fresh object per
        // broadcast (as the app does) is measured after it.
        var message = new BenchMessage { Value = 1 };
        Broadcast(message, 2_000_000); // warm-up (lets the JIT reach its final tier)

        const int n = 5_000_000;
        var (ns, bytes) = Measure(() => Broadcast(message, n), n);
        Console.WriteLine($"bus broadcast to {listeners} listeners (reused message): {ns:F1} ns per broadcast, {bytes:F3} bytes allocated per broadcast");

        var (ns2, bytes2) = Measure(() =>
        {
            for (int i = 0; i < n; i++) Message.BroadCast(new BenchMessage { Value = 1 });
        }, n);
        Console.WriteLine($"bus broadcast to {listeners} listeners (new message each time): {ns2:F1} ns per broadcast, {bytes2:F1} bytes allocated per broadcast (the message object)");

        long expected = 2_000_000L + 6L * n;
        if (counters.Any(c => c.Sum != expected)) { Console.Error.WriteLine("listener counts wrong"); return 1; }
        return 0;
    }

    /// <summary>Frame time of the home screen, idle, in a window (no splash): the host prints the figures.</summary>
    private static int HomeFrames(string frames)
    {
        string data = Path.Combine(Path.GetTempPath(), "glowette-bench-" + Environment.ProcessId);
        var options = EngineOptions.Parse(new[] { "--bench-frames", frames, "--data-dir", data });
        Glowette.Engine.Log.Console = false;
        try
        {
            return EngineHost.Run(options, () => MainScene.Build());
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static void Broadcast(BenchMessage m, int count)
    {
        for (int i = 0; i < count; i++) Message.BroadCast(m);
    }

    /// <summary>Best of three runs.</summary>
    private static (double Ns, double Bytes) Measure(Action run, int count)
    {
        var best = MeasureOnce(run, count);
        for (int i = 0; i < 2; i++)
        {
            var r = MeasureOnce(run, count);
            if (r.Ns < best.Ns) best = r;
        }
        return best;
    }

    private static (double Ns, double Bytes) MeasureOnce(Action run, int count)
    {
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        run();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalNanoseconds / count, (after - before) / (double)count);
    }
}
