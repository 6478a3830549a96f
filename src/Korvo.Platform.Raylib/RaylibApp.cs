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
/// saves a screenshot.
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

    public RaylibApp(RaylibAppOptions? options = null)
    {
        _options = options ?? new RaylibAppOptions();
        Raylib.SetTraceLogLevel(_options.VerboseBackend ? TraceLogLevel.Info : TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.PortraitWidth, _options.PortraitHeight, _options.Title);
        SetIcon(_options.IconPath);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(180, 180);
        if (_options.Timings)
        {
            _timings = new FrameTimings(_clock);
            FrameTimings.Line($"window {FrameTimings.SinceProcessStart():F0} ms");
        }

        ShowEarlyFirstFrame();

        _letterbox = new Letterbox(new Vector2(1080, 1920), new Vector2(_options.PortraitWidth, _options.PortraitHeight));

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

            FollowOrientation(host.CanvasSize);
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

            next = Pace(clock, next, host.TargetFrameRate);
        }

        timings?.Report(Frames, DrawnFrames);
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
        Raylib.CloseWindow();
    }

    /// <summary>Shows the stored picture of the first frame, when there is one of the window's size.</summary>
    private unsafe void ShowEarlyFirstFrame()
    {
        Sprite? picture;
        try
        {
            picture = _options.LoadFirstFrame?.Invoke();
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
        if (wantPortrait != (h >= w) && !Raylib.IsWindowFullscreen() && !Raylib.IsWindowMaximized())
        {
            Raylib.SetWindowSize(h, w);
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
