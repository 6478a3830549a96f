namespace Korvo.Platform.Rendering;

/// <summary>
/// A picture in CPU memory (RGBA, 8 bits per channel, row 0 at the top). Backends upload it once and
/// keep their texture in <see cref="BackendHandle"/>. A sprite that can make its pixels again (see
/// <see cref="PixelSource"/>) may drop them once uploaded; <see cref="Pixels"/> then makes them again on demand.
/// </summary>
public sealed class Sprite
{
    private byte[]? _pixels;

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
        _pixels = rgba;
    }

    /// <summary>A sprite whose pixels are made by <paramref name="pixelSource"/> when first needed.</summary>
    public Sprite(string name, int width, int height, Func<byte[]> pixelSource)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentNullException.ThrowIfNull(pixelSource);
        Name = name;
        Width = width;
        Height = height;
        PixelSource = pixelSource;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels => Volatile.Read(ref _pixels) ?? Remake();

    /// <summary>True while the pixels are in memory.</summary>
    public bool HasPixels => Volatile.Read(ref _pixels) != null;

    /// <summary>Makes the same pixels again (a cache file, the drawing code); null when the sprite cannot drop them.</summary>
    public Func<byte[]>? PixelSource { get; set; }

    /// <summary>Nine-slice margins (none by default).</summary>
    public SliceBorder Border { get; init; }

    /// <summary>Backend-owned texture (or null before first upload).</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Drops the CPU copy of the pixels when they can be made again; true when dropped.</summary>
    public bool ReleasePixels()
    {
        if (PixelSource == null)
        {
            return false;
        }

        Volatile.Write(ref _pixels, null);
        return true;
    }

    private byte[] Remake()
    {
        var px = PixelSource?.Invoke() ?? throw new InvalidOperationException($"sprite {Name} has no pixels");
        if (px.Length != Width * Height * 4)
        {
            throw new InvalidOperationException($"sprite {Name}: remade pixels do not match the size");
        }

        Volatile.Write(ref _pixels, px);
        return px;
    }
}
