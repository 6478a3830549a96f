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
/// backends and runs the frame loop at the target rate. Minimize / restore pause and resume; F12 saves a screenshot.
/// </summary>
public sealed class RaylibApp : IDisposable
{
    private readonly RaylibAppOptions _options;
    private readonly ScreenshotRecorder _screenshots;
    private Letterbox _letterbox;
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

    /// <summary>
    /// Runs the host until the window is closed, the game quits or the configured time / frame limit is reached,
    /// then shuts the host down.
    /// </summary>
    public void Run(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var clock = Stopwatch.StartNew();
        var fps = 0;
        var minimized = false;
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            if ((_options.ExitAfterSeconds is double s && clock.Elapsed.TotalSeconds >= s) ||
                (_options.ExitAfterFrames is long f && Frames >= f))
            {
                break;
            }

            if (host.TargetFrameRate != fps)
            {
                fps = host.TargetFrameRate;
                Raylib.SetTargetFPS(fps);
            }

            var nowMinimized = Raylib.IsWindowMinimized();
            if (nowMinimized != minimized)
            {
                minimized = nowMinimized;
                host.SetPaused(minimized);
            }

            FollowOrientation(host.CanvasSize);
            _letterbox = new Letterbox(host.CanvasSize, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

            Raylib.BeginDrawing();
            host.RunFrame();
            Present();
            Frames++;
            _screenshots.AfterFrame(host.Screens.ActiveScreen, Renderer);
            if (Raylib.IsKeyPressed(KeyboardKey.F12))
            {
                _screenshots.SaveNow(Renderer);
            }

            Raylib.EndDrawing();
        }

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

    /// <summary>Shows the canvas texture letterboxed in the window.</summary>
    private void Present()
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (!Renderer.HasFrame)
        {
            return;
        }

        var tex = Renderer.Target.Texture;
        var box = _letterbox;
        if (box.Scale < 0.75f)
        {
            // Strong downscaling: sample from mipmaps so thin lines and text do not shimmer.
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }

        var size = box.Canvas * box.Scale;
        var src = new Rectangle(0, 0, tex.Width, -tex.Height); // render textures are stored bottom-up
        var dst = new Rectangle(box.Offset.X, box.Offset.Y, size.X, size.Y);
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }
}
