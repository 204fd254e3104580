using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine2D.Raylib;

/// <summary>How the window runs.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; set; } = "Picture quiz";
    /// <summary>The window's size; null for the largest 4 : 3 that fits the monitor (see <see cref="WindowSize"/>).</summary>
    public int? Width { get; set; }
    public int? Height { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>A font file to draw text with; null finds one through fontconfig.</summary>
    public string? FontPath { get; set; }
    /// <summary>Quit after this much loop time; null runs until the window is closed.</summary>
    public double? Seconds { get; set; }
    /// <summary>For each entry, a PNG of the first frame drawn at or after its loop time.</summary>
    public IReadOnlyList<(double Time, string Path)> Screenshots { get; set; } = [];
    /// <summary>Open the audio device; false runs silent.</summary>
    public bool Audio { get; set; } = true;
    /// <summary>Frames per second of the loop; 0 runs and draws as fast as it can (measurements).</summary>
    public int TargetFps { get; set; } = 60;
    /// <summary>The least severe of raylib's own messages that is written (on stderr, see <see cref="NativeLog"/>).</summary>
    public TraceLogLevel NativeLogLevel { get; set; } = TraceLogLevel.Warning;
    /// <summary>A file that gets one line per frame (loop time, frame interval, work time in ms, 1 drawn or 0 skipped).</summary>
    public string? FrameLogPath { get; set; }
}

/// <summary>
/// Runs the engine's frame loop in a raylib window with real-time deltas: mouse and keys in,
/// the draw list and the busy spinner out, sound through raylib's audio device.
/// </summary>
public sealed class RaylibHost
{
    /// <summary>The largest step one frame takes, so a stalled window does not jump the game ahead.</summary>
    public const double MaxDelta = 0.25;

    private readonly RaylibHostOptions _options;
    // Null while raylib's per-frame button state is all there is.
    private PointerEvents? _pointer;
    private readonly (double Time, string Path)[] _shots;

    public RaylibHost(Engine engine, RaylibHostOptions? options = null)
    {
        Engine = engine;
        _options = options ?? new RaylibHostOptions();
        _shots = _options.Screenshots.OrderBy(s => s.Time).ToArray();
    }

    public Engine Engine { get; }
    public InputScript? Script { get; set; }
    /// <summary>
    /// Runs once the window and the audio device are ready, before the first frame. The first scene loads
    /// here: sounds its objects start on creation (the music) must reach the device, not the silent default.
    /// </summary>
    public Action? Starting { get; set; }
    /// <summary>Loop seconds run so far (unscaled real time, capped per frame).</summary>
    public double Now { get; private set; }
    /// <summary>Process start to the end of the first drawn frame, once it is drawn.</summary>
    public TimeSpan? TimeToFirstFrame { get; private set; }
    /// <summary>How many of the screenshots asked for have been written (or failed to be).</summary>
    public int ScreenshotsTaken { get; private set; }
    /// <summary>Frames drawn and frames left as they were because nothing on screen changed.</summary>
    public long FramesDrawn => _gate.Drawn;
    public long FramesSkipped => _gate.Skipped;

    private readonly RedrawGate _gate = new();

    private bool _prepared;
    private Task<FontResource.Rasterized>? _fontJob;
    private RaylibAudio? _audio;
    private IAudioBackend? _previousBackend;

