namespace Korvo.Platform.Rendering;

/// <summary>
/// Nine-slice margins of a sprite in pixels: the corners keep their size when the sprite is stretched, the edges
/// stretch along one axis and the centre along both. All zero means the sprite is stretched as a whole.
/// </summary>
public readonly record struct SliceBorder(int Left, int Top, int Right, int Bottom)
{
    public static SliceBorder Uniform(int margin) => new(margin, margin, margin, margin);

    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}
