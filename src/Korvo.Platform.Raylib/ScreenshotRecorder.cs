using Korvo.Platform.RaylibBackend.Rendering;
using Korvo.Platform.Rendering;
using Korvo.Platform.Services;
using Raylib_cs;

namespace Korvo.Platform.RaylibBackend;

/// <summary>
/// Saves one PNG per screen shown (a few frames after it appears, and again later if it is still up), and single
/// shots on request. Pictures are the recorded frame drawn again off screen at
/// the size the canvas is shown, so they work without a visible screen.
/// </summary>
internal sealed class ScreenshotRecorder
{
    private readonly string? _folder;
    private readonly int _delay;
    private readonly int _later;
    private readonly Dictionary<string, int> _visits = new(StringComparer.Ordinal);
    private string? _screen;
    private string _fileStem = "";
    private int _framesOnScreen;

    public ScreenshotRecorder(string? folder, int delayFrames, int laterFrames)
    {
        _folder = folder;
        _delay = Math.Max(1, delayFrames);
        _later = laterFrames;
    }

    /// <summary>Called after each rendered frame.</summary>
    public void AfterFrame(string? screen, RaylibRenderer renderer)
    {
        if (_folder == null || screen == null || !renderer.HasFrame)
        {
            return;
        }

        if (screen != _screen)
        {
            _screen = screen;
            _framesOnScreen = 0;
            var visit = _visits[screen] = _visits.GetValueOrDefault(screen) + 1;
            _fileStem = visit == 1 ? Safe(screen) : $"{Safe(screen)}.{visit}";
        }

        _framesOnScreen++;
        if (_framesOnScreen == _delay)
        {
            Save(renderer, Path.Combine(_folder, _fileStem + ".png"));
        }
        else if (_later > _delay && _framesOnScreen == _later)
        {
            Save(renderer, Path.Combine(_folder, _fileStem + ".later.png"));
        }
    }

    /// <summary>One shot now (F12), into the screenshot folder or the current directory.</summary>
    public void SaveNow(RaylibRenderer renderer)
    {
        if (!renderer.HasFrame)
        {
            return;
        }

        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        Save(renderer, Path.Combine(_folder ?? Directory.GetCurrentDirectory(), $"korvo-{stamp}.png"));
    }

    private static void Save(IRenderer renderer, string path)
    {
        if (renderer.SaveFrame(path))
        {
            Log.Info($"screenshot {path}");
        }
        else
        {
            Log.Warn($"screenshot {path} could not be written");
        }
    }

    private static string Safe(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        return new string([.. name.Select(c => invalid.Contains(c) ? '_' : c)]);
    }
}
