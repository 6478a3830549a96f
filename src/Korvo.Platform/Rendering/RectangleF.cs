/*
 * Stores a corner and a size, and counts points on every edge as inside.
 */
namespace Korvo.Platform.Rendering;

public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool Contains(float px, float py) => px >= X && py >= Y && px <= Right && py <= Bottom;
}
