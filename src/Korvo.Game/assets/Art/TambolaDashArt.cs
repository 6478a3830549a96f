/*
 * Draws the Tambola dashboard's pictures from vector shapes at run time and publishes them in a
 * SpriteLibrary under resource paths. Register hands the library one factory per path, and the
 * factory passes that same path on as the sprite's name. A drawing method paints a fresh canvas
 * from back to front, since later fills cover earlier ones, and turns it into a sprite as its last
 * step. The three tile pictures start from the canvas that Tile returns, then add pieces with
 * Ticket, Ball and Person, which paint straight onto the caller's canvas. No mutable state is
 * shared, so the pictures can be drawn in any order.
 */
using System.Globalization;
using Korvo.Platform.Art;
using Korvo.Platform.Art.Fonts;
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;
using static Korvo.Game.Assets.Art.KorvoPalette;

namespace Korvo.Game.Assets.Art;

/// <summary>The pictures of the Tambola dashboard and its private rooms, by resource path.</summary>
internal static class TambolaDashArt
{
    /// <summary>
    /// The two radio paths sit under "Tambola/", not "TambolaDash/" like the rest; the full string
    /// is the key, so the folder is part of it.
    /// </summary>
    public const string RadioOn = "Tambola/ticket_radio_on";
    public const string RadioOff = "Tambola/ticket_radio_off";

    public const string Header = "TambolaDash/header";
    public const string Title = "TambolaDash/title";
    public const string TilePlay = "TambolaDash/tile_play";
    public const string TileBlitz = "TambolaDash/tile_blitz";
    public const string TileParty = "TambolaDash/tile_party";
    public const string Tickets1 = "TambolaDash/tickets_1";
    public const string Tickets2 = "TambolaDash/tickets_2";
    public const string Tickets3 = "TambolaDash/tickets_3";
    public const string CardCreate = "TambolaDash/card_create";
    public const string CardJoin = "TambolaDash/card_join";
    public const string Seat = "TambolaDash/seat";
    public const string SeatEmpty = "TambolaDash/seat_empty";
    public const string ButtonStart = "TambolaDash/btn_start";
    public const string ButtonJoin = "TambolaDash/btn_join";
    public const string ButtonWait = "TambolaDash/btn_wait";
    public const string IconRate = "TambolaDash/icon_rate";
    public const string Notice = "TambolaDash/notice";

    /// <summary>
    /// Canvas size of the three big tiles, shadow margin included. The visible body is smaller: 480
    /// − 32 = 448 wide and 560 − 36 = 524 high, starting at (16, 10).
    /// </summary>
    public const int TileWidth = 480;
    public const int TileHeight = 560;
    /// <summary>
    /// Height of the darkened strip at the foot of a tile body. It runs from y = 560 − 26 − 150 =
    /// 384 down to the body's bottom at 534.
    /// </summary>
    public const int TileBand = 150;

    /// <summary>
    /// The library gets factories, not finished sprites, and those that draw text capture the font,
    /// so it must stay usable for as long as a factory may run. A new picture needs its constant, a
    /// line here and an entry in AllPaths; nothing but hand editing keeps the three in step.
    /// </summary>
    public static void Register(SpriteLibrary library, OutlineFont font)
    {
        library.Register(RadioOn, () => Radio(RadioOn, on: true));
        library.Register(RadioOff, () => Radio(RadioOff, on: false));
        library.Register(Header, () => HeaderBar(Header));
        library.Register(Title, () => Wordmark(Title, font, "Tambola"));
        library.Register(TilePlay, () => PlayTile(TilePlay, font));
        library.Register(TileBlitz, () => BlitzTile(TileBlitz, font));
        library.Register(TileParty, () => PartyTile(TileParty, font));
        library.Register(Tickets1, () => TicketStack(Tickets1, font, 1));
        library.Register(Tickets2, () => TicketStack(Tickets2, font, 2));
        library.Register(Tickets3, () => TicketStack(Tickets3, font, 3));
        library.Register(CardCreate, () => ChoiceCard(CardCreate, create: true));
        library.Register(CardJoin, () => ChoiceCard(CardJoin, create: false));
        library.Register(Seat, () => SeatCard(Seat, empty: false));
        library.Register(SeatEmpty, () => SeatCard(SeatEmpty, empty: true));
        library.Register(ButtonStart, () => WordButton(ButtonStart, font, "Start", ButtonGreen));
        library.Register(ButtonJoin, () => WordButton(ButtonJoin, font, "Join", ButtonBlue));
        library.Register(ButtonWait, () => WordButton(ButtonWait, font, "Waiting...", ButtonGrey));
        library.Register(IconRate, () => Rate(IconRate));
        library.Register(Notice, () => NoticeCard(Notice));
    }

