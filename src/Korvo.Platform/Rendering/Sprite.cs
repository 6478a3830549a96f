namespace Korvo.Platform.Rendering;

/// <summary>
/// A picture in CPU memory (RGBA, 8 bits per channel, row 0 at the top). Backends upload it once and
/// keep their texture in <see cref="BackendHandle"/>.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Nine-slice margins (none by default).</summary>
    public SliceBorder Border { get; init; }

    /// <summary>Backend-owned texture (or null before first upload).</summary>
    public object? BackendHandle { get; set; }
}
