using System.Numerics;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Match;

/// <summary>
/// Marks the node whose space is the match's world: unrotated, y up, in board units (one cell is two units).
/// Squares and tokens are placed in this space, whatever the rotation of the board inside it.
/// </summary>
public sealed class MatchWorld : Behaviour
{
    private static MatchWorld? WorldOf(Node node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            var w = n.GetComponent<MatchWorld>();
            if (w != null)
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>Position of a node's pivot in match world units.</summary>
    public static Vector2 GetPosition(Node node)
    {
        var w = WorldOf(node);
        return w == null ? node.Position : w.Node.InverseTransformPoint(node.Position);
    }

    /// <summary>Moves a node's pivot to a position given in match world units.</summary>
    public static void SetPosition(Node node, Vector2 position)
    {
        var w = WorldOf(node);
        node.Position = w == null ? position : w.Node.TransformPoint(position);
    }
}
