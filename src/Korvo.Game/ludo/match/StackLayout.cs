using System.Numerics;

namespace Korvo.Game.Ludo.Match;

/// <summary>How the tokens standing on one square are scaled, ordered and placed.</summary>
public static class StackLayout
{
    /// <summary>
    /// Placements of <paramref name="count"/> tokens, in arrival order. <paramref name="points"/> are the
    /// positions and draw orders of a finish square's child points 0 … 3 (ignored for other kinds);
    /// <paramref name="verticalArm"/> tells whether the square's parent is turned 90 or 270 degrees.
    /// </summary>
    public static TokenPlacement[] Layout(BoxType type, int count, Vector2 position, int canvasOrder, bool verticalArm,
        IReadOnlyList<(Vector2 Position, int Order)>? points = null)
    {
        var result = new TokenPlacement[count];
        if (type == BoxType.Home)
        {
            for (var i = 0; i < count; i++)
            {
                result[i] = new(position, Vector3.One, canvasOrder);
            }

            return result;
        }

        if (count < 2)
        {
            if (count == 1)
            {
                var s = type == BoxType.Destination ? 0.5f : 1f;
                result[0] = new(position, new Vector3(s, s, s), canvasOrder);
            }

            return result;
        }

        if (type == BoxType.Destination)
        {
            var scale = new Vector3(0.5f, 0.5f, 1f);
            for (var i = 0; i < count; i++)
            {
                var p = points == null ? -1 : points.Count - 1 - i;
                result[i] = p >= 0 && p < points!.Count
                    ? new(points[p].Position, scale, points[p].Order)
                    : new(position, scale, canvasOrder);
            }

            return result;
        }

        var c = Spacing(count);
        var h = count % 2 == 1 ? c * ((count - 1) / 2) : (c * (count / 2)) - (c * 0.5f);
        var tokenScale = ShrinkFor(count);
        for (var i = 0; i < count; i++)
        {
            var offset = h - (i * c);
            var pos = verticalArm ? new Vector2(position.X, position.Y + offset) : new Vector2(position.X + offset, position.Y);
            result[i] = new(pos, new Vector3(tokenScale, tokenScale, 1f), canvasOrder + i);
        }

        return result;
    }

    /// <summary>Distance between neighbouring tokens of a line of <paramref name="count"/>.</summary>
    public static float Spacing(int count) => count switch
    {
        2 => 1.0f,
        3 => 0.85f,
        4 => 0.75f,
        5 or 6 => 0.7f,
        >= 7 and <= 11 => 0.5f,
        _ => 0.7f,
    };

    private static float ShrinkFor(int count) => count switch
    {
        <= 2 => 0.7f,
        3 => 0.6f,
        4 => 0.5f,
        <= 8 => 0.35f,
        _ => 0.8f,
    };

    /// <summary>True for a local rotation about z of exactly 90 or 270 degrees (any whole turn added).</summary>
    public static bool IsQuarterTurn(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0)
        {
            a += 360f;
        }

        return MathF.Abs(a - 90f) < 0.001f || MathF.Abs(a - 270f) < 0.001f;
    }
}
