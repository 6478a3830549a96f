/*
 * Draws the local multiplayer panel's pictures in code and ties them to the paths under which they
 * are looked up. Register gives the library one factory per path, and a factory passes that same
 * path on as the sprite's name. The drawing methods build a canvas, paint it from back to front
 * and return a sprite, without changing any shared state. Pictures that come in an on and an off
 * version use the same canvas size for both, so swapping them at run time does not shift the
 * layout.
 */
using Korvo.Platform.Art;
using Korvo.Platform.Art.Fonts;
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;
using static Korvo.Game.Assets.Art.KorvoPalette;

namespace Korvo.Game.Assets.Art;

/// <summary>The pictures of the local multiplayer panel: mode cards and marks, player counts, colour options.</summary>
internal static class LocalArt
{
    // Marks the panel swaps at run time.
    public const string ModeOff = "Dashboard/circle";
    public const string ModeOn = "Dashboard/selected";
    public const string TwoOff = "Dashboard/2P_disable";
    public const string ThreeOff = "Dashboard/3P_disable";
    public const string FourOff = "Dashboard/4P_disable";
    public const string TwoOn = "Dashboard/2P_enable";
    /// <summary>
    /// The double underscore is part of the path, unlike in ThreeOff. Code that names this picture
    /// by a literal has to repeat it.
    /// </summary>
    public const string ThreeOn = "Dashboard/3P__enable";
    public const string FourOn = "Dashboard/4P_enable";
    public const string OptionOff = "Dashboard/unselectedSingle";
    public const string OptionOn = "Dashboard/selectedSingle";

    public const string ModeSingle = "Local/mode_single";
    public const string ModeTeamup = "Local/mode_teamup";
    public const string ColourMark = "Local/colour_mark";
    public const string OptionCover = "Local/option_cover";
    public const string NameField = "Local/name_field";
    public const string Versus = "Local/versus";

    /// <summary>Canvas size of a player-count button (room for its shadow around the button).</summary>
    public const int CountWidth = 300;
    public const int CountHeight = 240;

    /// <summary>Canvas size of a mode card (room for its shadow around the card).</summary>
    public const int CardWidth = 460;
    public const int CardHeight = 560;

    /// <summary>Offset of the card's centre above the canvas centre, in pixels.</summary>
    public const float CardLift = 16;

    /// <summary>
    /// The order matters: Count takes the first entries as seats, so three players get blue, red
    /// and green. A count above four would run past the end and throw.
    /// </summary>
    private static readonly Color[] Tokens = [TokenBlue, TokenRed, TokenGreen, TokenYellow];

    /// <summary>
    /// Only stores the factories; no picture is painted by this method itself. The list in AllPaths
    /// is kept by hand, so a path added or removed here has to be added or removed there too.
    /// </summary>
    public static void Register(SpriteLibrary library, OutlineFont font)
    {
        library.Register(ModeOff, () => ModeMark(ModeOff, on: false));
        library.Register(ModeOn, () => ModeMark(ModeOn, on: true));
        library.Register(TwoOff, () => Count(TwoOff, font, 2, on: false));
        library.Register(ThreeOff, () => Count(ThreeOff, font, 3, on: false));
        library.Register(FourOff, () => Count(FourOff, font, 4, on: false));
        library.Register(TwoOn, () => Count(TwoOn, font, 2, on: true));
        library.Register(ThreeOn, () => Count(ThreeOn, font, 3, on: true));
        library.Register(FourOn, () => Count(FourOn, font, 4, on: true));
        library.Register(OptionOff, () => OptionFrame(OptionOff, on: false));
        library.Register(OptionOn, () => OptionFrame(OptionOn, on: true));
        library.Register(ModeSingle, () => ModeCard(ModeSingle, teamup: false));
        library.Register(ModeTeamup, () => ModeCard(ModeTeamup, teamup: true));
        library.Register(ColourMark, () => ColourRing(ColourMark));
        library.Register(OptionCover, () => Cover(OptionCover));
        library.Register(NameField, () => Field(NameField));
        library.Register(Versus, () => Vs(Versus, font));
    }

    /// <summary>Every path this module registers.</summary>
    public static IReadOnlyList<string> AllPaths { get; } =
    [
        ModeOff, ModeOn, TwoOff, ThreeOff, FourOff, TwoOn, ThreeOn, FourOn, OptionOff, OptionOn,
        ModeSingle, ModeTeamup, ColourMark, OptionCover, NameField, Versus,
    ];

