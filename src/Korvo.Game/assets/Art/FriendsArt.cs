/*
 * Draws the coin, chip, countdown-bar and code-plate pictures and binds them to resource paths.
 * Register gives the library a delegate for each path, so a picture is painted when the library
 * invokes its delegate. The path is also passed on as the sprite's name. A new picture needs a
 * constant, a Register line and an entry in AllPaths.
 */
using Korvo.Platform.Art;
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;
using static Korvo.Game.Assets.Art.KorvoPalette;

namespace Korvo.Game.Assets.Art;

/// <summary>The pictures of the private tables and the invitations: the entry and prize icons, the countdown bar.</summary>
internal static class FriendsArt
{
    /// <summary>
    /// The prefix here is "DashBoard" with a capital B, whereas LobbyArt uses "Dashboard", so the
    /// two are different strings.
    /// </summary>
    public const string Coins = "DashBoard/ic_coins";
    public const string Chips = "DashBoard/ic_chips";
    public const string TimerTrack = "Friends/timer_track";
    public const string TimerFill = "Friends/timer_fill";
    public const string CodePlate = "Friends/code_plate";

    public static void Register(SpriteLibrary library)
    {
        library.Register(Coins, () => UiArt.Coin(Coins));
        library.Register(Chips, () => Chip(Chips));
        library.Register(TimerTrack, () => Bar(TimerTrack, Rgb(214, 208, 240), Rgb(198, 192, 232)));
        library.Register(TimerFill, () => Bar(TimerFill, ButtonGreen, Darken(ButtonGreen, 0.2f)));
        library.Register(CodePlate, () => Bar(CodePlate, Rgb(52, 30, 120), Rgb(34, 18, 86)));
    }

    public static IReadOnlyList<string> AllPaths { get; } = [Coins, Chips, TimerTrack, TimerFill, CodePlate];

    /// <summary>A violet casino chip with a notched rim.</summary>
    private static Sprite Chip(string name)
    {
        var c = new Canvas(128, 128);
        var disc = new Circle(64, 62, 52);
        c.Shadow(disc, 0, 6, 12, Shadow);
        c.Fill(disc, LinearGradient.Vertical(10, 114, Lighten(ButtonViolet, 0.2f), Darken(ButtonViolet, 0.2f)));
        // Eight notches sit 45 degrees apart on a circle of radius 43; i = 2 lands at (64, 105).
        // Their outer reach is 43 + 7 = 50, just inside the disc's 52.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            c.Fill(new Circle(64 + (MathF.Cos(a) * 43), 62 + (MathF.Sin(a) * 43), 7), Color.White.WithAlpha(0.9f), BlendMode.Atop);
        }

        c.Fill(new Circle(64, 62, 28), Color.White.WithAlpha(0.92f), BlendMode.Atop);
        c.Fill(new Circle(64, 62, 20), Lighten(ButtonViolet, 0.1f), BlendMode.Atop);
        return c.ToSprite(name);
    }

    /// <summary>A rounded bar (nine-sliced), lighter on top.</summary>
    private static Sprite Bar(string name, Color top, Color bottom)
    {
        var c = new Canvas(120, 60);
        // The radius of 26 is half the height of 52, which makes both ends full half circles.
        var bar = new RoundedRect(4, 4, 112, 52, 26);
        c.Fill(bar, LinearGradient.Vertical(4, 56, top, bottom));
        c.Fill(new RoundedRect(14, 8, 92, 14, 7), Color.White.WithAlpha(0.22f), BlendMode.Atop);
        return c.ToSprite(name, new SliceBorder(28, 28, 26, 26));
    }
}
