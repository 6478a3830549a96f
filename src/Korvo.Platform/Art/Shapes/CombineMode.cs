/*
 * Selects how CombinedShape merges distances; Subtract removes the second shape.
 */
namespace Korvo.Platform.Art.Shapes;

public enum CombineMode
{
    Union,
    Intersect,
    Subtract,
}
