using System.Diagnostics;
using System.Numerics;
using Korvo.Platform.RaylibBackend.Audio;
using Korvo.Platform.RaylibBackend.Input;
using Korvo.Platform.RaylibBackend.Rendering;
using Korvo.Platform.Rendering;
using Korvo.Platform.Services;
using Raylib_cs;

namespace Korvo.Platform.RaylibBackend;

/// <summary>
/// The desktop window: opens it (resizable, letterboxed, following the canvas orientation), owns the raylib
/// backends and runs the frame loop at the target rate, drawing only changed frames. Minimize / restore pause and resume; F12
/// saves a screenshot; F11 and Alt+Enter toggle fullscreen (borderless, on the window's monitor). The window's size,
/// position and fullscreen state are remembered in <see cref="RaylibAppOptions.PlacementFile"/>.
/// </summary>
public sealed class RaylibApp : IDisposable
{
    private readonly RaylibAppOptions _options;
    /// <summary>An unchanged picture is drawn again this often anyway (a window uncovered by another one).</summary>
    private const double RefreshSeconds = 1.0;

    private readonly ScreenshotRecorder _screenshots;
    private Letterbox _letterbox;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly FrameTimings? _timings;
    private bool _disposed;
    private WindowPlacement? _saved;
    private WindowPlacement? _pending;
    private double _pendingSince;
    private (int X, int Y, int Width, int Height) _windowed;
    private double _settledAt;

    /// <summary>After a fullscreen toggle the reported size lags a little; the window is left alone meanwhile.</summary>
    private const double ToggleSettleSeconds = 0.5;

    /// <summary>A changed placement is written once it has stayed the same this long (a drag or resize settles first).</summary>
    private const double PlacementSettleSeconds = 1.0;

