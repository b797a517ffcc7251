using Defuse.Content;
using Defuse.Desktop.Audio;
using Defuse.Desktop.Platform;
using Defuse.Desktop.Rendering;
using Defuse.Engine.Replay;
using Defuse.Game.State;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Defuse.Desktop;

/// <summary>The window and its loop: the shared frame loop with raylib back ends for input, drawing and sound.</summary>
internal sealed class DesktopHost : IFrameDrawer, IDisposable
{
    private const string Title = "Defuse";

    /// <summary>The window's X11 class; the release's defuse.desktop names it as its StartupWMClass.</summary>
    internal const string WindowClass = "defuse";

    private readonly HostOptions _options;
    private readonly Logger _log;
    private readonly RaylibInput _input = new();
    private readonly OverlayInput? _overlay;
    private readonly Content.Autoplay.Autoplay? _autoplay;
    private readonly GpuResources _gpu;
    private readonly SceneRenderer _scene;
    private readonly Fonts _fonts;
    private readonly InterfacePainter _painter;
    private readonly Runtime _runtime;
    private bool _quit;
    private bool _screenshotTaken;
    private string? _screenshotError;
    private int _framesDrawn;
    private bool _lastFrame;
    private readonly PlayerOptions _playerOptions;
    private int _optionsVersion = -1;
    private bool _vsync;
    private readonly FrameStats? _stats;
    private readonly ReplaySetup? _replays;
    private ReplayPlayback? _playback;
    private ReplayRecorder? _recorder;
    private bool _divergenceSaid;

    /// <summary>A recorded run in place of the player, or the player's input recorded on its way in, from <paramref name="start"/>.</summary>
    private IInputBackend ReadInput(ReplaySetup? replays, int seed, ReplayStart start)
    {
        var live = _overlay ?? (IInputBackend)_input;
        if (replays?.Playback is { } run)
            return _playback = new ReplayPlayback(run, replays.State);
        return replays is null ? live : _recorder = new ReplayRecorder(live, seed, replays.Build, start, replays.State);
    }

    public DesktopHost(HostOptions options, Logger log, IntStore store, GameSettings settings, OptionsFile? optionsFile, RendererMemo memo, int seed, ReplaySetup? replays = null)
    {
        _replays = replays;
        _options = options;
        _log = log;
        // The command line wins over the stored options for this run; the window is made with the result.
        // A replay plays with the options it was recorded with, whatever this folder holds.
        var stored = replays?.Playback is { } run ? Program.RecordedOptions(run.Start, log) : optionsFile?.Load() ?? new GameOptions();
        var firstScene = options.Scene ?? GameScenes.Create().Scenes[0].Name;
        // Taken before any scene runs: the progress, settings and options this run starts from.
        var recordedStart = ReplayStart.Capture(firstScene, store, settings, OptionsFile.Serialize(stored));
        var overrides = new HostOverrides
        {
            Window = options.WindowModeGiven ? (options.Fullscreen ? WindowMode.Borderless : WindowMode.Windowed) : null,
            Msaa = options.NoMsaa ? false : options.Msaa ? true : null,
            Mute = options.Mute,
        };
        var start = overrides.ApplyTo(stored.Normalised());
        _vsync = start.VSync;
        SetTraceLogLevel(TraceLogLevel.Warning);
        OpenWindow(start, memo);

        if (options.Stats)
            _stats = new FrameStats(log);
        if (options.Autoplay && replays?.Playback is null)
        {
            _overlay = new OverlayInput(_input);
            _autoplay = new Content.Autoplay.Autoplay(_overlay, options.AutoplayProfile);
        }
        _gpu = new GpuResources();
        _scene = new SceneRenderer(_gpu);
        _fonts = new Fonts(log);
        _painter = new InterfacePainter(_gpu, _fonts);
        // The runtime owns the sound and network back ends from here and frees them with itself.
        _runtime = Runtime.Start(new RuntimeOptions
        {
            BuildList = Defuse.Content.Testbed.TestbedScenes.AppendTo(GameScenes.Create()),
            Input = ReadInput(replays, seed, recordedStart),
            Device = new SystemDevice(() => _quit = true),
            Log = log,
            Store = store,
            Seed = seed,
            Settings = settings,
            AppIdentifier = DefuseApp.Identifier,
            Audio = RaylibAudioBackend.Open(log, mute: options.Mute),
            Http = new SystemHttp(),
            ScreenSize = new Vector2(GetRenderWidth(), GetRenderHeight()),
        });
        _playerOptions = _runtime.Service<PlayerOptions>();
        _playerOptions.Attach(optionsFile, overrides, stored);
        _log.Info($"options in {optionsFile?.FilePath ?? "memory only"}");
        _runtime.AddFrameStep(new FullScreenShortcut(_runtime, _playerOptions));
        ApplyWindowOptions();
        _boundsSaved = _boundsSeen = CurrentBounds();
    }

