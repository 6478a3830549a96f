/*
 * Starts the sign-in the player picks on the login screen and leaves the outcome to others: Google
 * results reach GoogleLoginListener by method name, Facebook runs through LoginProccess, and a
 * guest sign-up goes straight to the socket. Start closes a loading screen left open on the way
 * here, and each choice opens it again while its request runs.
 */
using Korvo.Platform.Behaviours;
using Korvo.Platform.Screens;

namespace Korvo.Game.SignIn;

/// <summary>The login screen's sign-in choices: guest, Facebook and Google.</summary>
public sealed class Login : Behaviour
{
    public static Login? Inst { get => ClientContext.Current.Get<Login>(); set => ClientContext.Current.Set(value); }

    protected override void Awake()
    {
        Inst = this;
        ClientServices.Host.Orientation = Orientation.Portrait;
    }

    protected override void Start() => LudoLoading.Inst?.CloseLoadingScreen();

    protected override void OnDestroy()
    {
        // A newer Login may have taken over Inst in its Awake before this one is destroyed; the
        // check keeps the newer one registered.
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>Bound to the buttons with "GUEST", "FB" and "GOOGLE".</summary>
    public void LoginAction(string login)
    {
        switch (login)
        {
            case "GOOGLE":
                LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
                GameLog.Log("<Color><b> Action Call </b></Color>" + login);
                LoginHelper.Inst.loginWithGoogle(null, GoogleLoginListener.ObjectName, Config_Server.Settings.GooglePluginConfig(),
                    "Login_success", "Login_error");
                break;
            case "FB":
                LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
                LoginProccess.Inst.LoginFB();
                break;
            case "GUEST":
                var s = Config_Server.Settings;
                SocketHandler.Inst.SendData(SocketEventManager.Inst.SignUp("", GS.Inst.userinfo.ID, s.GuestPassword,
                    "signup", s.GuestMobileNo, s.GuestEmail, "guest", GS.Inst.isPhotoPic));
                LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
                break;
        }
    }
}
