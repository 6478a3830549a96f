/*
 * Names the pictures of the sign-in, selection and dashboard screens and connects each path to the
 * class that paints it. Register does no drawing of its own: it wraps calls to LobbyIcons,
 * LobbyPanels, LobbyTiles, LoginArt and UiArt in delegates for the library. The path constant
 * serves both as the lookup key and as the name given to the sprite. AllPaths repeats the same set
 * as a list, so the constants, Register and AllPaths have to be changed together.
 */
using Korvo.Platform.Art;
using Korvo.Platform.Art.Fonts;

namespace Korvo.Game.Assets.Art;

/// <summary>The pictures of the sign-in, game-selection and Ludo dashboard screens, by resource path.</summary>
internal static class LobbyArt
{
    // Toggles and radio marks the lobby components swap at run time.
    public const string SoundOn = "Dashboard/sound_on";
    public const string SoundOff = "Dashboard/sound_off";
    public const string VibrateOn = "Dashboard/vibrate_on";
    public const string VibrateOff = "Dashboard/vibrate_off";
    public const string RadioOn = "Dashboard/radio_on";
    public const string RadioOff = "Dashboard/radio_off";
    public const string ProfileIcon = "Dashboard/profile_ic";

    /// <summary>
    /// These values are lookup keys, so changing a string here breaks any caller that spells out
    /// the old path instead of using the constant.
    /// </summary>
    public const string Header = "Lobby/header";
    public const string Plate = "Lobby/plate";
    public const string AvatarRing = "Lobby/avatar_ring";
    public const string TileLocal = "Lobby/tile_local";
    public const string TileComputer = "Lobby/tile_computer";
    public const string TileOnline = "Lobby/tile_online";
    public const string TileFriends = "Lobby/tile_friends";
    public const string CardLudo = "Lobby/card_ludo";
    public const string CardTambola = "Lobby/card_tambola";
    public const string DockBar = "Lobby/dock";
    public const string IconStats = "Lobby/icon_stats";
    public const string IconExit = "Lobby/icon_exit";
    public const string IconShare = "Lobby/icon_share";
    public const string IconTutorial = "Lobby/icon_tutorial";
    public const string IconLogout = "Lobby/icon_logout";
    /// <summary>
    /// Shares its name with KorvoArt.IconSettings but not its path or picture: that one is
    /// "Common/icon_settings", painted by UiArt, and this one is painted by LobbyIcons.
    /// </summary>
    public const string IconSettings = "Lobby/icon_settings";
    public const string IconTrophy = "Lobby/icon_trophy";
    public const string IconLost = "Lobby/icon_lost";
    public const string IconFlag = "Lobby/icon_flag";
    public const string IconPlus = "Lobby/icon_plus";
    public const string CoinPile = "Lobby/coin_pile";
    public const string Row = "Lobby/row";
    public const string Badge = "Lobby/badge";
    /// <summary>
    /// Wordmark and TitleLudo are two words drawn in the same style; Register supplies the text for
    /// each.
    /// </summary>
    public const string Wordmark = "Lobby/wordmark";
    public const string TitleLudo = "Lobby/title_ludo";
    public const string LoadingCard = "Lobby/loading_card";

    public const string ButtonWhite = "Login/btn_white";
    public const string IconGuest = "Login/icon_guest";
    public const string IconFacebook = "Login/icon_facebook";
    public const string IconGoogle = "Login/icon_google";

