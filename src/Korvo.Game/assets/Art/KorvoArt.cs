/*
 * Gathers the game's drawn art behind one Register call, which binds the shared splash and common
 * pictures itself and then lets the art class of each screen group add its own. What the library
 * receives is a path and a delegate that paints the sprite. LoadFont has to run first, because
 * Register needs the font and the delegates that draw text hold on to it. TokenColor stands apart
 * and maps a seat number to its token colour.
 */
using Korvo.Platform.Art;
using Korvo.Platform.Art.Fonts;
using static Korvo.Game.Assets.Art.KorvoPalette;

namespace Korvo.Game.Assets.Art;

/// <summary>Registers all of the game's procedural art with a sprite library under the resource paths the screens use.</summary>
internal static class KorvoArt
{
    public const string SplashBackground = "Splash/bg";
    public const string SplashLogo = "Splash/logo";
    public const string LoadingFrame = "Splash/loading_frame";
    public const string LoadingFill = "Splash/loading_fill";

    public const string Background = "Common/bg";
    public const string BackgroundLandscape = "Common/bg_landscape";
    public const string Panel = "Common/panel";
    /// <summary>
    /// This constant and the five below share their names with colours in KorvoPalette. Inside this
    /// class the plain name means the path, because a class's own member wins over one imported by
    /// using static.
    /// </summary>
    public const string ButtonGreen = "Common/btn_green";
    public const string ButtonBlue = "Common/btn_blue";
    public const string ButtonRed = "Common/btn_red";
    public const string ButtonYellow = "Common/btn_yellow";
    public const string ButtonViolet = "Common/btn_violet";
    public const string ButtonGrey = "Common/btn_grey";
    public const string Close = "Common/close";
    public const string Backdrop = "Common/backdrop";
    public const string Loader = "Common/loader";
    public const string Coin = "Common/coin";
    public const string ToggleOn = "Common/toggle_on";
    public const string ToggleOff = "Common/toggle_off";
    public const string InputField = "Common/input_field";
    public const string Ribbon = "Common/ribbon";
    public const string IconBack = "Common/icon_back";
    public const string IconSettings = "Common/icon_settings";

    /// <summary>The shipped font file, relative to the application folder.</summary>
    public static readonly string FontPath = Path.Combine("assets", "fonts", "Quicksand-Bold.ttf");

    /// <summary>
    /// The font is captured by the delegates, so the one passed here must stay usable for as long
    /// as the library may still paint.
    /// </summary>
    public static void Register(SpriteLibrary library, OutlineFont font)
    {
        library.Register(SplashBackground, () => SplashArt.Background(SplashBackground));
        library.Register(SplashLogo, () => SplashArt.Logo(SplashLogo, font));
        library.Register(LoadingFrame, () => SplashArt.BarFrame(LoadingFrame));
        library.Register(LoadingFill, () => SplashArt.BarFill(LoadingFill));

        // One painter serves both orientations, with the width and height swapped for landscape.
        library.Register(Background, () => UiArt.Background(Background, 1080, 1920));
        library.Register(BackgroundLandscape, () => UiArt.Background(BackgroundLandscape, 1920, 1080));
        library.Register(Panel, () => UiArt.Panel(Panel));
        // The palette colour has to be qualified; a bare ButtonGreen would be the path string and
        // would not compile as a colour.
        library.Register(ButtonGreen, () => UiArt.Button(ButtonGreen, KorvoPalette.ButtonGreen));
        library.Register(ButtonBlue, () => UiArt.Button(ButtonBlue, KorvoPalette.ButtonBlue));
        library.Register(ButtonRed, () => UiArt.Button(ButtonRed, KorvoPalette.ButtonRed));
        library.Register(ButtonYellow, () => UiArt.Button(ButtonYellow, KorvoPalette.ButtonYellow));
        library.Register(ButtonViolet, () => UiArt.Button(ButtonViolet, KorvoPalette.ButtonViolet));
        library.Register(ButtonGrey, () => UiArt.Button(ButtonGrey, KorvoPalette.ButtonGrey));
        library.Register(Close, () => UiArt.Close(Close));
        library.Register(Backdrop, () => UiArt.Backdrop(Backdrop));
        library.Register(Loader, () => UiArt.Loader(Loader));
        library.Register(Coin, () => UiArt.Coin(Coin));
        library.Register(ToggleOn, () => UiArt.Toggle(ToggleOn, on: true));
        library.Register(ToggleOff, () => UiArt.Toggle(ToggleOff, on: false));
        library.Register(InputField, () => UiArt.InputField(InputField));
        library.Register(Ribbon, () => UiArt.Ribbon(Ribbon));
        library.Register(IconBack, () => UiArt.IconBack(IconBack));
        library.Register(IconSettings, () => UiArt.IconSettings(IconSettings));

        // Only the modules that take a font receive it. A new art module must be added here, or
        // its paths never reach the library through this call.
        LudoArt.Register(library, font);
        EmojiArt.Register(library, font);
        MatchMenuArt.Register(library);
        LobbyArt.Register(library, font);
        LocalArt.Register(library, font);
        TambolaPlayArt.Register(library, font);
        TambolaDashArt.Register(library, font);
        FriendsArt.Register(library);
    }

    /// <summary>Loads the shipped font from the application folder.</summary>
    public static OutlineFont LoadFont() => OutlineFont.Load(Path.Combine(AppContext.BaseDirectory, FontPath));

    /// <summary>
    /// Seats 0, 1 and 2 are matched by number and any other value, such as 3 or -1, gives yellow
    /// instead of an exception. Platform resolves through the enclosing Korvo namespace, so no
    /// using for Rendering is needed.
    /// </summary>
    internal static Platform.Rendering.Color TokenColor(int seat) => seat switch
    {
        0 => TokenBlue,
        1 => TokenRed,
        2 => TokenGreen,
        _ => TokenYellow,
    };
}
