using System.Diagnostics;
using System.Numerics;
using Glowette.Engine.Automation;
using Glowette.Engine.Graphics;
using Glowette.Engine.Input;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Texture2D = Glowette.Engine.Graphics.Texture2D;
using TextureFilterRl = Raylib_cs.TextureFilter;

namespace Glowette.Engine.Host;

/// <summary>
/// The window and the frame loop. One frame: advance the clock → poll input (or take the script's
/// injected frame) → Input.BeginFrame → UI input → key shortcuts → main-thread callbacks →
/// Scene.Tick (Start, Update, routines, tweens, LateUpdate) → off-screen passes → draw the UI into
/// the 1080 × 1920 virtual screen → present it letterboxed → end-of-frame routines → GPU releases.
/// With no window (<see cref="IsHeadless"/>) tests step frames with <see cref="Step"/> and
/// <see cref="RunFrames"/>; nothing is drawn then.
/// </summary>
public static class EngineHost
{
    /// <summary>Colour of the bars around the virtual screen.</summary>
    public static RlColor BarColor { get; set; } = new(30, 20, 36, 255);
    /// <summary>What the virtual screen is cleared to before the UI draws.</summary>
    public static RlColor ScreenClearColor { get; set; } = new(255, 244, 248, 255);

    /// <summary>
    /// Callbacks that render into their own render targets each frame, after the scene update and
    /// before the UI is drawn (the AR composite). Not called when headless.
    /// </summary>
    public static readonly List<Action> OffscreenPasses = new();

    /// <summary>Drawn into the virtual screen over the UI each frame, in design pixels (debug overlays).</summary>
    public static readonly List<Action> ScreenOverlays = new();

    /// <summary>Raised once when the loop ends (window closed, Quit, script done), before the window closes.</summary>
    public static event Action? Quitting;

    public static EngineOptions Options { get; private set; } = new() { Headless = true };
    public static bool IsHeadless { get; private set; } = true;
    public static bool IsRunning { get; private set; }
    /// <summary>The script being played, if any.</summary>
    public static ScriptRunner? Script { get; private set; }
    /// <summary>Where the virtual screen sits in the window now.</summary>
    public static Letterbox Letterbox { get; private set; } = Letterbox.Fit(VirtualScreen.Width, VirtualScreen.Height);

    private static bool _quit;
    private static int _exitCode;
    private static RenderTexture2D _screen;
    private static bool _screenValid;
    private static readonly InputFrame _input = new();
    private static Vector2 _lastPointer;

