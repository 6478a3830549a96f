/*
 * Ties the sprite paths of the Tambola match screen to the code that draws them. Register is the
 * entry point: it hands a SpriteLibrary one factory lambda per path, under the same strings that
 * screen code uses to ask for a sprite. Fixed pieces go in by constant, while ball faces, pattern
 * sprites and tabs come from loops over BallFaces, TambolaPatterns.All and Tabs. Pattern paths are
 * computed by ClaimButton, Banner and Match.ClaimPicture, so a lookup and its registration agree
 * as long as both go through those helpers.
 */
using Korvo.Platform.Art;
using Korvo.Platform.Art.Fonts;
using Korvo.Platform.Rendering;
using Korvo.Tambola;
using static Korvo.Game.Assets.Art.KorvoPalette;

namespace Korvo.Game.Assets.Art;

/// <summary>The Tambola match screen's pictures: tabs, board, balls, tickets, claim buttons, patterns and banners.</summary>
internal static partial class TambolaPlayArt
{
    /// <summary>
    /// Each constant serves twice in Register, as the library key and as the name passed to the
    /// drawing method, so changing a value here moves both together.
    /// </summary>
    public const string LeftBar = "TambolaPlay/left_bar";
    public const string Page = "TambolaPlay/page";
    public const string BoardSlot = "TambolaPlay/board_slot";
    public const string BoardRing = "TambolaPlay/board_ring";
    public const string BallRing = "TambolaPlay/ball_ring";
    public const string BallRail = "TambolaPlay/ball_rail";
    public const string HeaderPlate = "TambolaPlay/header_plate";
    public const string IconTicket = "TambolaPlay/icon_ticket";
    public const string IconClaim = "TambolaPlay/icon_claim";
    public const string TicketCard = "TambolaPlay/ticket_card";
    public const string TicketCell = "TambolaPlay/ticket_cell";
    public const string CellMark = "TambolaPlay/cell_mark";
    public const string TicketCover = "TambolaPlay/ticket_cover";
    /// <summary>
    /// Shares the "claim_" prefix with the paths ClaimButton builds, as does ClaimPanel; a pattern
    /// called Toggle or Panel would produce the same key as one of these two.
    /// </summary>
    public const string ClaimToggle = "TambolaPlay/claim_toggle";
    public const string ClaimPanel = "TambolaPlay/claim_panel";
    public const string Claimed = "TambolaPlay/claimed";
    public const string Rays = "TambolaPlay/rays";
    public const string Glow = "TambolaPlay/glow";
    public const string PlayerRow = "TambolaPlay/player_row";

    /// <summary>Ball faces of the four ball templates: red, blue, green, yellow.</summary>
    public static readonly string[] BallFaces = ["TambolaPlay/ball_red", "TambolaPlay/ball_blue", "TambolaPlay/ball_green", "TambolaPlay/ball_yellow"];

    /// <summary>The claim button of a pattern.</summary>
    public static string ClaimButton(TambolaPattern pattern) => "TambolaPlay/claim_" + pattern.ToString().ToLowerInvariant();

    /// <summary>The banner of another player's claim.</summary>
    public static string Banner(TambolaPattern pattern) => "TambolaPlay/banner_" + pattern.ToString().ToLowerInvariant();

    /// <summary>The colour of a pattern's button and banner.</summary>
    public static Color PatternColour(TambolaPattern pattern) => pattern switch
    {
        TambolaPattern.EarlyFive => ButtonViolet,
        TambolaPattern.TopLine => ButtonBlue,
        TambolaPattern.MiddleLine => ButtonGreen,
        TambolaPattern.BottomLine => Rgb(0, 170, 170),
        TambolaPattern.FourCorners => ButtonYellow,
        _ => ButtonRed,
    };

