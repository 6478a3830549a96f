/*
 * Builds the Ludo board, with its yards, track, finish squares, effects and hidden token template,
 * and wires it into one LudoBoardController. BuildBoard makes the arms first, since Square hangs
 * each cell on its arm, then the shared ring of track squares, then each colour's path, which
 * joins ring squares with a column and a destination of its own. Everything below the World node
 * is measured in board units around a centre of zero and scaled to pixels by that node.
 */
using System.Globalization;
using System.Numerics;
using Korvo.Game.Assets.Art;
using Korvo.Game.Ludo.Match;
using Korvo.Ludo.Board;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using LudoColors = Korvo.Game.Ludo.Match.LudoColors;

namespace Korvo.Game.Screens;

public sealed partial class LudoPlayScreen
{
    /// <summary>Draw order of tokens standing on a square.</summary>
    public const int SquareOrder = 10;

    /// <summary>Draw order of the first point of a finish square.</summary>
    public const int PointOrder = 20;

    /// <summary>
    /// Each arm is a 12 by 6 box centred 9 units from the middle, so it reaches from 3 to 15 units
    /// out. Top and Bottom are the same box turned upright, a turn that Square has to cancel for
    /// the cells inside.
    /// </summary>
    private static readonly (BoardArm Arm, string Name, Vector2 Position, float Rotation)[] Arms =
    [
        (BoardArm.Left, "Left", new(-9, 0), 0),
        (BoardArm.Top, "Top", new(0, 9), 90),
        (BoardArm.Right, "Right", new(9, 0), 0),
        (BoardArm.Bottom, "Bottom", new(0, -9), 270),
    ];

    /// <summary>
    /// The order matters: entry 0 becomes H1 and s1, entry 1 becomes H2 and s2, and so on, and the
    /// same index picks the colour when the paths are built. Reordering the entries moves colours
    /// between those slots.
    /// </summary>
    private static readonly (string Colour, COLOR Color, string Name)[] HomeColours =
    [
        (LudoColors.Blue, COLOR.blue, "Blue"),
        (LudoColors.Red, COLOR.red, "Red"),
        (LudoColors.Green, COLOR.green, "Green"),
        (LudoColors.Yellow, COLOR.yellow, "Yellow"),
    ];

    /// <summary>Name of track square <paramref name="i"/>, counted clockwise from red's start.</summary>
    public static string TrackName(int i) => "Track" + i.ToString(CultureInfo.InvariantCulture);