    /// <summary>
    /// Opens the window. Left to the game, multisampling is off on a driver that draws on the CPU (where it halves the
    /// frame rate) and on elsewhere; the driver is known only once a window is open, so the last run's is taken as
    /// the guess, and a wrong guess reopens the window once.
    /// </summary>
    private void OpenWindow(GameOptions start, RendererMemo memo)
    {
        var remembered = memo.Load();
        var msaa = start.Msaa ?? (remembered is not null && !GlDriver.IsSoftware(remembered));
        Open(start, msaa);
        var renderer = GlDriver.Renderer();
        var software = GlDriver.IsSoftware(renderer);
        if (start.Msaa is null && msaa == software)
        {
            CloseWindow();
            msaa = !software;
            Open(start, msaa);
        }
        memo.Save(renderer);
        var choice = start.Msaa is null ? software ? ", which draws on the CPU: multisampling off" : ": multisampling on" : $": multisampling {(msaa ? "on" : "off")} as chosen";
        _log.Info($"graphics driver {(renderer.Length > 0 ? renderer : "unnamed")}, GL {(GlDriver.Version() is { Length: > 0 } gl ? gl : "version unknown")}{choice}");
    }

    private void Open(GameOptions start, bool msaa)
    {
        // On a scaled screen the window is made as many pixels larger as the screen scales, and drawn at that size.
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (start.VSync ? ConfigFlags.VSyncHint : 0) | (msaa ? ConfigFlags.Msaa4xHint : 0));
        var size = StartSize(start);
        // The X11 window class is taken from the title the window is made with, and raylib offers no other way to set
        // it: the window is made as "defuse", the class desktop menus and task bars know the game by, then titled.
        InitWindow(size.Width, size.Height, WindowClass);
        // The display was checked before this; should raylib come back without a window all the same, the next
        // call into it would crash the process.
        if (!IsWindowReady())
            throw new WindowNotOpenedException($"could not open a window on the display {Environment.GetEnvironmentVariable("DISPLAY")}; try xvfb-run");
        SetWindowTitle(Title);
        WindowIcon.Apply();
        SetWindowMinSize(WindowBounds.MinWidth, WindowBounds.MinHeight);
        SetExitKey(KeyboardKey.Null);
        Place(start);
        // On a scaled screen raylib scales the pointer down to the screen's units; the interface, drawn unscaled, is in
        // the window's own pixels, which is what the pointer gives unscaled.
        SetMouseScale(1f, 1f);
    }

    /// <summary>The window's size this run: the command line's, else the one it was last left at, else the default.</summary>
    private (int Width, int Height) StartSize(GameOptions start) =>
        !_options.SizeGiven && start.WindowBounds is { } b ? (b.Width, b.Height) : (_options.Width, _options.Height);

    /// <summary>Puts the window back where it was last left, moved onto a monitor that is there now.</summary>
    private void Place(GameOptions start)
    {
        if (start.WindowBounds is not { } stored)
            return;
        var size = StartSize(start);
        var wanted = stored with { Width = size.Width, Height = size.Height };
        var placed = wanted.ClampTo(Monitors());
        if (placed != wanted)
            _log.Info($"the window was last left at {wanted}, off the screens there are now; it opens at {placed}");
        SetWindowSize(placed.Width, placed.Height);
        SetWindowPosition(placed.X, placed.Y);
    }

    private static List<WindowBounds> Monitors()
    {
        var monitors = new List<WindowBounds>();
        for (var i = 0; i < GetMonitorCount(); i++)
        {
            var at = GetMonitorPosition(i);
            monitors.Add(new WindowBounds((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        return monitors;
    }

    /// <summary>How long the window keeps still before its new place and size are stored: a drag or resize has ended.</summary>
    private const double BoundsSettleSeconds = 0.5;

    private WindowBounds? _boundsSeen;
    private double _boundsSeenAt;
    private WindowBounds? _boundsSaved;

    /// <summary>The window's place and size while it is an ordinary window; null full screen, maximised or minimised.</summary>
    private static WindowBounds? CurrentBounds()
    {
        if (IsWindowFullscreen() || IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowState(ConfigFlags.MaximizedWindow)
            || IsWindowState(ConfigFlags.MinimizedWindow))
            return null;
        var at = GetWindowPosition();
        return new WindowBounds((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
    }

    /// <summary>Stores the window's place and size once they have kept still a moment after a change, or at once when <paramref name="now"/>.</summary>
    private void KeepWindowBounds(bool now)
    {
        // A replay plays with the options it was recorded with, which are not this folder's to store.
        if (_playback is not null || CurrentBounds() is not { } bounds)
            return;
        var time = GetTime();
        if (bounds != _boundsSeen)
        {
            _boundsSeen = bounds;
            _boundsSeenAt = time;
        }
        if (bounds == _boundsSaved || (!now && time - _boundsSeenAt < BoundsSettleSeconds))
            return;
        _boundsSaved = bounds;
        _playerOptions.Change(_playerOptions.Effective with { WindowBounds = bounds });
    }

    /// <summary>The frame cap in frames a second for raylib (0 for none): the screen's refresh rate unless the player chose.</summary>
    private static int FramesPerSecondCap(int option)
    {
        if (option == GameOptions.Uncapped)
            return 0;
        if (option != GameOptions.ScreenRate)
            return option;
        var rate = GetMonitorRefreshRate(GetCurrentMonitor());
        // A screen that does not say (some virtual ones) gets the common rate.
        return rate is > 0 and <= GameOptions.MaxFrameCap ? rate : FallbackRefreshRate;
    }

    private const int FallbackRefreshRate = 60;

    private int _cap = -1;

    /// <summary>Puts the window's options into the window when they change: mode, frame cap and vsync.</summary>
    private void ApplyWindowOptions()
    {
        if (_playerOptions.Version == _optionsVersion)
            return;
        _optionsVersion = _playerOptions.Version;
        var o = _playerOptions.Effective;
        var borderless = IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (borderless != (o.Window == WindowMode.Borderless))
            ToggleBorderlessWindowed();
        var cap = FramesPerSecondCap(o.FrameCap);
        if (cap != _cap)
        {
            SetTargetFPS(cap);
            _log.Info(cap == 0 ? "no frame cap" : $"frame cap {cap} a second");
            _cap = cap;
        }
        if (o.VSync != _vsync)
        {
            if (o.VSync)
                SetWindowState(ConfigFlags.VSyncHint);
            else
                ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = o.VSync;
        }
    }

    public int Run()
    {
        var first = _options.Scene ?? GameScenes.Create().Scenes[0].Name;
        try
        {
            _runtime.LoadFirstScene(first);
        }
        catch (SceneNotFoundException e)
        {
            _log.Error(e.Message);
            return 2;
        }

        var frames = 0;
        while (!_quit && !WindowShouldClose())
        {
            _runtime.ScreenSize = new Vector2(GetRenderWidth(), GetRenderHeight());
            // The first frame's time includes the start-up; count it as one ordinary frame.
            var dt = frames == 0 ? 1f / 60f : GetFrameTime();
            if (_playback is not null && !_playback.NextDelta(out dt))
                break;
            frames++;
            _lastFrame = _options.Frames is { } n && frames >= n;
            _stats?.Begin();
            var frameStart = GetTime();
            var scene = _runtime.ActiveScene;
            _autoplay?.Tick();
            _runtime.Step(dt, this);
            if (_playback?.Divergence is { } divergence && !_divergenceSaid)
            {
                _divergenceSaid = true;
                _log.Error(divergence);
            }
            ReportSceneLoad(scene, frameStart);
            if (_stats is not null)
            {
                _stats.End(FrameStats.Part.Simulation);
                _stats.FrameDone(_scene.DrawCalls, _painter.ItemsDrawn);
            }
            _input.ApplyCursor(_runtime.Input);
            ApplyWindowOptions();
            KeepWindowBounds(now: false);
            if (frames == 1)
            {
                // Said once the first frame is out, when a full-screen window has taken the screen's size.
                var scale = GetWindowScaleDPI();
                var drawn = scale == Vector2.One ? "" : $" drawn at {GetRenderWidth()}x{GetRenderHeight()} (screen scale {scale.X:0.##})";
                _log.Info($"window {GetScreenWidth()}x{GetScreenHeight()}{drawn}, scene '{first}'");
                _log.Info($"first frame shown {SinceProcessStart():F0} ms after the process started");
            }
            if (_lastFrame)
                break;
        }
        KeepWindowBounds(now: true);
        _stats?.Summarise();
        KeepReplay();
        if (_playback is not null)
        {
            var said = _playback.End();
            if (!_divergenceSaid)
                _log.Info(said);
            Console.WriteLine(said);
        }
        if (_options.Screenshot is not null && !_screenshotTaken)
        {
            _log.Error(_screenshotError
                ?? (_framesDrawn == 0 ? $"no frame was drawn, so no screenshot was saved to {_options.Screenshot}"
                    : _options.Frames is null ? $"the screenshot is taken on the last of --frames N, and no --frames was given, so none was saved to {_options.Screenshot}"
                    : $"the window closed before the last frame, so no screenshot was saved to {_options.Screenshot}"));
            return 1;
        }
        return _playback?.Divergence is null ? 0 : 4;
    }

    /// <summary>
    /// Logs how long a scene switch took, from the start of the frame that switched to the end of the new scene's first
    /// drawn frame (the uploads of its meshes and textures are made there).
    /// </summary>
    private void ReportSceneLoad(Scene before, double frameStart)
    {
        if (_loadStarted is { } started)
        {
            _log.Info($"scene '{_runtime.ActiveScene.Name}' ready in {(GetTime() - started) * 1000.0:F0} ms");
            _loadStarted = null;
        }
        if (!ReferenceEquals(before, _runtime.ActiveScene))
            _loadStarted = frameStart;
    }

    private double? _loadStarted;

    /// <summary>Milliseconds since the process started: the start is known only on the wall clock, so that reads it.</summary>
    private static double SinceProcessStart()
    {
#pragma warning disable RS0030
        return (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
#pragma warning restore RS0030
    }

    public void Draw(Runtime runtime)
    {
        _stats?.End(FrameStats.Part.Simulation);
        BeginDrawing();
        _framesDrawn++;
        _scene.Draw(runtime);
        _stats?.End(FrameStats.Part.Scene);
        // On a scaled screen raylib scales flat drawing by the screen's scale; the interface is laid out in the
        // window's own pixels (as the pointer reports them), so it is drawn unscaled, sharp at the window's resolution.
        Rlgl.DrawRenderBatchActive();
        Rlgl.LoadIdentity();
        _painter.BeginFrame();
        Gui.DrawInterface(runtime, _painter);
        if (_playerOptions.Effective.ShowFps)
            DrawFPS(8, 4);
        if (_lastFrame && _options.Screenshot is { } path)
            SaveScreenshot(path);
        if (_stats is not null)
        {
            // Sends what is batched and waits for it, so the rasteriser's share is told apart from the swap.
            Rlgl.DrawRenderBatchActive();
            _stats.End(FrameStats.Part.Interface);
            GlDriver.Finish();
            _stats.End(FrameStats.Part.Rasteriser);
        }
        EndDrawing();
        _stats?.End(FrameStats.Part.Present);
    }

    private void SaveScreenshot(string path)
    {
        // Checked before the window opened; checked again, as the folder may have gone since.
        if (HostOptions.ScreenshotProblem(path, out var full) is { } problem)
        {
            _screenshotError = problem;
            return;
        }
        // 2D drawing is batched until the end of the frame: flush it so the picture holds the interface.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        var ok = ExportImage(image, full);
        UnloadImage(image);
        if (ok)
        {
            _screenshotTaken = true;
            _log.Info($"screenshot saved to {full}");
        }
        else
        {
            _screenshotError = $"could not save the screenshot to {full} (is its name one of a picture format, such as .png?)";
        }
    }

    /// <summary>Writes this run to the replays folder; a folder that cannot be written costs the replay, never the exit.</summary>
    private void KeepReplay()
    {
        if (_recorder is null || _replays?.Folder is not { } folder || _recorder.FrameCount == 0)
            return;
        try
        {
            _log.Info($"replay of this run kept in {ReplayShelf.Keep(folder, _recorder)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"cannot keep the replay of this run in {folder}: {e.Message}");
        }
    }

    public void Dispose()
    {
        _runtime.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
        _gpu.Dispose();
        _input.Dispose();
        CloseWindow();
    }
}