    /// <summary>
    /// The lambdas capture the font and use it when a factory runs, so it must stay usable for as
    /// long as the library may still call them, not just during this method.
    /// </summary>
    public static void Register(SpriteLibrary library, OutlineFont font)
    {
        library.Register(LeftBar, () => LeftBarSprite(LeftBar));
        library.Register(Page, () => PageSprite(Page));
        library.Register(BoardSlot, () => BoardSlotSprite(BoardSlot));
        library.Register(BoardRing, () => BoardRingSprite(BoardRing));
        library.Register(BallRing, () => BallRingSprite(BallRing));
        library.Register(BallRail, () => BallRailSprite(BallRail));
        library.Register(HeaderPlate, () => HeaderPlateSprite(HeaderPlate));
        library.Register(IconTicket, () => TicketIconSprite(IconTicket));
        library.Register(IconClaim, () => ClaimIconSprite(IconClaim));
        library.Register(TicketCard, () => TicketCardSprite(TicketCard));
        library.Register(TicketCell, () => TicketCellSprite(TicketCell));
        library.Register(CellMark, () => CellMarkSprite(CellMark));
        library.Register(TicketCover, () => TicketCoverSprite(TicketCover));
        library.Register(ClaimToggle, () => ClaimToggleSprite(ClaimToggle));
        library.Register(ClaimPanel, () => ClaimPanelSprite(ClaimPanel));
        library.Register(Claimed, () => ClaimedSprite(Claimed, font));
        library.Register(Rays, () => RaysSprite(Rays));
        library.Register(Glow, () => GlowSprite(Glow));
        library.Register(PlayerRow, () => PlayerRowSprite(PlayerRow));
        // Paired with BallFaces by index: red, blue, green, yellow. The loop runs to
        // BallFaces.Length, so a face added there without a colour here ends in an index out of
        // range.
        Color[] balls = [TokenRed, TokenBlue, TokenGreen, TokenYellow];
        for (var i = 0; i < BallFaces.Length; i++)
        {
            // Copied into locals of the loop body because a lambda captures variables, not values:
            // one that used i itself would see 4 after the loop and index past both arrays.
            var (path, colour) = (BallFaces[i], balls[i]);
            library.Register(path, () => BallFaceSprite(path, colour));
        }

        foreach (var pattern in TambolaPatterns.All)
        {
            var p = pattern;
            // FourCorners, for example, is registered as "TambolaPlay/claim_fourcorners" and drawn
            // in ButtonYellow; a pattern PatternColour does not list gets ButtonRed.
            library.Register(ClaimButton(p), () => ClaimButtonSprite(ClaimButton(p), PatternColour(p)));
            library.Register(Banner(p), () => BannerSprite(Banner(p), p, font));
            // Uses the path given by the match code instead of building one here, so the picture
            // is stored under the exact string that code produces.
            var picture = Match.ClaimPicture(p);
            library.Register(picture, () => PatternSprite(picture, p, font));
        }

        // These paths start with "Tambola/", not "TambolaPlay/", and are written out in full in
        // the table.
        foreach (var (name, icon, selected) in Tabs)
        {
            var (n, i, s) = (name, icon, selected);
            library.Register(n, () => TabSprite(n, i, s));
        }
    }

    /// <summary>The tab sprites: path, icon, selected.</summary>
    private static readonly (string Path, TabIcon Icon, bool Selected)[] Tabs =
    [
        ("Tambola/user_selected", TabIcon.User, true),
        ("Tambola/user_unselected", TabIcon.User, false),
        ("Tambola/numbers_selected", TabIcon.Numbers, true),
        ("Tambola/numbers_unselected", TabIcon.Numbers, false),
        ("Tambola/back_selected", TabIcon.Back, true),
        ("Tambola/back_unselected", TabIcon.Back, false),
        ("Tambola/sound_on", TabIcon.SoundOn, false),
        ("Tambola/mute", TabIcon.Mute, false),
    ];

    /// <summary>
    /// Tells TabSprite which icon to draw. User, Numbers and Back have a selected and an unselected
    /// sprite; SoundOn and Mute have one each, registered as unselected, which makes the eight rows
    /// of Tabs.
    /// </summary>
    private enum TabIcon
    {
        User,
        Numbers,
        Back,
        SoundOn,
        Mute,
    }

    /// <summary>The picture paths the claim panel uses, kept beside the match code's names.</summary>
    private static class Match
    {
        /// <summary>
        /// The full namespace is needed because the simple name Match means this nested class here.
        /// </summary>
        public static string ClaimPicture(TambolaPattern p) => Korvo.Game.Tambola.Match.ClaimPattern.Picture(p);
    }
}
