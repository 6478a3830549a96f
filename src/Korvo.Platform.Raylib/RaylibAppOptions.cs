using Korvo.Platform.Rendering;

namespace Korvo.Platform.RaylibBackend;

public sealed record RaylibAppOptions
{
    public string Title { get; init; } = "Korvo";

    /// <summary>The window's icon (PNG); left unset when the file is missing.</summary>
    public string IconPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "korvo.png");

    /// <summary>Window size in portrait; landscape swaps it.</summary>
    public int PortraitWidth { get; init; } = 540;

    public int PortraitHeight { get; init; } = 960;

    /// <summary>
    /// Where the window's size, position and fullscreen state are remembered (read at start, written when they change
    /// and when the window closes); null: the window opens at <see cref="PortraitWidth"/> x <see cref="PortraitHeight"/>
    /// and is not remembered.
    /// </summary>
    public string? PlacementFile { get; init; }

    /// <summary>Opens fullscreen whatever was remembered (developer checks).</summary>
    public bool StartFullscreen { get; init; }

    /// <summary>The TTF the renderer rasterizes (null: raylib's built-in font).</summary>
    public string? FontPath { get; init; }

    /// <summary>Saves a PNG of each screen shown into this folder.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Frames a screen is shown before its screenshot (lets tweens and fills settle a little).</summary>
    public int ScreenshotDelayFrames { get; init; } = 30;

    /// <summary>A second screenshot ("NAME.later.png") when a screen is still up after this many frames; 0 = none.</summary>
    public int LaterScreenshotFrames { get; init; } = 120;

    /// <summary>Closes the window after this many seconds (smoke runs).</summary>
    public double? ExitAfterSeconds { get; init; }

    /// <summary>Closes the window after this many frames.</summary>
    public long? ExitAfterFrames { get; init; }

    /// <summary>Shows raylib's own information lines.</summary>
    public bool VerboseBackend { get; init; }

    /// <summary>Draws the window every frame, even when the picture did not change (measurements).</summary>
    public bool DrawEveryFrame { get; init; }

    /// <summary>Prints timing lines (first frame, first frame of each screen, frame intervals) to standard output.</summary>
    public bool Timings { get; init; }

    /// <summary>
    /// A picture of the first frame from an earlier run for a window of the given width and height, shown as soon as
    /// the window opens, while the rest of the app starts. Null or of another size: nothing is shown early.
    /// </summary>
    public Func<int, int, Sprite?>? LoadFirstFrame { get; init; }

    /// <summary>Receives a picture of the first frame drawn (window-sized), for <see cref="LoadFirstFrame"/> next time.</summary>
    public Action<Sprite>? StoreFirstFrame { get; init; }
}