    /// <summary>Ends the loop after the current frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        _quit = true;
        _exitCode = exitCode;
    }

    /// <summary>
    /// Opens the window, builds the scene and runs frames until the window closes, the app quits or
    /// the script ends. Returns the process exit code (scripts: 0 ok, 1 failed step, 2 unreadable script).
    /// </summary>
    public static int Run(EngineOptions options, Action buildScene)
    {
        Options = options;
        _quit = false;
        _exitCode = 0;
        MainThread.BindToCurrentThread();
        if (options.DataDir != null)
        {
            try { DataFolder.Use(options.DataDir); }
            catch (Exception e)
            {
                Console.Error.WriteLine($"cannot use the data folder {options.DataDir}: {e.Message}");
                return 1;
            }
        }
        string dataFolder;
        try { dataFolder = DataFolder.Path; }
        catch (Exception e)
        {
            Console.Error.WriteLine($"cannot create the data folder {DataFolder.DefaultPath()}: {e.Message} (choose another with --data-dir DIR)");
            return 1;
        }
        Log.OpenFile(System.IO.Path.Combine(dataFolder, options.LogFileName));
        Log.Info($"EngineHost -> starting; data folder {DataFolder.Path}");

        Script = null;
        if (options.Script != null)
        {
            var runner = ScriptRunner.FromFile(options.Script, out var errors);
            if (runner == null)
            {
                foreach (var e in errors) Console.Error.WriteLine($"{options.Script}:{e.Line}: {e.Text}\n  {e.Why}");
                Console.Error.WriteLine($"{options.Script}: cannot be parsed ({errors.Count} error{(errors.Count == 1 ? "" : "s")}); nothing was run");
                Log.Error($"EngineHost -> script {options.Script} cannot be parsed");
                Log.CloseFile();
                return 2;
            }
            Script = runner;
            Time.FixedStep = 1f / ScriptRunner.FramesPerSecond;
        }

        if (options.Headless) return RunHeadless(buildScene);

        if (Script == null) Time.FixedStep = null; // the real clock
        bool fast = options.Script != null || options.BenchFrames != null;
        if (!OpenWindow(options, vsync: !fast)) { Log.CloseFile(); return 1; }
        var startClock = Stopwatch.StartNew();

        int code;
        try
        {
            try { buildScene(); }
            catch (Exception e)
            {
                Log.Error($"EngineHost -> building the scene failed: {e}");
                return 1;
            }
            code = Loop(options.BenchFrames, startClock);
        }
        finally
        {
            Shutdown();
        }
        return code;
    }

    private static int RunHeadless(Action buildScene)
    {
        IsHeadless = true;
        Time.FixedStep ??= 1f / ScriptRunner.FramesPerSecond;
        try { buildScene(); }
        catch (Exception e)
        {
            Log.Error($"EngineHost -> building the scene failed: {e}");
            return 1;
        }
        IsRunning = true;
        int? bench = Options.BenchFrames;
        var times = bench != null ? new List<double>(bench.Value) : null;
        _benchCpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        // with neither a script nor a frame count there is nothing to end the run but Quit
        while (!_quit && (Script == null || !Script.IsFinished))
        {
            long t0 = Stopwatch.GetTimestamp();
            Step(null);
            if (times != null)
            {
                times.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
                if (times.Count >= bench!.Value) { PrintBench(times); break; }
            }
        }
        int code = Finish();
        Shutdown();
        return code;
    }

    private static bool OpenWindow(EngineOptions options, bool vsync)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var (w, h) = options.Window ?? (540, 960);
        Raylib.InitWindow(w, h, options.Title);
        if (!Raylib.IsWindowReady())
        {
            string why = "cannot open a window" + (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? " (no display: DISPLAY is not set; run under xvfb-run for a virtual one)" : "");
            Console.Error.WriteLine(why);
            Log.Error("EngineHost -> " + why);
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is "back", not "quit"
        Raylib.SetWindowMinSize(270, 480);
        if (options.Window == null) FitToMonitor();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetTargetFPS(vsync ? 60 : 0);
        SetIcon();
        _screen = Raylib.LoadRenderTexture(VirtualScreen.Width, VirtualScreen.Height);
        _screenValid = Raylib.IsRenderTextureValid(_screen);
        if (!_screenValid)
        {
            Log.Error("EngineHost -> cannot create the 1080 x 1920 render target");
            Raylib.CloseWindow();
            return false;
        }
        Raylib.SetTextureFilter(_screen.Texture, TextureFilterRl.Bilinear);
        _pointFiltered = false;
        GpuReleaseQueue.WindowAlive = true;
        IsHeadless = false;
        UpdateLetterbox();
        Log.Info($"EngineHost -> window {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}");
        return true;
    }

    /// <summary>A portrait window as tall as most of the monitor, centred on it.</summary>
    private static void FitToMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        var (w, h) = WindowSizeFor(mw, mh);
        Raylib.SetWindowSize(w, h);
        var pos = Raylib.GetMonitorPosition(m);
        Raylib.SetWindowPosition((int)pos.X + (mw - w) / 2, (int)pos.Y + Math.Max(0, (mh - h) / 2));
    }

    /// <summary>The starting window size for a monitor: 9:16, at most 88 % of its height and 90 % of its width, never above 1080 × 1920.</summary>
    public static (int Width, int Height) WindowSizeFor(int monitorWidth, int monitorHeight)
    {
        float h = Math.Min(monitorHeight * 0.88f, VirtualScreen.Height);
        float w = h * VirtualScreen.Width / VirtualScreen.Height;
        if (w > monitorWidth * 0.9f) { w = monitorWidth * 0.9f; h = w * VirtualScreen.Height / VirtualScreen.Width; }
        return (Math.Max(270, (int)w), Math.Max(480, (int)h));
    }

    private static unsafe void SetIcon()
    {
        string? path = new[] { "AppIcon", "App/icon_256", "App/icon" }.FirstOrDefault(Resources.HasTexture);
        if (path == null) return;
        using var icon = Resources.LoadTexture(path);
        if (icon == null) return;
        fixed (byte* p = icon.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);
        }
    }

    private static void UpdateLetterbox() => Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private static int Loop(int? benchFrames, Stopwatch startClock)
    {
        IsRunning = true;
        // scripts and benchmarks step and draw every frame, as fast as they can
        bool everyFrame = Script != null || benchFrames != null;
        Redraw.Trace = Environment.GetEnvironmentVariable("GLOWETTE_TRACE_REDRAW") == "1";
        Redraw.Request();
        FramesDrawn = FramesSkipped = 0;
        var times = benchFrames != null ? new List<double>(benchFrames.Value) : null;
        _benchCpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = new Stopwatch();
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool first = true;
        while (!_quit)
        {
            if (Raylib.WindowShouldClose()) { Log.Info("EngineHost -> window closed"); break; }
            sw.Restart();
            double now = clock.Elapsed.TotalSeconds;
            float delta = first ? 1f / 60 : (float)(now - last);
            last = now;
            bool drawn = Frame(delta, everyFrame);
            if (first)
            {
                first = false;
                Log.Info($"EngineHost -> first frame {startClock.Elapsed.TotalMilliseconds:0} ms after the window opened, {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
            }
            if (times != null)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
                if (times.Count >= benchFrames!.Value) { PrintBench(times); break; }
            }
            if (Script != null && Script.IsFinished) break;
            if (!drawn) IdleUntilNextFrame(now, clock);
        }
        return Finish();
    }

    /// <summary>
    /// A frame that drew nothing: sleep out the rest of the frame's 1/60 s, then take the window's
    /// events (presenting does both otherwise). The scene keeps ticking at 60 frames a second, so
    /// timers, workers' results and the first click are seen within a frame.
    /// </summary>
    private static void IdleUntilNextFrame(double frameStart, Stopwatch clock)
    {
        double left = frameStart + 1.0 / 60 - clock.Elapsed.TotalSeconds;
        if (left > 0.001) Thread.Sleep(TimeSpan.FromSeconds(left));
        Raylib.PollInputEvents();
    }

    /// <summary>Frames drawn and frames skipped since the window opened (nothing changed).</summary>
    public static long FramesDrawn { get; private set; }
    public static long FramesSkipped { get; private set; }

    private static int Finish()
    {
        if (Script != null)
        {
            if (!Script.IsFinished) Script.AppQuit();
            return Script.ExitCode;
        }
        return _exitCode;
    }

    /// <summary>Prints the frame-time figures of a --bench-frames run.</summary>
    public static void PrintBench(IReadOnlyList<double> milliseconds)
    {
        var (median, p95) = FrameStats(milliseconds);
        // CPU time of every thread (the software renderer's too) is steadier than the wall clock on a busy machine
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - _benchCpuStart).TotalMilliseconds / Math.Max(1, milliseconds.Count);
        Console.WriteLine($"bench: {milliseconds.Count} frames, frame time median {median:0.000} ms, p95 {p95:0.000} ms, cpu {cpu:0.0} ms a frame");
    }

    private static TimeSpan _benchCpuStart;

    /// <summary>Median and 95th percentile (nearest rank) of frame times.</summary>
    public static (double Median, double P95) FrameStats(IReadOnlyList<double> ms)
    {
        if (ms.Count == 0) return (0, 0);
        var s = ms.OrderBy(x => x).ToArray();
        double median = s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
        int rank = (int)Math.Ceiling(0.95 * s.Length) - 1;
        return (median, s[Math.Clamp(rank, 0, s.Length - 1)]);
    }

    private static bool _wasFocused = true, _wasMinimized;
    private static int _extraFrames;

    /// <summary>One frame; drawn and presented when <paramref name="always"/> or something changed. Returns whether it was drawn.</summary>
    private static bool Frame(float realDelta, bool always)
    {
        FrameTrace.BeginFrame();
        try { return FrameSteps(realDelta, always); }
        finally { FrameTrace.EndFrame(); }
    }

    private static bool FrameSteps(float realDelta, bool always)
    {
        if (Raylib.IsWindowResized()) { UpdateLetterbox(); Redraw.Request(); }
        WatchWindowState();
        var box = Letterbox;
        if (Script != null)
        {
            if (!Script.NextFrame(_input)) return true; // under a script its input replaces the devices
        }
        else
        {
            var before = _input.PointerPosition;
            bool wasHeld = _input.PointerHeld, wasInside = _input.PointerInside;
            RaylibInput.Poll(_input, box.ToDesign, box.Contains);
            if (HasInput(_input, before, wasHeld, wasInside)) Redraw.Request();
        }
        Time.Advance(realDelta);
        FrameTrace.Phase("input");
        Update(_input);

        // one more frame after a change catches what settles a frame late
        bool changed = Redraw.Take();
        bool draw = always || changed || _extraFrames > 0;
        _extraFrames = changed ? 1 : Math.Max(0, _extraFrames - 1);
        if (draw)
        {
            foreach (var pass in OffscreenPasses.ToArray())
            {
                long t = FrameTrace.Start();
                try { pass(); }
                catch (Exception e) { Scene.ReportException(pass.Target ?? pass, "off-screen pass", e); }
                FrameTrace.Item(t, "pass", pass);
            }
            FrameTrace.Phase("off-screen passes");
            DrawVirtualScreen(null);
            FrameTrace.Phase("draw");
            Present(box);
            FrameTrace.Phase("present");
            FramesDrawn++;
            Graphics.Texture2D.EndDrawnFrame();
        }
        else FramesSkipped++;
        Scene.EndOfFrame();
        GpuReleaseQueue.Drain();
        FrameTrace.Phase("end of frame");
        // Preferences are written soon after they change, so a crash or a killed process loses none.
        if (PreferenceStore.IsDirty && Time.RealTimeSinceStart - _lastPrefsSave >= 0.5)
        {
            _lastPrefsSave = Time.RealTimeSinceStart;
            PreferenceStore.Save();
        }
        return draw;
    }

    /// <summary>The window came back (focus, restored from the task bar): what it shows may be gone.</summary>
    private static void WatchWindowState()
    {
        bool focused = Raylib.IsWindowFocused(), minimized = Raylib.IsWindowMinimized();
        if (focused != _wasFocused || minimized != _wasMinimized) Redraw.Request();
        _wasFocused = focused;
        _wasMinimized = minimized;
    }

    /// <summary>True when the user did anything this frame: moved or pressed the pointer, turned the wheel, typed, dropped a file.</summary>
    internal static bool HasInput(InputFrame f, Vector2 pointerBefore, bool heldBefore, bool insideBefore) =>
        f.PointerPosition != pointerBefore || f.PointerHeld || f.PointerHeld != heldBefore || f.PointerInside != insideBefore
        || f.Wheel != 0 || f.KeysPressed.Count > 0 || f.Typed.Count > 0 || f.Touches.Count > 0 || f.DroppedFiles.Count > 0;

    private static double _lastPrefsSave = double.NegativeInfinity;

    /// <summary>Everything of a frame up to drawing.</summary>
    private static void Update(InputFrame frame)
    {
        Input.Input.BeginFrame(frame);
        _lastPointer = frame.PointerPosition;
        try { UiBridge.ProcessInput(); }
        catch (Exception e) { Scene.ReportException(typeof(UiSystem), "UI input", e); }
        KeyShortcuts.Dispatch();
        FrameTrace.Phase("ui input");
        MainThread.Drain();
        FrameTrace.Phase("posted");
        Scene.Tick();
        FrameTrace.Phase("scene");
    }

    private static void DrawVirtualScreen(IReadOnlySet<UIElement>? hidden)
    {
        if (hidden == null)
        {
            try { UiSystem.PrepareLayers(); }
            catch (Exception e) { Scene.ReportException(typeof(UiSystem), "UI layers", e); }
        }
        Raylib.BeginTextureMode(_screen);
        // cleared before the first thing drawn, unless that is an opaque picture over the whole screen
        UiGl.ClearBeforeDrawing(ScreenClearColor);
        try { UiBridge.Draw(hidden); }
        catch (Exception e) { Scene.ReportException(typeof(UiSystem), "UI draw", e); }
        UiGl.ResolveClear();
        foreach (var overlay in ScreenOverlays.ToArray())
        {
            try { overlay(); }
            catch (Exception e) { Scene.ReportException(overlay.Target ?? overlay, "screen overlay", e); }
        }
        Raylib.EndTextureMode();
    }

    // Well below full size, one bilinear sample per window pixel skips texels and text turns
    // jagged. A shader takes four bilinear samples spread over the pixel's footprint instead (a
    // box of up to 4 x 4 texels, enough down to the smallest window): no mipmaps to build each frame.
    private const string DownscaleShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 footprint;
        out vec4 finalColor;
        void main()
        {
            vec2 d = footprint * 0.25;
            vec4 c = texture(texture0, fragTexCoord + vec2(-d.x, -d.y)) + texture(texture0, fragTexCoord + vec2(d.x, -d.y))
                   + texture(texture0, fragTexCoord + vec2(-d.x, d.y)) + texture(texture0, fragTexCoord + vec2(d.x, d.y));
            finalColor = c * 0.25 * colDiffuse * fragColor;
        }
        """;

    private static Shader? _downscale;
    private static int _footprintLoc = -1;
    private static bool _mipmapped;
    private static bool _pointFiltered;

    /// <summary>The downscale shader, or null when it cannot be built (mipmaps then).</summary>
    private static Shader? Downscale()
    {
        if (_downscale != null) return _downscale.Value.Id == 0 ? null : _downscale;
        var shader = Raylib.LoadShaderFromMemory(null, DownscaleShader);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("EngineHost -> the downscale shader cannot be built; a small window samples mipmaps");
            _downscale = new Shader { Id = 0 };
            return null;
        }
        _footprintLoc = Raylib.GetShaderLocation(shader, "footprint");
        _downscale = shader;
        return shader;
    }

    private static void Present(Letterbox box)
    {
        Shader? shader = box.Scale < 0.75f ? Downscale() : null;
        if (box.Scale < 0.75f && shader == null)
        {
            var tex = _screen.Texture;
            Raylib.GenTextureMipmaps(ref tex);
            _screen.Texture = tex;
            if (!_mipmapped) { Raylib.SetTextureFilter(tex, TextureFilterRl.Trilinear); _mipmapped = true; _pointFiltered = false; }
        }
        else if (_mipmapped)
        {
            Raylib.SetTextureFilter(_screen.Texture, TextureFilterRl.Bilinear);
            _mipmapped = false;
            _pointFiltered = false;
        }
        // Texel for pixel, a bilinear sample falls on the texel's centre: a point sample gives the same pixel for less work.
        bool exact = !_mipmapped && box.Scale == 1f && box.OffsetX == MathF.Floor(box.OffsetX) && box.OffsetY == MathF.Floor(box.OffsetY);
        if (exact != _pointFiltered && !_mipmapped)
        {
            Raylib.SetTextureFilter(_screen.Texture, exact ? TextureFilterRl.Point : TextureFilterRl.Bilinear);
            _pointFiltered = exact;
        }
        Raylib.BeginDrawing();
        var (x, y, w, h) = box.Target;
        // bars only where the screen leaves the window uncovered (the copy below overwrites every pixel it covers)
        if (x != 0 || y != 0 || w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.ClearBackground(BarColor);
        // The screen is opaque: copy it as it is, whatever alpha the UI left in the target.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (shader is { } sh)
        {
            // one window pixel spans 1 / scale texels of the screen, in texture coordinates
            var footprint = new Vector2(1f / (box.Scale * VirtualScreen.Width), 1f / (box.Scale * VirtualScreen.Height));
            Raylib.BeginShaderMode(sh);
            Raylib.SetShaderValue(sh, _footprintLoc, footprint, ShaderUniformDataType.Vec2);
        }
        Raylib.DrawTexturePro(_screen.Texture, new Rectangle(0, 0, VirtualScreen.Width, -VirtualScreen.Height),
            new Rectangle(x, y, w, h), Vector2.Zero, 0, RlColor.White);
        if (shader != null) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The virtual screen as a 1080 × 1920 texture (rows top first, opaque), as last drawn, or
    /// redrawn with some elements hidden. Headless there is nothing drawn: the texture is blank
    /// in the clear colour. Main thread only.
    /// </summary>
    public static unsafe Texture2D CaptureScreen(IReadOnlySet<UIElement>? hidden = null)
    {
        if (IsHeadless || !_screenValid)
        {
            var blank = new Texture2D(VirtualScreen.Width, VirtualScreen.Height) { Name = "screen capture" };
            var px = blank.Pixels;
            for (int i = 0; i < px.Length; i += 4)
            {
                px[i] = ScreenClearColor.R; px[i + 1] = ScreenClearColor.G; px[i + 2] = ScreenClearColor.B; px[i + 3] = 255;
            }
            return blank;
        }
        if (hidden != null && hidden.Count > 0) DrawVirtualScreen(hidden);
        var img = Raylib.LoadImageFromTexture(_screen.Texture);
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            int w = img.Width, h = img.Height, stride = w * 4;
            var pixels = new byte[stride * h];
            var src = new ReadOnlySpan<byte>(img.Data, pixels.Length);
            // Render targets are stored bottom row first.
            for (int row = 0; row < h; row++)
                src.Slice((h - 1 - row) * stride, stride).CopyTo(pixels.AsSpan(row * stride, stride));
            for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            return new Texture2D(w, h, pixels) { Name = "screen capture" };
        }
        finally
        {
            Raylib.UnloadImage(img);
            if (hidden != null && hidden.Count > 0) DrawVirtualScreen(null);
        }
    }

    // ---- headless stepping (tests) ----

    /// <summary>Starts headless mode for tests: no window; a fixed 1/60 s clock unless one is set.</summary>
    public static void InitHeadless(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions { Headless = true };
        Options.Headless = true;
        IsHeadless = true;
        Script = null;
        _quit = false;
        MainThread.BindToCurrentThread();
        Time.FixedStep ??= 1f / ScriptRunner.FramesPerSecond;
    }

    /// <summary>Runs one frame with no window: the given input (idle when null), UI input, shortcuts, callbacks, scene.</summary>
    public static void Step(InputFrame? frame = null)
    {
        if (!IsHeadless) throw new InvalidOperationException("Step is for headless runs; the window runs its own loop");
        if (frame == null)
        {
            _input.Clear();
            _input.PointerPosition = _lastPointer;
            _input.PointerHeld = false;
            _input.Shift = _input.Ctrl = _input.Alt = false;
            if (Script != null && !Script.NextFrame(_input)) return; // the script has ended: no further frame
            frame = _input;
        }
        Time.Advance(1f / ScriptRunner.FramesPerSecond);
        Update(frame);
        Scene.EndOfFrame();
    }

    /// <summary>Runs <paramref name="frames"/> headless frames; <paramref name="input"/> may supply each frame's input by index.</summary>
    public static void RunFrames(int frames, Func<int, InputFrame?>? input = null)
    {
        for (int i = 0; i < frames; i++) Step(input?.Invoke(i));
    }

    /// <summary>Plays a script headless against the scene as it stands; returns its exit code (2 when it cannot be parsed).</summary>
    public static int RunScriptHeadless(string scriptText, string name = "script", TextWriter? output = null)
    {
        var runner = ScriptRunner.FromText(scriptText, name, out var errors);
        var err = output ?? Console.Error;
        if (runner == null)
        {
            foreach (var e in errors) err.WriteLine($"{name}:{e.Line}: {e.Text}\n  {e.Why}");
            return 2;
        }
        if (output != null) { runner.Output = output; runner.ErrorOutput = output; }
        return RunScriptHeadless(runner);
    }

    public static int RunScriptHeadless(ScriptRunner runner)
    {
        if (!IsHeadless) throw new InvalidOperationException("not headless");
        var before = Script;
        var step = Time.FixedStep;
        Script = runner;
        Time.FixedStep = 1f / ScriptRunner.FramesPerSecond;
        try
        {
            while (!runner.IsFinished) Step(null);
        }
        finally
        {
            Script = before;
            Time.FixedStep = step;
        }
        return runner.ExitCode;
    }

    private static void Shutdown()
    {
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Error($"EngineHost -> error while quitting: {e}"); }
        PreferenceStore.Save();
        IsRunning = false;
        if (!IsHeadless)
        {
            GpuReleaseQueue.Drain();
            if (_screenValid) Raylib.UnloadRenderTexture(_screen);
            _screenValid = false;
            if (_downscale is { Id: not 0 } ds) Raylib.UnloadShader(ds);
            _downscale = null;
            _mipmapped = false;
            GpuReleaseQueue.DropAll();
            UI.UiRenderer.DropGpuCaches();
            Raylib.CloseWindow();
            IsHeadless = true;
        }
        Log.Info($"EngineHost -> stopped; {FramesDrawn} frames drawn, {FramesSkipped} skipped with nothing changed");
        Log.CloseFile();
    }
}