    /// <summary>Every path this module registers.</summary>
    public static IReadOnlyList<string> AllPaths { get; } =
    [
        RadioOn, RadioOff, Header, Title, TilePlay, TileBlitz, TileParty, Tickets1, Tickets2, Tickets3, CardCreate, CardJoin,
        Seat, SeatEmpty, ButtonStart, ButtonJoin, ButtonWait, IconRate, Notice,
    ];

    /// <summary>The ticket-count radio: a ticket-shaped well, gold with a tick when chosen.</summary>
    private static Sprite Radio(string name, bool on)
    {
        // The 76-wide well is inset by 10 so that its shadow has room: the well ends at y = 86,
        // and an offset of 3 plus a softness of 7 just reaches 96.
        var c = new Canvas(96, 96);
        var well = new RoundedRect(10, 10, 76, 76, 22);
        c.Shadow(well, 0, 3, 7, Shadow.WithAlpha(0.4f));
        c.Fill(well, on ? GoldEdge : Rgb(178, 170, 214));
        // The face is the well shrunk by 5, which leaves the first fill showing as a rim. The
        // gradient ends 15 and 81 are the shrunken top and bottom (10 + 5 and 86 − 5), so they
        // must follow if the well changes.
        c.Fill(well.Expand(-5), on ? ArtKit.GoldPaint(15, 81) : LinearGradient.Vertical(15, 81, Rgb(226, 224, 240), Color.White));
        if (on)
        {
            // Both strokes of the tick share the point (43, 63), so their rounded ends merge there
            // into a joint without a gap.
            var tick = new Capsule(30, 50, 43, 63, 7).Union(new Capsule(43, 63, 67, 35, 7));
            c.Fill(tick.Translate(0, 3), GoldEdge.WithAlpha(0.8f));
            c.Fill(tick, Color.White);
        }

        return c.ToSprite(name);
    }