    /// <summary>
    /// Registers the same 37 paths that AllPaths lists, though in a slightly different order.
    /// Nothing ties the two together at compile time, so a path added to only one of them still
    /// builds.
    /// </summary>
    public static void Register(SpriteLibrary library, OutlineFont font)
    {
        // The two states of a toggle are separate sprites from one painter, told apart by the on
        // flag. A component changes state by switching to the other path, not by repainting.
        library.Register(SoundOn, () => LobbyIcons.Sound(SoundOn, on: true));
        library.Register(SoundOff, () => LobbyIcons.Sound(SoundOff, on: false));
        library.Register(VibrateOn, () => LobbyIcons.Vibrate(VibrateOn, on: true));
        library.Register(VibrateOff, () => LobbyIcons.Vibrate(VibrateOff, on: false));
        library.Register(RadioOn, () => LobbyIcons.Radio(RadioOn, on: true));
        library.Register(RadioOff, () => LobbyIcons.Radio(RadioOff, on: false));
        library.Register(ProfileIcon, () => LobbyIcons.Profile(ProfileIcon));

        // Sizes and stretch borders are fixed inside LobbyPanels. Some of these, such as Plate,
        // Row and Badge, can stretch, while Header and LoadingCard have no slice border.
        library.Register(Header, () => LobbyPanels.Header(Header));
        library.Register(Plate, () => LobbyPanels.Plate(Plate));
        library.Register(AvatarRing, () => LobbyPanels.AvatarRing(AvatarRing));
        library.Register(DockBar, () => LobbyPanels.Dock(DockBar));
        library.Register(Row, () => LobbyPanels.Row(Row));
        library.Register(Badge, () => LobbyPanels.Badge(Badge));
        library.Register(CoinPile, () => LobbyPanels.CoinPile(CoinPile));
        // The word is baked into the picture, so changing this text means painting the sprite
        // again.
        library.Register(Wordmark, () => LobbyPanels.Wordmark(Wordmark, font, "Korvo"));
        library.Register(LoadingCard, () => LobbyPanels.LoadingCard(LoadingCard));
        library.Register(TitleLudo, () => LobbyPanels.Wordmark(TitleLudo, font, "Ludo"));

        library.Register(TileLocal, () => LobbyTiles.Local(TileLocal));
        library.Register(TileComputer, () => LobbyTiles.Computer(TileComputer));
        library.Register(TileOnline, () => LobbyTiles.Online(TileOnline));
        library.Register(TileFriends, () => LobbyTiles.Friends(TileFriends));
        library.Register(CardLudo, () => LobbyTiles.LudoCard(CardLudo));
        // The only tile painter here that takes the font; the delegate keeps a reference to it
        // until the card is painted.
        library.Register(CardTambola, () => LobbyTiles.TambolaCard(CardTambola, font));

        library.Register(IconStats, () => LobbyIcons.Stats(IconStats));
        library.Register(IconExit, () => LobbyIcons.Exit(IconExit));
        library.Register(IconShare, () => LobbyIcons.Share(IconShare));
        // Needs the font because its question mark is a real glyph outline, unlike the
        // neighbouring icons, which are built from plain shapes.
        library.Register(IconTutorial, () => LobbyIcons.Tutorial(IconTutorial, font));
        library.Register(IconLogout, () => LobbyIcons.Logout(IconLogout));
        library.Register(IconSettings, () => LobbyIcons.Settings(IconSettings));
        library.Register(IconTrophy, () => LobbyIcons.Trophy(IconTrophy));
        library.Register(IconLost, () => LobbyIcons.Lost(IconLost));
        library.Register(IconFlag, () => LobbyIcons.Flag(IconFlag));
        library.Register(IconPlus, () => LobbyIcons.Plus(IconPlus));

        // The near-white face is given inline because KorvoPalette has no white button colour. The
        // shape comes from the same UiArt.Button painter as the coloured buttons in KorvoArt.
        library.Register(ButtonWhite, () => UiArt.Button(ButtonWhite, KorvoPalette.Rgb(246, 246, 252)));
        library.Register(IconGuest, () => LoginArt.Guest(IconGuest));
        library.Register(IconFacebook, () => LoginArt.Facebook(IconFacebook, font));
        library.Register(IconGoogle, () => LoginArt.Google(IconGoogle, font));
    }

    /// <summary>Every path this module registers (checked by the tests against the paths the screens name).</summary>
    public static IReadOnlyList<string> AllPaths { get; } =
    [
        SoundOn, SoundOff, VibrateOn, VibrateOff, RadioOn, RadioOff, ProfileIcon,
        Header, Plate, AvatarRing, DockBar, Row, Badge, CoinPile, Wordmark, TitleLudo, LoadingCard,
        TileLocal, TileComputer, TileOnline, TileFriends, CardLudo, CardTambola,
        IconStats, IconExit, IconShare, IconTutorial, IconLogout, IconSettings, IconTrophy, IconLost, IconFlag,
        IconPlus, ButtonWhite, IconGuest, IconFacebook, IconGoogle,
    ];
}
