using System.Numerics;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.RaylibBackend.Rendering;

/// <summary>
/// The drawing calls of one frame, kept so the frame can be drawn (again) at any output size, and compared with
/// the frame before: an unchanged list means an unchanged picture. Entries of the previous frame are reused when
/// they match, so a steady scene records without allocating.
/// </summary>
internal sealed class DrawList
{
    private readonly List<DrawCommand> _commands = [];
    private readonly HashSet<int> _changedSincePresent = [];
    private int _count;
    private Vector2 _canvas;
    private Color _clear;

    /// <summary>True when the frame recorded since <see cref="Begin"/> differs from the one before it.</summary>
    public bool Changed { get; private set; } = true;

    /// <summary>True when the canvas size, clear colour or length changed since <see cref="Presented"/>.</summary>
    public bool ShapeChangedSincePresent { get; private set; } = true;

    /// <summary>Indices whose command changed since <see cref="Presented"/>.</summary>
    public IReadOnlySet<int> ChangedSincePresent => _changedSincePresent;

    public Vector2 CanvasSize => _canvas;

    public Color ClearColor => _clear;

    public int Count => _count;

    public DrawCommand this[int index] => _commands[index];

    public void Begin(Vector2 canvas, Color clear)
    {
        Changed = canvas != _canvas || clear != _clear;
        ShapeChangedSincePresent |= Changed;
        _canvas = canvas;
        _clear = clear;
        _count = 0;
    }

    public void End()
    {
        if (_count != _commands.Count)
        {
            Changed = true;
            ShapeChangedSincePresent = true;
            _commands.RemoveRange(_count, _commands.Count - _count);
        }
    }

    /// <summary>The window now shows this list.</summary>
    public void Presented()
    {
        _changedSincePresent.Clear();
        ShapeChangedSincePresent = false;
    }

    public void Add(in DrawCommand command, IReadOnlyList<TextRun>? runs = null)
    {
        if (_count < _commands.Count && _commands[_count].SameAs(command, runs))
        {
            _count++;
            return;
        }

        Changed = true;
        _changedSincePresent.Add(_count);
        var stored = runs == null ? command : command with { Runs = [.. runs] };
        if (_count < _commands.Count)
        {
            _commands[_count] = stored;
        }
        else
        {
            _commands.Add(stored);
        }

        _count++;
    }
}

internal enum DrawOp
{
    Sprite,
    Rect,
    Text,
    PushClip,
    PopClip,
}

/// <summary>One recorded call (fields unused by its kind stay default).</summary>
internal readonly record struct DrawCommand(
    DrawOp Op,
    Sprite? Sprite,
    Matrix3x2 World,
    RectangleF Rect,
    Color Color,
    FillSpec Fill,
    TextRun[]? Runs = null,
    float FontSize = 0,
    TextAlign Align = TextAlign.UpperLeft,
    bool Wrap = false)
{
    public bool SameAs(in DrawCommand other, IReadOnlyList<TextRun>? runs)
    {
        if (Op != other.Op || !ReferenceEquals(Sprite, other.Sprite) || World != other.World || Rect != other.Rect ||
            Color != other.Color || Fill != other.Fill || FontSize != other.FontSize || Align != other.Align || Wrap != other.Wrap)
        {
            return false;
        }

        if (runs == null || Runs == null)
        {
            return runs == null && Runs == null;
        }

        if (runs.Count != Runs.Length)
        {
            return false;
        }

        for (var i = 0; i < Runs.Length; i++)
        {
            if (Runs[i].Color != runs[i].Color || !string.Equals(Runs[i].Text, runs[i].Text, StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }
}