    /// <summary>
    /// What needs no window: the font's glyphs and the images start on workers, the audio device opens, and the
    /// first scene is built (<see cref="Starting"/> and the engine's first frame). May run on another thread than
    /// <see cref="Run"/>, before it (while <see cref="EarlyWindow"/> opens the window); <see cref="Run"/> calls it otherwise.
    /// </summary>
    public void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        if (!EarlyWindow.IsOpen) NativeLog.Install(_options.NativeLogLevel);
        // The glyphs are rasterized and the images decoded on workers while the window opens and the scene loads.
        _fontJob = FontResource.Prepare(_options.FontPath);
        GlfwNative.Prepare();
        Engine.Textures.DecodeAhead = true;
        // The drawer comes with the window; the images the scene loads meanwhile keep their pixels for it.
        Engine.Textures.KeepsPixelsForUpload = true;
        if (_options.Audio) AlsaMessages.Silence();
        _audio = _options.Audio ? RaylibAudio.TryOpen(Engine.Log) : null;
        _previousBackend = Engine.Audio.Backend;
        if (_audio is not null) Engine.Audio.Backend = _audio;
        // The scene is built and its objects started before the window has its size (frames of zero delta, so the
        // clock does not notice): a window of another shape lays it out anew on its first frame, as any resize does.
        Starting?.Invoke();
        for (int i = 0; i < 3; i++)
        {
            Engine.Frame(0, InputFrame.Empty);
            if (!Engine.StartsPending) break;
        }
        StartLog.Mark("prepared");
    }

    /// <summary>Opens the window, runs until it closes or the time is up, and closes everything. 0 on success.</summary>
    public int Run()
    {
        Prepare();
        var fontJob = _fontJob!;
        if (!EarlyWindow.Take())
        {
            // Hidden until it has its size, so it does not show at one size and jump to another.
            SetConfigFlags(EarlyWindow.Flags);
            InitWindow(_options.Width ?? WindowSize.FallbackWidth, _options.Height ?? WindowSize.FallbackHeight, _options.Title);
        }
        DisplayProbe.Release();
        if (!IsWindowReady())
        {
            Engine.Log.Error("Could not open a window (is a display available? --headless runs without one)");
            Engine.Audio.Backend = _previousBackend;
            _audio?.Dispose();
            fontJob.Wait();
            FontResource.Discard(fontJob);
            return 1;
        }
        PlaceWindow();
        ClearWindowState(ConfigFlags.HiddenWindow);
        // Escape is the game's back key, not a way out of the program.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
        // The loop keeps its own time: raylib's frame wait spins through the end of every frame.
        SetTargetFPS(0);
        if (_options.Fullscreen || Engine.Options.Kiosk) ToggleBorderlessWindowed();
        Engine.Window.ReportFullscreen(_options.Fullscreen || Engine.Options.Kiosk);
        var events = new PointerEvents();
        if (GlfwMouseHook.Install(events) is { } why)
            Engine.Log.Info($"Quick clicks within one frame may be lost: {why}");
        else
            _pointer = events;

        var font = new Lazy<FontResource>(() => FontResource.Finish(fontJob, Engine.Log));
        var drawer = new RaylibDrawer(Engine, font);
        var frameLog = _options.FrameLogPath is null ? null : new StreamWriter(_options.FrameLogPath);
        try
        {
            Engine.Screen.Resize(Math.Max(1, GetScreenWidth()), Math.Max(1, GetScreenHeight()));
            Loop(drawer, font, frameLog);
        }
        finally
        {
            frameLog?.Dispose();
            Engine.Audio.Backend = _previousBackend;
            _audio?.Dispose();
            // GPU objects go while the window's context still exists.
            drawer.Dispose();
            if (font.IsValueCreated) font.Value.Dispose();
            else { fontJob.Wait(); FontResource.Discard(fontJob); }
        }
        foreach (var shot in PendingScreenshots())
            Engine.Log.Warning($"Screenshot at {shot.Time.ToString(CultureInfo.InvariantCulture)} s not taken: the run ended at {Now.ToString("0.000", CultureInfo.InvariantCulture)} s");
        CloseWindow();
        return 0;
    }

    /// <summary>Sizes the window for its monitor (unless the options fix the size) and centres it in the work area.</summary>
    private void PlaceWindow()
    {
        int monitor = GetCurrentMonitor();
        var area = WindowSize.WorkArea(monitor);
        var (w, h) = _options.Width is int fw && _options.Height is int fh
            ? (fw, fh)
            : WindowSize.Choose(area.Width, area.Height, GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        SetWindowSize(w, h);
        if (area.Width > 0 && area.Height > 0)
            SetWindowPosition(area.X + Math.Max(0, (area.Width - w) / 2), area.Y + Math.Max(0, (area.Height - h) / 2));
        Engine.Log.Info($"Window {w} x {h} on a work area of {area.Width} x {area.Height}");
    }

    private readonly List<KeyCode> _keysThisFrame = new();

    private void Loop(RaylibDrawer drawer, Lazy<FontResource> font, StreamWriter? frameLog)
    {
        var clock = Stopwatch.StartNew();
        double period = _options.TargetFps > 0 ? 1.0 / _options.TargetFps : 0;
        double last = 0, nextTick = 0;
        int held = 0;
        bool first = true, focused = IsWindowFocused(), minimized = IsWindowMinimized();
        // In kiosk mode the close button and Alt+F4 are ignored: raylib raises the close request again each time.
        while (!Engine.IsQuitRequested)
        {
            if (WindowShouldClose() && !Engine.Options.Kiosk)
            {
                // Closing the window ends the program as the game's own quit does.
                Engine.Quit("window closed");
                break;
            }
            double start = clock.Elapsed.TotalSeconds;
            double dt = first ? 0 : Math.Min(start - last, MaxDelta);
            last = start;
            Now += dt;

            _keysThisFrame.Clear();
            KeyMapping.ReadPressed(_keysThisFrame);
            // In kiosk mode F11 reaches the game alone, which leaves full screen only through the parental gate.
            bool? fullscreen = Engine.Window.TakeRequest();
            if (_keysThisFrame.Contains(KeyCode.F11) && !Engine.Options.Kiosk) fullscreen = !Engine.Window.IsFullscreen;
            if (fullscreen is { } on && on != Engine.Window.IsFullscreen)
            {
                ToggleBorderlessWindowed();
                Engine.Window.ReportFullscreen(on);
            }
            // A new size lays the scene out anew before this frame's logic (see ConfigMain.OnCameraSizeChanged).
            Engine.Screen.Resize(Math.Max(1, GetScreenWidth()), Math.Max(1, GetScreenHeight()));
            // A window brought back may have lost what it showed.
            bool nowFocused = IsWindowFocused(), nowMinimized = IsWindowMinimized();
            if (nowFocused != focused || nowMinimized != minimized || IsWindowResized()) _gate.Invalidate();
            focused = nowFocused;
            minimized = nowMinimized;

            Engine.Frame(dt, ReadInput());
            if (first)
            {
                // The frames before the first picture all run at loop time 0; 0 is where the last of them ends its
                // logic. The scene's set-up in them (a menu builds its whole grid) comes before the sounds it starts
                // at once, and those must be heard at the time the trace gives them, not one set-up later.
                double setUp = clock.Elapsed.TotalSeconds - start;
                clock.Restart();
                start = -setUp;
                last = 0;
            }

            var list = DrawList.Build(Engine);
            bool shotDue = ScreenshotsTaken < _shots.Length && Now >= _shots[ScreenshotsTaken].Time - 1e-9;
            // A scene just built shows its first look only once its objects have started: until then the window
            // keeps what it shows (nothing, at start) and the next frame follows at once.
            // (A few frames at most, so that objects made every frame cannot hold the picture back.)
            bool halfBuilt = Engine.StartsPending && held < 3;
            held = halfBuilt ? held + 1 : 0;
            // Uncapped runs measure the cost of drawing, so they draw every frame.
            bool draw = !halfBuilt && _gate.ShouldDraw(list, Engine.Busy.IsRunning, Now, forced: first || shotDue || period == 0);
            double work;
            if (draw)
            {
                BeginDrawing();
                drawer.Draw(Engine, list, Now);
                foreach (var shot in PendingScreenshots())
                {
                    if (Now < shot.Time - 1e-9) break;
                    TakeScreenshot(shot.Path);
                }
                work = clock.Elapsed.TotalSeconds - start;
                EndDrawing();
                // Resized while shown: the next frame makes the picture's copy for the new size and shows it.
                if (drawer.DrewStale) _gate.Invalidate();
            }
            else
            {
                // Nothing on screen changed: keep the shown frame and only take the input events.
                work = clock.Elapsed.TotalSeconds - start;
                PollInputEvents();
            }

            if (first && draw)
            {
                StartLog.Mark("first frame");
                TimeToFirstFrame = DateTime.Now - Process.GetCurrentProcess().StartTime;
                frameLog?.WriteLine($"# first frame {TimeToFirstFrame.Value.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)} ms after process start");
                first = false;
                // Font problems are logged near the start, not when text first shows.
                _ = font.Value;
            }
            frameLog?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Now:0.000} {dt * 1000:0.000} {work * 1000:0.000} {(draw ? 1 : 0)}"));
            if (_options.Seconds is { } limit && Now >= limit - 1e-9) break;
            if (period > 0 && !halfBuilt) nextTick = Sleep(clock, nextTick == 0 ? start + period : nextTick + period);
        }
    }

    /// <summary>Sleeps until the next tick, keeping ticks on a fixed grid so that the mean rate holds; returns that tick.</summary>
    private static double Sleep(Stopwatch clock, double tick)
    {
        double now = clock.Elapsed.TotalSeconds;
        // Behind by more than a frame (a stall, a slow draw): start the grid again from now.
        if (tick < now - MaxDelta / 10) return now;
        double wait = tick - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(Math.Floor(wait * 1000)));
        return tick;
    }

    /// <summary>The mouse and keys of this frame, with a scripted action taking the pointer when it has one.</summary>
    private InputFrame ReadInput()
    {
        int h = Engine.Screen.height;
        InputFrame f;
        if (_pointer is not null)
        {
            var (down, up, held, at) = _pointer.NextFrame(GetMousePosition());
            f = new InputFrame { MouseDown = down, MouseUp = up, MouseHeld = held, MousePosition = ScreenProjection.ToEngineScreen(at, h) };
        }
        else
        {
            f = new InputFrame
            {
                MouseDown = IsMouseButtonPressed(MouseButton.Left),
                MouseUp = IsMouseButtonReleased(MouseButton.Left),
                MouseHeld = IsMouseButtonDown(MouseButton.Left),
                MousePosition = ScreenProjection.ToEngineScreen(GetMousePosition(), h),
            };
        }
        f.KeysDown.AddRange(_keysThisFrame);
        if (Script is null) return f;
        var s = Script.NextFrame(Engine, Now);
        f.KeysDown.AddRange(s.KeysDown);
        if (s.MouseDown || s.MouseUp || s.MouseHeld)
        {
            f.MouseDown = s.MouseDown;
            f.MouseUp = s.MouseUp;
            f.MouseHeld = s.MouseHeld;
            f.MousePosition = s.MousePosition;
        }
        return f;
    }

    private void TakeScreenshot(string path)
    {
        // The batch must reach the back buffer before it is read; raylib's own screenshot call writes only into the working folder.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (ExportImage(image, full)) Engine.Log.Info($"Screenshot written to {full}");
            else Engine.Log.Error($"Screenshot could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
        finally
        {
            UnloadImage(image);
        }
        ScreenshotsTaken++;
    }

    /// <summary>The screenshots not written yet, earliest first.</summary>
    private IEnumerable<(double Time, string Path)> PendingScreenshots() => _shots.Skip(ScreenshotsTaken);
}