    /// <summary>The mode choice mark: an empty violet ring, or a gold disc with a white tick.</summary>
    public static Sprite ModeMark(string name, bool on)
    {
        var c = new Canvas(96, 96);
        var well = new Circle(48, 48, 40);
        c.Shadow(well, 0, 4, 8, Shadow.WithAlpha(0.4f));
        if (!on)
        {
            c.Fill(well, Rgb(178, 170, 214));
            c.Fill(new Circle(48, 48, 33), LinearGradient.Vertical(15, 81, Rgb(226, 224, 240), Color.White));
            return c.ToSprite(name);
        }

        c.Fill(well, GoldEdge);
        // The gold disc is 3 pixels smaller than the well and sits 1 pixel higher, so the dark rim
        // is 2 pixels thick at the top and 4 at the bottom, which gives the mark some depth. The
        // paint range 10 to 84 is the disc's own top and bottom.
        c.Fill(new Circle(48, 47, 37), ArtKit.GoldPaint(10, 84));
        var tick = new PathBuilder().MoveTo(29, 49).LineTo(43, 62).LineTo(67, 35).Build();
        var stroke = LobbyIcons.Polyline(tick, 6);
        c.Fill(stroke.Translate(0, 3), GoldEdge.WithAlpha(0.7f));
        c.Fill(stroke, Color.White);
        c.Fill(new Ellipse(38, 26, 14, 6), Color.White.WithAlpha(0.5f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    /// <summary>A player-count button: N pawns over the caption "N Players"; raised green when chosen, pale when not.</summary>
    public static Sprite Count(string name, OutlineFont font, int players, bool on)
    {
        const float x = 22, y = 16, w = 256, h = 196;
        var c = new Canvas(CountWidth, CountHeight);
        if (on)
        {
            ArtKit.RaisedButton(c, x, y, w, h, 36, ButtonGreen, lip: 12);
        }
        else
        {
            var body = new RoundedRect(x, y + 4, w, h - 16, 36);
            c.Fill(body.Translate(0, 6), Rgb(198, 192, 232));
            c.Fill(body, LinearGradient.Vertical(y, y + h, Rgb(250, 248, 255), Rgb(232, 228, 250)));
            c.Stroke(body.Expand(-1.5f), 3, Rgb(210, 204, 238), BlendMode.Atop);
        }

        // Two players are a special case: the first two entries of Tokens would be blue and red,
        // but this button shows blue and green.
        Color[] seats = players == 2 ? [TokenBlue, TokenGreen] : Tokens[..players];
        const float spacing = 46f;
        var cx = x + (w / 2);
        // Centres the row of pawns on the button for any count. With cx = 150, two pawns stand at
        // 127 and 173, three at 104, 150 and 196, and four at 81, 127, 173 and 219.
        var x0 = cx - ((players - 1) * spacing / 2f);
        for (var i = 0; i < players; i++)
        {
            ArtKit.Pawn(c, x0 + (i * spacing), y + 104, 78, on ? seats[i] : Rgb(176, 170, 208));
        }

        var caption = font.TextCentered(players + " Players", 38, cx, y + 138);
        if (on)
        {
            c.Fill(caption.Translate(0, 3), Darken(ButtonGreen, 0.5f).WithAlpha(0.6f));
            c.Fill(caption, Color.White);
        }
        else
        {
            c.Fill(caption, Rgb(120, 110, 170));
        }

        return c.ToSprite(name);
    }

    /// <summary>The frame around a two-player colour option: thin lilac when not chosen, gold with a tick badge when chosen.</summary>
    public static Sprite OptionFrame(string name, bool on)
    {
        var c = new Canvas(200, 200);
        var frame = new RoundedRect(8, 8, 184, 184, 40);
        if (!on)
        {
            c.Stroke(frame.Expand(-2), 4, Rgb(206, 200, 236));
            // The slices of 60 contain the rounded corners, which end 8 + 40 = 48 pixels in, so
            // stretching the sprite does not distort them. The chosen version returns the same
            // border.
            return c.ToSprite(name, new SliceBorder(60, 60, 60, 60));
        }

        c.Fill(frame, Rgb(255, 240, 190, 0.55f));
        // Shrinking the shape by half the stroke width keeps the stroke inside the frame: the 8
        // pixel gold band covers depths 0 to 8, and the white hairline of 2 follows at 8 to 10.
        c.Stroke(frame.Expand(-4), 8, ArtKit.GoldPaint(8, 192));
        c.Stroke(frame.Expand(-9), 2, Color.White.WithAlpha(0.8f), BlendMode.Atop);
        return c.ToSprite(name, new SliceBorder(60, 60, 60, 60));
    }

    /// <summary>A mode card: white card with pawns on a coloured disc; Teamup shows two pairs linked by a band.</summary>
    public static Sprite ModeCard(string name, bool teamup)
    {
        var c = new Canvas(CardWidth, CardHeight);
        // The card spans y 24 to 504, so its centre is at 264, while the canvas centre is at 280.
        // That difference of 16 is CardLift, which has to follow any change to top, the card's
        // height or CardHeight.
        const float left = 30, top = 24;
        ArtKit.WhitePanel(c, left, top, 400, 480, 48);
        var accent = teamup ? ButtonViolet : ButtonBlue;
        const float cx = left + 200, cy = top + 190;
        var disc = new Circle(cx, cy, 150);
        c.Fill(disc, new RadialGradient(cx, cy - 50, 190, 190,
            new GradientStop(0, Lighten(accent, 0.55f)), new GradientStop(0.7f, Lighten(accent, 0.2f)), new GradientStop(1, accent)));
        c.Stroke(disc.Expand(-3), 6, Color.White.WithAlpha(0.6f), BlendMode.Atop);
        if (teamup)
        {
            // The bands lie under the pawns and mark who plays together: blue with green on the
            // left, red with yellow on the right. A gap of 28 pixels around the centre line
            // separates the teams.
            c.Fill(new RoundedRect(cx - 142, cy + 6, 128, 120, 40), Color.White.WithAlpha(0.35f));
            c.Fill(new RoundedRect(cx + 14, cy + 6, 128, 120, 40), Color.White.WithAlpha(0.35f));
            ArtKit.Pawn(c, cx - 104, cy + 106, 130, TokenBlue);
            ArtKit.Pawn(c, cx - 50, cy + 106, 130, TokenGreen);
            ArtKit.Pawn(c, cx + 50, cy + 106, 130, TokenRed);
            ArtKit.Pawn(c, cx + 104, cy + 106, 130, TokenYellow);
        }
        else
        {
            // The smaller outer pawns come first, so that the larger front pair overlaps them.
            ArtKit.Pawn(c, cx - 80, cy + 100, 120, TokenBlue);
            ArtKit.Pawn(c, cx + 80, cy + 100, 120, TokenRed);
            ArtKit.Pawn(c, cx - 30, cy + 130, 150, TokenGreen);
            ArtKit.Pawn(c, cx + 32, cy + 130, 150, TokenYellow);
        }

        return c.ToSprite(name);
    }

    /// <summary>The colour choice mark of a three-player row: a gold ring with a soft glow behind the pawn.</summary>
    public static Sprite ColourRing(string name)
    {
        var c = new Canvas(140, 140);
        var ring = Circle.Ring(70, 70, 62, 50);
        c.Shadow(new Circle(70, 70, 60), 0, 0, 10, Gold.WithAlpha(0.9f), BlendMode.Add);
        // The cream disc reaches 2 pixels under the ring, whose inner radius is 50, so no gap
        // shows between them. The thin stroke at radius 51 then covers exactly that overlap as a
        // dark inner edge.
        c.Fill(new Circle(70, 70, 52), Rgb(255, 244, 200, 0.9f));
        c.Fill(ring, ArtKit.GoldPaint(8, 132));
        c.Stroke(new Circle(70, 70, 51), 2, GoldEdge, BlendMode.Atop);
        return c.ToSprite(name);
    }

    /// <summary>The grey wash over the colour option that is not chosen (nine-sliced).</summary>
    public static Sprite Cover(string name)
    {
        var c = new Canvas(200, 200);
        // Shape, canvas and slices equal those in OptionFrame, so the wash lines up with the frame
        // when both are stretched to the same size.
        c.Fill(new RoundedRect(8, 8, 184, 184, 40), Rgb(210, 206, 232, 0.75f));
        return c.ToSprite(name, new SliceBorder(60, 60, 60, 60));
    }

    /// <summary>A deep violet pill for a player's name, white text on it (nine-sliced).</summary>
    public static Sprite Field(string name)
    {
        var c = new Canvas(200, 110);
        var pill = new RoundedRect(6, 6, 188, 94, 36);
        c.Fill(pill.Translate(0, 4), Rgb(20, 8, 60, 0.35f));
        c.Fill(pill, LinearGradient.Vertical(6, 100, Rgb(70, 40, 160), Rgb(40, 18, 110)));
        // Subtracting a copy moved 6 pixels down leaves a thin crescent along the top edge, which
        // darkens it like an inner shadow and makes the pill look sunken.
        c.Fill(pill.Subtract(pill.Translate(0, 6)), Rgb(10, 4, 40, 0.45f), BlendMode.Atop);
        c.Stroke(pill.Expand(-1.5f), 3, Rgb(140, 110, 230), BlendMode.Atop);
        return c.ToSprite(name, new SliceBorder(50, 40, 50, 40));
    }

    /// <summary>The gold "VS" badge between the two teams.</summary>
    public static Sprite Vs(string name, OutlineFont font)
    {
        var c = new Canvas(150, 150);
        var disc = new Circle(75, 75, 64);
        c.Shadow(disc, 0, 6, 12, Shadow);
        c.Fill(disc, GoldEdge);
        // Placed 2 pixels above the centre of the dark disc, so the rim measures 2 pixels at the
        // top and 6 at the bottom.
        c.Fill(new Circle(75, 73, 60), ArtKit.GoldPaint(13, 133));
        var text = font.TextCentered("VS", 58, 75, 75);
        c.Fill(text.Translate(0, 4), GoldEdge);
        c.Fill(text, Color.White);
        return c.ToSprite(name);
    }
}
