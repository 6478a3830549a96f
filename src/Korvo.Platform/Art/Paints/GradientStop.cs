/*
 * Pairs a ramp offset with its colour; Gradient does the sorting.
 */
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Paints;

public readonly record struct GradientStop(float Offset, Color Color);