    private static LudoBoardController BuildBoard(Node canvas)
    {
        var world = Child(canvas, "World", Vector2.Zero, new Vector2(31, 31));
        // One scale turns board units into pixels for the whole subtree. That is why sizes below
        // are small, down to the winner number's font size of 1.9.
        world.LocalScale = new Vector3(PixelsPerUnit, PixelsPerUnit, 1);
        world.AddComponent<MatchWorld>();

        var boardNode = Child(world, "Board", Vector2.Zero, new Vector2(30, 30));
        var bc = boardNode.AddComponent<LudoBoardController>();
        Picture(Child(boardNode, "BoardBG", Vector2.Zero, new Vector2(LudoBoardArt.UnitsWide, LudoBoardArt.UnitsWide)), LudoArtPaths.Board);

        var homeRoot = Child(boardNode, "Home", Vector2.Zero, new Vector2(30, 30));
        var homes = HomeColours.Select(h => BuildHome(homeRoot, h.Colour, h.Color, h.Name)).ToArray();

        var arms = new Dictionary<BoardArm, Node>();
        foreach (var (arm, name, pos, rot) in Arms)
        {
            var n = Child(boardNode, name, pos, new Vector2(12, 6));
            n.LocalRotation = rot;
            arms[arm] = n;
        }

        // One object per square of the common ring. The paths of the four colours refer to these
        // same objects, so tokens of different colours on one square meet in the same
        // LudoBoxProperty.
        var track = new LudoBoxProperty[LudoBoard.TrackLength];
        for (var i = 0; i < track.Length; i++)
        {
            var cell = LudoGrid.Track[i];
            track[i] = Square(arms, TrackName(i), cell, LudoGrid.IsStar(cell) ? BoxType.Star : BoxType.Simple);
        }

        var centre = Child(boardNode, "Centre", Vector2.Zero, new Vector2(6, 6));
        for (var h = 0; h < homes.Length; h++)
        {
            var (colour, _, name) = HomeColours[h];
            var home = homes[h];
            // The names in HomeColours must be ones that ColorOf knows; reading Value from an
            // empty result would throw.
            var color = LudoColors.ColorOf(colour)!.Value;
            var column = LudoGrid.HomeColumn(color);
            home.way_Point = [];
            // TrackSquare turns a colour's own step into an index on the shared ring. The list is
            // filled in walking order, so the square for a step sits at index step - StartStep;
            // adding anything before this loop would shift that match.
            for (var step = LudoBoard.StartStep; step <= LudoBoard.LastTrackStep; step++)
            {
                home.way_Point.Add(track[LudoBoard.TrackSquare(color, step)]);
            }

            // Column squares belong to one colour, so they are created here instead of being taken
            // from the ring. Names count from 1 while j counts from 0: blue's first is
            // "BlueColumn1".
            for (var j = 0; j < column.Count; j++)
            {
                home.way_Point.Add(Square(arms, name + "Column" + (j + 1).ToString(CultureInfo.InvariantCulture), column[j], BoxType.Simple));
            }

            // The destination closes the path, so it must be added after the column.
            home.way_Point.Add(Destination(centre, name + "Destination", colour));
        }

        Node?[] decorations = new Node?[4];
        for (var i = 0; i < 4; i++)
        {
            var n = Child(boardNode, "s" + (i + 1).ToString(CultureInfo.InvariantCulture),
                BoardGeometry.YardCentre(HomeColours[i].Colour), new Vector2(11, 11));
            Picture(n, LudoArtPaths.YardShine);
            decorations[i] = n;
        }

        bc.Tokens = Child(boardNode, "Tokens", Vector2.Zero, new Vector2(30, 30));
        bc.Tokens.AddComponent<TokenLayer>();
        bc.DestinationBlast = BuildFinishBlast(boardNode);

        var foot = Child(boardNode, "FootPrint", Vector2.Zero, new Vector2(1.7f, 1.7f));
        Picture(foot, LudoArtPaths.FootPrint);
        foot.SetActive(false);
        BuildTokenTemplate(boardNode);

        bc.home = homeRoot;
        (bc.H1, bc.H2, bc.H3, bc.H4) = (homes[0], homes[1], homes[2], homes[3]);
        (bc.s1, bc.s2, bc.s3, bc.s4) = (decorations[0], decorations[1], decorations[2], decorations[3]);
        return bc;
    }

    private static LudoHomeController BuildHome(Node parent, string colour, COLOR color, string name)
    {
        var n = Child(parent, name + "Home", BoardGeometry.YardCentre(colour), new Vector2(12, 12));
        Picture(n, LudoArtPaths.Yard, ColourOf(colour));
        var home = n.AddComponent<LudoHomeController>();
        home.color = color;
        Picture(Child(n, "Panel", Vector2.Zero, new Vector2(8.6f, 8.6f)), LudoArtPaths.YardPanel);
        home.home_point = [];
        for (var k = 1; k <= 4; k++)
        {
            // YardSpot and YardCentre are both board positions. Their difference is the spot's
            // place inside the yard node, which already stands at the centre.
            var spot = Child(n, name + "Yard" + k.ToString(CultureInfo.InvariantCulture),
                BoardGeometry.YardSpot(colour, k) - BoardGeometry.YardCentre(colour), new Vector2(2.7f, 2.7f));
            Picture(spot, LudoArtPaths.YardSpot, ColourOf(colour));
            var box = spot.AddComponent<LudoBoxProperty>();
            box.box_type = BoxType.Home;
            box.CanvasOrder = SquareOrder;
            home.home_point.Add(box);
        }

        var crown = Child(n, "WinnerCrown", new Vector2(0, 0.2f), new Vector2(6.4f, 5.4f));
        Picture(crown, LudoArtPaths.Crown);
        var number = Child(crown, "WinnerNumber", new Vector2(0, -0.7f), new Vector2(4, 2.2f));
        home.WinnerNumber = number.AddComponent<Text>(t =>
        {
            t.FontSize = 1.9f;
            t.Color = KorvoPalette.InkDeep;
            t.RaycastTarget = false;
        });
        // Hiding the crown also hides the winner number, which is its child.
        crown.SetActive(false);
        home.WinnerCrown = crown;
        return home;
    }