    /// <exception cref="WindowUnavailableException">There is no display to open the window on.</exception>
    public RaylibApp(RaylibAppOptions? options = null)
    {
        _options = options ?? new RaylibAppOptions();
        Raylib.SetTraceLogLevel(_options.VerboseBackend ? TraceLogLevel.Info : TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var placement = _options.PlacementFile is { } file ? WindowPlacement.Load(file, Log.For("Window")) : null;
        using (X11DisplayProbe.Open(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Raylib.InitWindow(placement?.Width ?? _options.PortraitWidth, placement?.Height ?? _options.PortraitHeight, _options.Title);
        }

        SetIcon(_options.IconPath);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(WindowPlacement.MinSize, WindowPlacement.MinSize);
        Place(placement);
        if (_options.Timings)
        {
            _timings = new FrameTimings(_clock, () => Renderer?.Textures ?? default);
            FrameTimings.Line($"window {FrameTimings.SinceProcessStart():F0} ms");
        }

        ShowEarlyFirstFrame();

        _letterbox = new Letterbox(new Vector2(1080, 1920), new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

        Renderer = new RaylibRenderer(_options.FontPath, line => Log.Warn(line));
        Input = new RaylibInput(() => _letterbox);
        Audio = new RaylibAudio();
        Clipboard = new RaylibClipboard();
        _screenshots = new ScreenshotRecorder(_options.ScreenshotFolder, _options.ScreenshotDelayFrames, _options.LaterScreenshotFrames);
    }

    public RaylibRenderer Renderer { get; }

    private static void SetIcon(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        var icon = Raylib.LoadImage(path);
        if (Raylib.IsImageValid(icon))
        {
            Raylib.SetWindowIcon(icon);
        }

        Raylib.UnloadImage(icon);
    }

    public RaylibInput Input { get; }

    public RaylibAudio Audio { get; }

    public RaylibClipboard Clipboard { get; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Frames in which the window was drawn (unchanged frames are not drawn again).</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>
    /// Runs the host until the window is closed, the game quits or the configured time / frame limit is reached,
    /// then shuts the host down. Every frame runs the host; the window is drawn only when the recorded picture
    /// changed (or the window did), so an idle screen costs almost nothing.
    /// </summary>
    public void Run(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var clock = Stopwatch.StartNew();
        var minimized = false;
        var next = 0.0;
        var lastDrawn = double.NegativeInfinity;
        var lastWindow = Vector2.Zero;
        var timings = _timings;
        var storeFirst = _options.StoreFirstFrame;
        Raylib.SetTargetFPS(0); // paced below, so frames that draw nothing can sleep
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            if ((_options.ExitAfterSeconds is double s && clock.Elapsed.TotalSeconds >= s) ||
                (_options.ExitAfterFrames is long f && Frames >= f))
            {
                break;
            }

            var nowMinimized = Raylib.IsWindowMinimized();
            if (nowMinimized != minimized)
            {
                minimized = nowMinimized;
                host.SetPaused(minimized);
            }

            if (!Settling)
            {
                FollowOrientation(host.CanvasSize);
            }

            var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _letterbox = new Letterbox(host.CanvasSize, window);

            var started = clock.Elapsed.TotalSeconds;
            host.RunFrame();
            Frames++;
            var now = clock.Elapsed.TotalSeconds;
            var draw = !minimized && (_options.DrawEveryFrame || Renderer.FrameChanged || window != lastWindow ||
                now - lastDrawn >= RefreshSeconds);
            if (draw)
            {
                Raylib.BeginDrawing();
                Renderer.Present(_letterbox);
                if (storeFirst != null)
                {
                    StoreFirstFrame(storeFirst, window);
                    storeFirst = null;
                }

                Raylib.EndDrawing(); // also polls input
                DrawnFrames++;
                lastDrawn = clock.Elapsed.TotalSeconds;
                lastWindow = window;
                timings?.Drawn(host.Screens.ActiveScreen, started, lastDrawn);
            }
            else
            {
                Raylib.PollInputEvents();
            }

            _screenshots.AfterFrame(host.Screens.ActiveScreen, Renderer);
            if (Raylib.IsKeyPressed(KeyboardKey.F12))
            {
                _screenshots.SaveNow(Renderer);
            }

            if (Input.FullscreenToggled)
            {
                ToggleFullscreen();
            }

            TrackPlacement(clock.Elapsed.TotalSeconds, minimized);

            next = Pace(clock, next, host.TargetFrameRate);
        }

        timings?.Report(Frames, DrawnFrames);
        TrackPlacement(double.PositiveInfinity, minimized);
        host.Shutdown();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Audio.Dispose();
        Renderer.Dispose();
        Input.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>Shows the stored picture of the first frame, when there is one of the window's size.</summary>
    private unsafe void ShowEarlyFirstFrame()
    {
        Sprite? picture;
        try
        {
            picture = _options.LoadFirstFrame?.Invoke(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException)
        {
            picture = null;
        }

        if (picture == null || picture.Width != Raylib.GetScreenWidth() || picture.Height != Raylib.GetScreenHeight())
        {
            return;
        }

        Texture2D tex;
        fixed (byte* p = picture.Pixels)
        {
            tex = Raylib.LoadTextureFromImage(new Image
            {
                Data = p,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawTexture(tex, 0, 0, Raylib_cs.Color.White);
        Raylib.EndDrawing();
        Raylib.UnloadTexture(tex);
        _timings?.EarlyFrame();
    }

    /// <summary>Reads the first frame back before it is shown and hands it over (stored off the main thread).</summary>
    private static unsafe void StoreFirstFrame(Action<Sprite> store, Vector2 window)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (image.Width != (int)window.X || image.Height != (int)window.Y)
        {
            Raylib.UnloadImage(image);
            return;
        }

        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        var sprite = new Sprite("first-frame", image.Width, image.Height, pixels);
        Raylib.UnloadImage(image);
        _ = Task.Run(() => store(sprite));
    }

    /// <summary>Turns the window when the canvas changes between portrait and landscape, keeping its scale.</summary>
    private static void FollowOrientation(Vector2 canvas)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var wantPortrait = canvas.Y >= canvas.X;
        if (wantPortrait != (h >= w) && !IsFullscreen && !Raylib.IsWindowMaximized())
        {
            Raylib.SetWindowSize(h, w);
        }
    }

    private static bool IsFullscreen => Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Puts the window where it was last time when that is still on a monitor; otherwise (none saved, or a monitor
    /// gone) it opens at the default size, centred. Then fullscreen, when it was or is asked for.
    /// </summary>
    private void Place(WindowPlacement? placement)
    {
        if (placement != null && !placement.IsReachableOn(Monitors()))
        {
            Log.For("Window").Write(Microsoft.Extensions.Logging.LogLevel.Information,
                $"the remembered window ({placement.Width}x{placement.Height} at {placement.X},{placement.Y}) is off-screen; using the default");
            placement = null;
            Raylib.SetWindowSize(_options.PortraitWidth, _options.PortraitHeight);
            CentreOnMonitor();
        }

        if (placement != null)
        {
            Raylib.SetWindowPosition(placement.X, placement.Y);
        }

        _windowed = CurrentWindow();
        _saved = placement;
        if (placement?.Fullscreen == true || _options.StartFullscreen)
        {
            ToggleFullscreen();
        }
    }

    private static void CentreOnMonitor()
    {
        var m = Raylib.GetCurrentMonitor();
        var pos = Raylib.GetMonitorPosition(m);
        var x = (int)pos.X + ((Raylib.GetMonitorWidth(m) - Raylib.GetScreenWidth()) / 2);
        var y = (int)pos.Y + ((Raylib.GetMonitorHeight(m) - Raylib.GetScreenHeight()) / 2);
        Raylib.SetWindowPosition(Math.Max((int)pos.X, x), Math.Max((int)pos.Y, y));
    }

    private static List<System.Drawing.Rectangle> Monitors()
    {
        var list = new List<System.Drawing.Rectangle>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var pos = Raylib.GetMonitorPosition(i);
            list.Add(new System.Drawing.Rectangle((int)pos.X, (int)pos.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return list;
    }

    private static (int X, int Y, int Width, int Height) CurrentWindow()
    {
        var pos = Raylib.GetWindowPosition();
        return ((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Borderless fullscreen on the window's monitor (no video mode change); again: back to the window.</summary>
    private void ToggleFullscreen()
    {
        var leaving = IsFullscreen;
        Raylib.ToggleBorderlessWindowed();
        if (leaving)
        {
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }

        _settledAt = _clock.Elapsed.TotalSeconds + ToggleSettleSeconds;
    }

    private bool Settling => _clock.Elapsed.TotalSeconds < _settledAt;

    /// <summary>
    /// Follows the windowed size and position (kept while fullscreen) and writes the placement once a change has
    /// settled; <paramref name="now"/> = infinity writes any change at once (closing).
    /// </summary>
    private void TrackPlacement(double now, bool minimized)
    {
        if (_options.PlacementFile is not { } file)
        {
            return;
        }

        var fullscreen = IsFullscreen;
        if (!fullscreen && !minimized && !Settling && !Raylib.IsWindowMaximized())
        {
            _windowed = CurrentWindow();
        }

        var current = new WindowPlacement(_windowed.X, _windowed.Y, _windowed.Width, _windowed.Height, fullscreen);
        if (current == _saved)
        {
            _pending = null;
            return;
        }

        if (current != _pending)
        {
            _pending = current;
            _pendingSince = now;
        }

        if (now - _pendingSince >= PlacementSettleSeconds || double.IsPositiveInfinity(now))
        {
            current.TrySave(file, Log.For("Window"));
            _saved = current; // a failed write is not retried every frame
            _pending = null;
        }
    }

    /// <summary>Sleeps until the next frame is due at <paramref name="fps"/>; returns when the one after is due.</summary>
    private static double Pace(Stopwatch clock, double next, int fps)
    {
        var period = 1.0 / Math.Max(1, fps);
        var now = clock.Elapsed.TotalSeconds;
        next = Math.Max(next + period, now - period); // a late frame does not make the next ones hurry
        var wait = next - now;
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }

        return next;
    }
}
