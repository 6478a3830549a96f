/*
 * Builds the sign-in page: a backdrop, a logo block and three buttons that differ in look and in
 * the code they send. A tap runs SignIn, which plays the click sound and forwards the code to the
 * Login component. The buttons hold no reference to that component but look it up through
 * Login.Inst on each tap, so Build can attach it after them.
 */
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.SignIn;
using Korvo.Platform;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using Korvo.Platform.Screens;
using static Korvo.Game.Screens.ScreenKit;

namespace Korvo.Game.Screens;

/// <summary>"Login": the logo and the three ways to sign in (guest, Facebook, Google).</summary>
public sealed class LoginScreen : IScreenDesign
{
    public const string ScreenName = "Login";

    public string Name => ScreenName;

    public void Build(Node root, GameHost host)
    {
        FullScreen(root, "Background").AddComponent<Image>(i => i.SpritePath = "Splash/bg");
        var canvas = FullScreen(root, "Login");
        Picture(canvas, "Logo", "Splash/logo", 0, 430, 960, 700);
        Label(canvas, "Tagline", "LUDO  <color=#FFC426>•</color>  TAMBOLA", 54, 0, 20, 900, 80, Color.White.WithAlpha(0.92f));

        var buttons = Add(canvas, "Buttons", 0, -470, 900, 700);
        ShadowedLabel(buttons, "Hint", "Sign in to play", 42, 0, 320, 800, 60, Color.White.WithAlpha(0.8f));
        // The buttons step down by 210 (160, -50, -260) and are 180 tall, which leaves gaps of 30.
        CaptionButton(buttons, "Guest", "Common/btn_yellow", "Play as Guest", 0, 160, 820, 180,
            () => SignIn("GUEST"), icon: "Login/icon_guest", fontSize: 58);
        CaptionButton(buttons, "Facebook", "Common/btn_blue", "Facebook", 0, -50, 820, 180,
            () => SignIn("FB"), icon: "Login/icon_facebook", fontSize: 58);
        CaptionButton(buttons, "Google", "Login/btn_white", "Google", 0, -260, 820, 180,
            () => SignIn("GOOGLE"), icon: "Login/icon_google", captionColor: Ink, fontSize: 58);

        canvas.AddComponent<Login>();
        SharedObjects.AddSound(root, music: false);
        SharedObjects.AddLoading(root, open: true);
    }

    private static void SignIn(string login)
    {
        // The click sounds even when Login.Inst is null; the null check below then drops the
        // request.
        SoundManager.PlayClick();
        Login.Inst?.LoginAction(login);
    }
}