    private static LudoBoxProperty Square(Dictionary<BoardArm, Node> arms, string name, GridCell cell, BoxType type)
    {
        var arm = arms[BoardGeometry.ArmOf(cell)];
        var offset = BoardGeometry.CellCentre(cell) - arm.LocalPosition;
        // Turns the board offset back by the arm's rotation, so that the arm's own turn brings the
        // square to its true place. For the Top arm at (0, 9), turned 90 degrees, a cell centre at
        // (2, 9) has the offset (2, 0), which becomes (0, -2) in the arm's space.
        var local = Vector2.Transform(offset, Matrix3x2.CreateRotation(-arm.LocalRotation * MathF.PI / 180f));
        var box = Child(arm, name, local, new Vector2(BoardGeometry.CellSize, BoardGeometry.CellSize)).AddComponent<LudoBoxProperty>();
        box.box_type = type;
        box.CanvasOrder = SquareOrder;
        return box;
    }

    private static LudoBoxProperty Destination(Node centre, string name, string colour)
    {
        var at = BoardGeometry.DestinationCentre(colour);
        var n = Child(centre, name, at, new Vector2(2, 2));
        var box = n.AddComponent<LudoBoxProperty>();
        box.box_type = BoxType.Destination;
        box.CanvasOrder = SquareOrder;
        for (var i = 0; i < 4; i++)
        {
            // The four points are placed relative to the destination node, so its own position is
            // subtracted from each.
            var p = Child(n, i.ToString(CultureInfo.InvariantCulture), BoardGeometry.DestinationPoint(colour, i) - at, new Vector2(1, 1));
            // Points 0 to 3 get the orders 20 to 23, above the 10 of a square, which also fixes
            // the order among tokens that overlap here.
            p.AddComponent<TokenPoint>().Order = PointOrder + i;
        }

        return box;
    }

    private static Animator BuildFinishBlast(Node board)
    {
        var n = Child(board, "FinishBlast", Vector2.Zero, new Vector2(2, 2));
        var blast = n.AddComponent<FinishBlast>();
        var wave = Child(n, "Wave", Vector2.Zero, new Vector2(4, 4));
        blast.Wave = Picture(wave, LudoArtPaths.FinishWave);
        var glow = Child(n, "Glow", Vector2.Zero, new Vector2(7, 7));
        blast.Glow = Picture(glow, LudoArtPaths.FinishGlow);
        for (var i = 0; i < 10; i++)
        {
            var s = Child(n, "Spark" + i.ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(1.3f, 1.3f));
            blast.Sparks.Add(Picture(s, LudoArtPaths.Spark));
        }

        // Hides the wave, the glow and the ten sparks, but leaves the blast node that carries the
        // Animator active.
        foreach (var child in n.Children)
        {
            child.SetActive(false);
        }

        var animator = n.AddComponent<Animator>();
        // Called last, when Wave, Glow and Sparks are already filled in for the states to use.
        FinishBlast.AddStates(animator, blast);
        return animator;
    }

    private static void BuildTokenTemplate(Node board)
    {
        var n = Child(board, "PlayerPref", Vector2.Zero, new Vector2(2, 2));
        n.AddComponent<Button>();
        var token = n.AddComponent<LudoPlayer>();
        var ring = Child(n, "Ring", new Vector2(0, -0.35f), new Vector2(2.6f, 2.6f));
        token.Ring = Picture(ring, LudoArtPaths.TokenRing);
        var image = Child(n, "Image", new Vector2(0, 0.35f), new Vector2(1.8f, 2.3f));
        // The token picture is made with hit: true and the ring is not; the ring also starts
        // hidden.
        token.Player_image = Picture(image, LudoArtPaths.Tokens[0], hit: true);
        ring.SetActive(false);
        // The template as a whole stays inactive, so it does not appear as a piece on the board.
        n.SetActive(false);
    }
}
