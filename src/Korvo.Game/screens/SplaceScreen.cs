/*
 * Builds the splash scene on one stretched canvas: backdrop, logo, tagline, loading bar, status
 * text and version line. The logo's tweens are started here, while the bar is handed to a
 * LoadingBar component together with its speed and fill image. The SplashScreen component sits on
 * the canvas itself, and the loading overlay is added as the last child.
 */
using System.Globalization;
using System.Numerics;
using Korvo.Game.Assets.Art;
using Korvo.Game.Core;
using Korvo.Game.Ludo.Lobby;
using Korvo.Platform;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using Korvo.Platform.Screens;
using Korvo.Platform.Tweens;

namespace Korvo.Game.Screens;

/// <summary>
/// "Splace", the splash screen: the logo over the backdrop and the loading bar, shown while the server is chosen
/// and the connection opens.
/// </summary>
public sealed class SplaceScreen : IScreenDesign
{
    public const string ScreenName = "Splace";

    /// <summary>How fast the loading bar fills (per second).</summary>
    public const float BarFillSpeed = 0.55f;

    public string Name => ScreenName;

    public void Build(Node root, GameHost host)
    {
        var canvas = root.AddChild("Canvas");
        canvas.Stretch();
        canvas.AddComponent<SplashScreen>();

        var bg = canvas.AddChild("BG");
        bg.Stretch();
        bg.AddComponent<Image>(i => i.SpritePath = KorvoArt.SplashBackground);

        // Scene space: y up, origin at the canvas centre (1080 × 1920).
        var logo = canvas.AddChild("Logo");
        logo.Size = new Vector2(SplashArt.LogoWidth, SplashArt.LogoHeight);
        logo.LocalPosition = new Vector2(0, 330);
        logo.AddComponent<Image>(i =>
        {
            i.SpritePath = KorvoArt.SplashLogo;
            i.RaycastTarget = false;
        });
        // Starting at 86 percent gives the next tween something to grow from; EaseOutBack goes
        // slightly past full size before it settles at 1.
        logo.LocalScale = new Vector3(0.86f, 0.86f, 1f);
        Tween.Scale(logo, Vector3.One, 0.45f).SetEase(Ease.EaseOutBack);
        // The delay equals the length of the scale tween, so the float starts as the spring ends.
        // It moves between y 330 and 348, 1.8 seconds each way, and the loop count of -1 repeats
        // it without end.
        Tween.MoveLocal(logo, new Vector2(0, 348), 1.8f).SetDelay(0.45f).SetEase(Ease.EaseInOutSine).SetLoops(-1, LoopType.PingPong);

        var tagline = canvas.AddChild("Tagline");
        tagline.Size = new Vector2(900, 80);
        tagline.LocalPosition = new Vector2(0, -90);
        tagline.AddComponent<Text>(t =>
        {
            t.Content = "LUDO  <color=#FFC426>•</color>  TAMBOLA";
            t.FontSize = 54;
            t.Color = new Color(1f, 1f, 1f, 0.92f);
            t.RaycastTarget = false;
        });

        var bar = canvas.AddChild("LoadingBar");
        bar.Size = new Vector2(SplashArt.BarWidth, SplashArt.BarHeight);
        bar.LocalPosition = new Vector2(0, -640);
        bar.AddComponent<Image>(i =>
        {
            i.SpritePath = KorvoArt.LoadingFrame;
            i.RaycastTarget = false;
        });
        var fill = bar.AddChild("Fill");
        // The inset is taken off twice because it applies to both edges: an inset of 5 makes the
        // fill 10 narrower and 10 lower than the frame.
        fill.Size = new Vector2(SplashArt.BarWidth - (2 * SplashArt.BarFillInset), SplashArt.BarHeight - (2 * SplashArt.BarFillInset));
        var fillImage = fill.AddComponent<Image>(i =>
        {
            i.SpritePath = KorvoArt.LoadingFill;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
        // Needs fillImage, so it follows the fill node. At a steady 0.55 per second, going from 0
        // to 1 takes about 1.8 seconds.
        bar.AddComponent<LoadingBar>(b =>
        {
            b.FillSpeed = BarFillSpeed;
            b.innerProgress = fillImage;
        });

        var loading = canvas.AddChild("LoadingText");
        loading.Size = new Vector2(800, 60);
        loading.LocalPosition = new Vector2(0, -730);
        loading.AddComponent<Text>(t =>
        {
            t.Content = "Loading...";
            t.FontSize = 40;
            t.Color = new Color(0.86f, 0.84f, 1f, 0.85f);
            t.RaycastTarget = false;
        });

        var version = canvas.AddChild("Version");
        version.Size = new Vector2(600, 50);
        version.LocalPosition = new Vector2(0, -905);
        version.AddComponent<Text>(t =>
        {
            // Shows one to three decimals: 2 gives 2.0 and 1.25 stays 1.25. The invariant culture
            // keeps the decimal point whatever the device's language.
            t.Content = "Version " + Config_Server.Settings.Version.ToString("0.0##", CultureInfo.InvariantCulture);
            t.FontSize = 30;
            t.Color = new Color(1f, 1f, 1f, 0.45f);
            t.RaycastTarget = false;
        });

        LudoLoading.Build(canvas);
    }
}