    /// <summary>The landscape top bar: a dark glass band with a gold rim along its bottom edge.</summary>
    private static Sprite HeaderBar(string name)
    {
        const int h = 170;
        var c = new Canvas(1920, h);
        // The band overshoots the canvas on the left, right and top, so just its bottom edge
        // shows, at y = −60 + 190 = 130. Its rounded corners end at x = −4 and begin again at x =
        // 1924, both outside the 1920 width, which keeps the visible edge straight. The 40 units
        // below it hold the shadow.
        var band = new RoundedRect(-60, -60, 2040, h + 20, 56);
        c.Shadow(band, 0, 10, 26, Shadow);
        c.Fill(band, LinearGradient.Vertical(0, h - 40, InkDeep.WithAlpha(0.96f), Ink.WithAlpha(0.94f)));
        // The gold gradient covers y = 110 to 140, around the bottom edge at 130. The stroke's
        // other three sides fall outside the canvas.
        c.Stroke(band.Expand(-3), 6, ArtKit.GoldPaint(h - 60, h - 30), BlendMode.Atop);
        c.Fill(new RoundedRect(60, 8, 1800, 50, 25), Color.White.WithAlpha(0.05f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    /// <summary>
    /// Centres the word by measuring it and starting half its width left of 450, the middle of the
    /// canvas. Measure and Text must get the same size and the same −4 spacing, or the word drifts
    /// off centre. Nothing shrinks a long word to fit the 900 width.
    /// </summary>
    private static Sprite Wordmark(string name, OutlineFont font, string word)
    {
        var c = new Canvas(900, 230);
        const float size = 160f;
        var width = font.Measure(word, size, -4);
        const float baseline = 170f;
        var text = font.Text(word, size, 450 - (width / 2f), baseline, -4);
        // The top of the capitals, found by going up one cap height from the baseline; the gold
        // gradient and the gloss are both placed from it.
        var top = baseline - font.CapHeight(size);
        var outline = text.Expand(11);
        // The layers go from widest to narrowest: shadow, dark edge grown by 11, gold rim grown by
        // 3.5, then the letters. In another order a wider layer would hide a narrower one.
        c.Shadow(outline, 0, 14, 20, Shadow.WithAlpha(0.7f));
        c.Fill(outline.Translate(0, 8), InkDeep);
        c.Fill(outline, Ink);
        c.Fill(text.Expand(3.5f), GoldEdge);
        c.Fill(text, ArtKit.GoldPaint(top - 12, baseline + 6));
        // Intersecting the gloss with the letters keeps it off the dark edge and the gaps between
        // them.
        c.Fill(text.Intersect(new Ellipse(450, top - 6, width * 0.62f, (baseline - top) * 0.55f)), Color.White.WithAlpha(0.35f));
        return c.ToSprite(name);
    }

    /// <summary>
    /// The balls come after the ticket so that the big one overlaps its lower edge. They end at y =
    /// 368 and 362, above the band that starts at 384.
    /// </summary>
    private static Sprite PlayTile(string name, OutlineFont font)
    {
        var c = Tile(ButtonBlue);
        Ticket(c, font, 240, 200, 330, -6, 11);
        Ball(c, font, 370, 310, 58, TokenRed, 90);
        Ball(c, font, 110, 318, 44, TokenGreen, 27);
        return c.ToSprite(name);
    }

    private static Sprite BlitzTile(string name, OutlineFont font)
    {
        var c = Tile(ButtonRed);
        // The bolt's points run from y = 56 to 372, and the gold gradient below uses the same two
        // numbers; move them together.
        var bolt = Polygon.Of(new(262, 56), new(150, 230), new(226, 230), new(196, 372), new(330, 180), new(250, 180), new(300, 56));
        c.Shadow(bolt, 0, 14, 24, Shadow);
        // A second shadow with no offset and additive blending works as a glow. It has to come
        // before the bolt, which then covers its middle and leaves a halo.
        c.Shadow(bolt, 0, 0, 40, Gold.WithAlpha(0.6f), BlendMode.Add);
        c.Fill(bolt.Expand(7), InkDeep);
        c.Fill(bolt, ArtKit.GoldPaint(56, 372));
        c.Fill(bolt.Intersect(new Ellipse(240, 120, 90, 70)), Color.White.WithAlpha(0.35f), BlendMode.Atop);
        Ball(c, font, 360, 300, 56, TokenBlue, 50);
        Ball(c, font, 116, 120, 40, TokenYellow, 8);
        return c.ToSprite(name);
    }

    /// <summary>
    /// Painted by depth: the two outer figures, the larger middle one in front of them, then the
    /// ticket over its lower body. At width 250 the ticket is about 119 high, so before its turn it
    /// spans y = 280 to 400 and dips into the band at 384.
    /// </summary>
    private static Sprite PartyTile(string name, OutlineFont font)
    {
        var c = Tile(ButtonGreen);
        Person(c, 130, 150, 80, TokenYellow);
        Person(c, 350, 150, 80, TokenBlue);
        Person(c, 240, 120, 100, TokenRed);
        Ticket(c, font, 240, 340, 250, 5, 29);
        return c.ToSprite(name);
    }

    /// <summary>One, two or three tickets fanned out, for the ticket options.</summary>
    private static Sprite TicketStack(string name, OutlineFont font, int count)
    {
        // The offsets below are measured from the canvas centre (210, 125) and listed back to
        // front, so the last ticket lies on top. A count other than 1 or 2 gives the three-ticket
        // fan.
        var c = new Canvas(420, 250);
        (float Dx, float Dy, float Angle)[] fan = count switch
        {
            1 => [(0, 0, -4)],
            2 => [(-22, -14, -10), (22, 12, 4)],
            _ => [(-36, -22, -14), (0, -2, -3), (36, 18, 8)],
        };
        // The seeds are 3, 20 and 37 in turn, so tickets in a fan carry different numbers while
        // the picture comes out the same on every draw.
        var seed = 3;
        foreach (var (dx, dy, angle) in fan)
        {
            Ticket(c, font, 210 + dx, 125 + dy, 280, angle, seed);
            seed += 17;
        }

        return c.ToSprite(name);
    }

    /// <summary>The create and join choices of the party screen: a card with a big emblem.</summary>
    private static Sprite ChoiceCard(string name, bool create)
    {
        const int w = 460, h = 440;
        var color = create ? ButtonViolet : ButtonBlue;
        var c = new Canvas(w, h);
        var body = new RoundedRect(14, 10, w - 28, h - 34, 52);
        c.Shadow(body, 0, 14, 26, Shadow);
        // A darker copy moved down by 10 and painted first stays visible under the body as a lip,
        // which makes the card look thick.
        c.Fill(body.Translate(0, 10), Darken(color, 0.5f));
        c.Fill(body, LinearGradient.Vertical(10, h - 24, Lighten(color, 0.3f), color, Darken(color, 0.12f)));
        // The highlight fades to zero alpha at its rim, so no edge of the gradient shows on the
        // card.
        c.Fill(body, new RadialGradient(230, 160, 230, 200,
            new GradientStop(0, Color.White.WithAlpha(0.4f)), new GradientStop(1, Color.White.WithAlpha(0f))), BlendMode.Atop);
        c.Stroke(body.Expand(-3), 6, LinearGradient.Vertical(10, h, Color.White.WithAlpha(0.7f), Color.White.WithAlpha(0.15f)), BlendMode.Atop);

        const float cx = 230, cy = 170;
        var disc = new Circle(cx, cy, 110);
        c.Shadow(disc, 0, 10, 20, Shadow);
        c.Fill(disc.Expand(6), InkDeep);
        c.Fill(disc, new RadialGradient(cx - 30, cy - 40, 160, 160, new GradientStop(0, Color.White), new GradientStop(1, Rgb(214, 212, 240))));
        Shape glyph;
        if (create)
        {
            // Two bars crossing at the disc's centre make a plus sign.
            glyph = new Capsule(cx, cy - 58, cx, cy + 58, 20).Union(new Capsule(cx - 58, cy, cx + 58, cy, 20));
        }
        else
        {
            // A key: round bow with a hole, the shaft and two teeth.
            var bow = new Circle(cx - 38, cy, 40).Subtract(new Circle(cx - 38, cy, 16));
            // The hole is cut from the bow before the shaft is joined on, and the shaft must stay
            // clear of it: the hole ends at x = 208 and the shaft's axis starts at 226. A shaft
            // reaching further left would fill the hole again.
            glyph = bow.Union(new Capsule(cx - 4, cy, cx + 70, cy, 13))
                .Union(new RoundedRect(cx + 34, cy, 16, 38, 5)).Union(new RoundedRect(cx + 58, cy, 16, 30, 5));
        }

        c.Fill(glyph.Translate(0, 5), Darken(color, 0.45f));
        c.Fill(glyph, LinearGradient.Vertical(cy - 60, cy + 60, Lighten(color, 0.2f), Darken(color, 0.15f)));
        return c.ToSprite(name);
    }

    /// <summary>A waiting-room seat: a white card (or a dashed empty slot).</summary>
    private static Sprite SeatCard(string name, bool empty)
    {
        const int w = 280, h = 320;
        var c = new Canvas(w, h);
        var body = new RoundedRect(10, 10, w - 20, h - 24, 40);
        if (empty)
        {
            c.Fill(body, Rgb(232, 230, 246));
            c.Stroke(body.Expand(-4), 5, Rgb(196, 190, 226));
            c.Fill(new Circle(w / 2f, 124, 62), Rgb(214, 210, 236));
            // A head and shoulders silhouette; the intersection trims the shoulders to the curve
            // of the disc behind them.
            c.Fill(new Circle(w / 2f, 108, 22).Union(new Ellipse(w / 2f, 166, 40, 26)).Intersect(new Circle(w / 2f, 124, 62)), Rgb(236, 234, 248));
        }
        else
        {
            c.Shadow(body, 0, 10, 18, Shadow);
            c.Fill(body, LinearGradient.Vertical(10, h - 14, Color.White, Rgb(236, 234, 250)));
            // The coloured head of the card runs from y = 10 to 160. The square-cornered rectangle
            // from 100 to 160 fills in the lower rounded corners so the head ends in a straight
            // line, and the intersection keeps it inside the card's upper corners.
            c.Fill(new RoundedRect(10, 10, w - 20, 150, 40).Union(new RoundedRect(10, 100, w - 20, 60, 0)).Intersect(body),
                LinearGradient.Vertical(10, 160, Lighten(ButtonViolet, 0.25f), ButtonViolet));
            // The gold rim comes last because the coloured head reaches the card's edge and would
            // cover it.
            c.Stroke(body.Expand(-2), 4, ArtKit.GoldPaint(10, h - 14), BlendMode.Atop);
        }

        return c.ToSprite(name);
    }

    /// <summary>A raised button with its word drawn in, so hiding the image hides the word.</summary>
    private static Sprite WordButton(string name, OutlineFont font, string word, Color color)
    {
        var c = new Canvas(400, 140);
        ArtKit.RaisedButton(c, 6, 6, 388, 128, 58, color, 11);
        var text = font.TextCentered(word, 54, 200, 60);
        c.Fill(text.Translate(0, 5), Darken(color, 0.5f).WithAlpha(0.6f));
        c.Fill(text, Color.White);
        // The left and right 84 units keep their shape, enough for the rounded ends (6 + 58 = 64),
        // and the 232 between them stretch. The word lies in that middle part, so widening the
        // button widens the letters too.
        return c.ToSprite(name, new SliceBorder(84, 0, 84, 0));
    }

    private static Sprite Rate(string name)
    {
        var c = new Canvas(160, 160);
        var disc = new Circle(80, 80, 70);
        c.Shadow(disc, 0, 6, 12, Shadow);
        c.Fill(disc.Expand(4), Darken(ButtonGreen, 0.45f));
        c.Fill(disc, new RadialGradient(60, 50, 110, 110, new GradientStop(0, Lighten(ButtonGreen, 0.35f)), new GradientStop(1, Darken(ButtonGreen, 0.2f))));
        var star = Polygon.Star(80, 80, 44, 20);
        c.Fill(star.Translate(0, 4), Darken(ButtonGreen, 0.5f));
        // The gold runs from the star's top to its bottom, 80 − 44 = 36 to 80 + 44 = 124.
        c.Fill(star, ArtKit.GoldPaint(36, 124));
        c.Fill(new Ellipse(58, 44, 22, 10), Color.White.WithAlpha(0.4f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    /// <summary>A dark rounded notice card with a gold rim (nine-sliced).</summary>
    private static Sprite NoticeCard(string name)
    {
        var c = new Canvas(240, 160);
        var body = new RoundedRect(10, 8, 220, 136, 40);
        c.Shadow(body, 0, 8, 16, Shadow);
        // The whole card is filled with gold first; the dark body, shrunk by 5, then leaves a gold
        // rim of that width.
        c.Fill(body, ArtKit.GoldPaint(8, 144));
        c.Fill(body.Expand(-5), LinearGradient.Vertical(13, 139, Rgb(52, 26, 120), Rgb(22, 10, 60)));
        c.Fill(new RoundedRect(30, 16, 180, 34, 17), Color.White.WithAlpha(0.08f), BlendMode.Atop);
        // A border of 60 keeps the corners out of the stretched part: sideways they need 10 + 40 =
        // 50, at the bottom 16 + 40 = 56.
        return c.ToSprite(name, new SliceBorder(60, 60, 60, 60));
    }

    // ---- pieces

    private static Canvas Tile(Color color)
    {
        // Returns the open canvas, not a sprite, so that the caller can paint its picture on top
        // and convert it itself.
        var c = new Canvas(TileWidth, TileHeight);
        var body = new RoundedRect(16, 10, TileWidth - 32, TileHeight - 36, 56);
        c.Shadow(body, 0, 16, 30, Shadow);
        c.Fill(body.Translate(0, 10), Darken(color, 0.5f));
        c.Fill(body, LinearGradient.Vertical(10, TileHeight - 26, Lighten(color, 0.3f), color, Darken(color, 0.12f)));
        c.Fill(body, new RadialGradient(240, 200, 240, 220,
            new GradientStop(0, Color.White.WithAlpha(0.42f)), new GradientStop(1, Color.White.WithAlpha(0f))), BlendMode.Atop);
        var band = new RoundedRect(16, TileHeight - 26 - TileBand, TileWidth - 32, TileBand, 56);
        // The strip has rounded corners of 56 to match the body's foot. The square rectangle, 60
        // high, covers the upper two to give a straight top edge, so the radius must not exceed
        // that height.
        c.Fill(band.Union(new RoundedRect(16, TileHeight - 26 - TileBand, TileWidth - 32, 60, 0)).Intersect(body), Darken(color, 0.42f).WithAlpha(0.85f), BlendMode.Atop);
        c.Stroke(body.Expand(-3), 6, LinearGradient.Vertical(10, TileHeight, Color.White.WithAlpha(0.7f), Color.White.WithAlpha(0.15f)), BlendMode.Atop);
        return c;
    }

    /// <summary>A Tambola ticket of 3 × 9 cells, five numbers a row, centred on (cx, cy) and turned by angle.</summary>
    private static void Ticket(Canvas c, OutlineFont font, float cx, float cy, float width, float angle, int seed)
    {
        // Every part is laid out upright and then turned about the ticket's centre. A part drawn
        // without this turn, or about another point, would slide out of place.
        Shape Rot(Shape s) => TransformedShape.Rotate(s, angle, cx, cy);
        // Nine columns share the width left after a margin of 12 on each side. A width of 330
        // gives cells of 306 / 9 = 34 and a height of 3 × 34 + 44 = 146, where 44 is 36 above the
        // rows and 8 below them.
        var cell = (width - 24) / 9f;
        var height = (cell * 3) + 44;
        float x0 = cx - (width / 2), y0 = cy - (height / 2);
        var paper = new RoundedRect(x0, y0, width, height, cell * 0.4f);
        c.Shadow(Rot(paper), 0, cell * 0.3f, cell * 0.6f, Shadow);
        c.Fill(Rot(paper.Expand(3)), GoldEdge);
        c.Fill(Rot(paper), Color.White);
        // The second rectangle squares the lower corners of the gold strip. It is 14 high, so it
        // covers them while cell × 0.4 is at most 14, which means ticket widths up to 339.
        c.Fill(Rot(new RoundedRect(x0, y0, width, 30, cell * 0.4f).Union(new RoundedRect(x0, y0 + 16, width, 14, 0))), ArtKit.GoldPaint(y0, y0 + 30));

        // A fixed seed makes the ticket repeatable. The draws are used in order, so adding or
        // moving a call to Next changes the numbers and marks after it.
        var rnd = new Random(seed);
        for (var row = 0; row < 3; row++)
        {
            // Sorting the nine columns by random keys and taking five gives five different columns
            // in each row.
            var cols = Enumerable.Range(0, 9).OrderBy(_ => rnd.Next()).Take(5).ToHashSet();
            for (var col = 0; col < 9; col++)
            {
                var bx = x0 + 12 + (col * cell);
                var by = y0 + 36 + (row * cell);
                var box = new RoundedRect(bx + 2, by + 2, cell - 4, cell - 4, cell * 0.18f);
                if (!cols.Contains(col))
                {
                    c.Fill(Rot(box), Rgb(238, 232, 252));
                    continue;
                }

                // Next(9) yields 0 to 8, so the first column holds 1 to 9, the second 11 to 19 and
                // the last 81 to 89.
                var n = (col * 10) + 1 + rnd.Next(9);
                // One numbered cell in four, on average, is drawn as marked: red with white
                // digits.
                var marked = rnd.Next(4) == 0;
                c.Fill(Rot(box), marked ? Lighten(ButtonRed, 0.15f) : Rgb(250, 248, 255));
                c.Stroke(Rot(box), 1.5f, Rgb(214, 208, 236));
                var glyph = font.TextCentered(n.ToString(CultureInfo.InvariantCulture), cell * 0.5f, bx + (cell / 2), by + (cell / 2));
                c.Fill(TransformedShape.Rotate(glyph, angle, cx, cy), marked ? Color.White : Ink);
            }
        }
    }

    /// <summary>
    /// All sizes and offsets are multiples of r, so balls of any radius look alike. The number is
    /// drawn as given, with no range check.
    /// </summary>
    private static void Ball(Canvas c, OutlineFont font, float cx, float cy, float r, Color color, int number)
    {
        var ball = new Circle(cx, cy, r);
        c.Shadow(ball, 0, r * 0.18f, r * 0.4f, Shadow);
        // The gradient's centre lies up and to the left of the ball's, which makes the light seem
        // to come from there.
        c.Fill(ball, new RadialGradient(cx - (r * 0.35f), cy - (r * 0.4f), r * 1.6f, r * 1.6f,
            new GradientStop(0, Lighten(color, 0.5f)), new GradientStop(0.6f, color), new GradientStop(1, Darken(color, 0.35f))));
        c.Fill(new Circle(cx, cy, r * 0.58f), Color.White);
        c.Fill(font.TextCentered(number.ToString(CultureInfo.InvariantCulture), r * 0.62f, cx, cy), Ink);
        c.Fill(new Ellipse(cx - (r * 0.35f), cy - (r * 0.55f), r * 0.32f, r * 0.16f), Color.White.WithAlpha(0.6f), BlendMode.Atop);
    }

    /// <summary>
    /// The figure hangs down from top and is about 2.2 × size tall. With top 120 and size 100, the
    /// head spans y = 122 to 202 and the body 212 to 342.
    /// </summary>
    private static void Person(Canvas c, float cx, float top, float size, Color color)
    {
        var head = new Circle(cx, top + (size * 0.42f), size * 0.4f);
        var body = new RoundedRect(cx - (size * 0.72f), top + (size * 0.92f), size * 1.44f, size * 1.3f, size * 0.62f);
        var figure = head.Union(body);
        c.Shadow(figure, 0, 10, 18, Shadow);
        // The white outline also bridges the gap of 0.1 × size between head and body: 6 from each
        // side closes up to 12, so sizes up to 120 stay joined.
        c.Fill(figure.Expand(6), Color.White);
        c.Fill(body, LinearGradient.Vertical(top + size, top + (size * 2.2f), Lighten(color, 0.2f), Darken(color, 0.15f)));
        c.Fill(head, new RadialGradient(cx - (size * 0.15f), top + (size * 0.3f), size * 0.6f, size * 0.6f,
            new GradientStop(0, Rgb(255, 226, 196)), new GradientStop(1, Rgb(232, 176, 130))));
    }
}
