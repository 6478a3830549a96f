/*
 * Decides how the player is signed in from Ult, the login type that Awake restores from the
 * preferences. CheckAndLogin is retried each second until the network and socket are up, then
 * takes the guest, Facebook or silent Google path. The Facebook path runs from LoginFB, through
 * AuthCallback if a log-in is needed, to UserDetailCallback, which sends the sign-up. After a
 * reconnect setSP signs in again, while LogOut clears the state and closes the socket. The account
 * values are static properties over a shared SignInFields, so GoogleLoginListener can set Ult
 * without an instance.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvo.Platform.Behaviours;

namespace Korvo.Game.SignIn;

/// <summary>
/// Signs a returning player in as soon as the connection is up (or shows "Login" to a new one), drives the
/// Facebook sign-in, signs the player in again after every reconnect, and logs out.
/// </summary>
public sealed class LoginProccess : Behaviour
{
    public static LoginProccess Inst { get => ClientContext.Current.Get<LoginProccess>()!; set => ClientContext.Current.Set(value); }

    private static readonly ContextValue<SignInFields> Fields = new(() => new SignInFields());

    public static string ID { get => Fields.Value.ID; set => Fields.Value.ID = value; }

    public static string Ult { get => Fields.Value.Ult; set => Fields.Value.Ult = value; }

    public static new string Name { get => Fields.Value.Name; set => Fields.Value.Name = value; }

    public static string EmailID { get => Fields.Value.EmailID; set => Fields.Value.EmailID = value; }

    public static string AT { get => Fields.Value.AT; set => Fields.Value.AT = value; }

    public static string Permissions { get => Fields.Value.Permissions; set => Fields.Value.Permissions = value; }

    public static bool LastCallFB { get => Fields.Value.LastCallFB; set => Fields.Value.LastCallFB = value; }

    public static string Picurl { get => Fields.Value.Picurl; set => Fields.Value.Picurl = value; }

    private static readonly string[] ReadPermissions = ["public_profile", "email"];

    private static FacebookSdk FB => FacebookSdk.Inst;

    protected override void Awake()
    {
        // A second instance destroys itself before it subscribes to anything, so sign-in and the
        // socket handler are not doubled. The check in OnDestroy then leaves the first instance
        // registered and subscribed.
        if (Inst != null && !Inst.IsDestroyed)
        {
            Destroy();
            return;
        }

        Inst = this;
        // These must be loaded before CheckAndLogin, which branches on Ult, and before FB.Init,
        // whose callback compares Ult with "FB".
        ID = GamePrefs.GetString("UID");
        Ult = GamePrefs.GetString("ULT");
        AT = GamePrefs.GetString("AT");
        Permissions = GamePrefs.GetString("PER");

        CheckAndLogin();
        InvokeRepeating(nameof(CheckAndLogin), 1f, 1f);
        SocketHandler.AddOnSocketOpenCustomCall(OnGetCallFromSocketOpen);

        if (FB.IsInitialized)
        {
            FB.ActivateApp();
        }
        else
        {
            FB.Init(InitCallback, OnHideUnity);
        }
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            SocketHandler.RemoveOnSocketOpenCustomCall(OnGetCallFromSocketOpen);
            Inst = null!;
        }
    }

    private void InitCallback()
    {
        GameLog.Log("In Init callback");
        if (!FB.IsInitialized)
        {
            GameLog.Log("Failed to Initialize the Facebook SDK");
            return;
        }

        FB.ActivateApp();
        // The token comes from the protected store through FacebookSdk, not from the "AT"
        // preference, and is checked only when the stored login type is Facebook.
        if (Ult == "FB" && FB.CurrentAccessToken != null)
        {
            ValidateAccessToken(FB.CurrentAccessToken.TokenString);
        }
    }

    private void OnHideUnity(bool isGameShown) => ClientServices.Host.Time.TimeScale = isGameShown ? 1f : 0f;

    /// <summary>Signs in once connected: the stored login type decides how. Stops repeating after one start.</summary>
    public void CheckAndLogin()
    {
        GameLog.Log("check and login____" + Ult);
        // Returning here leaves the repeating call in place, so another attempt follows a second
        // later; only a pass that gets beyond this check reaches CancelInvoke.
        if (!NetworkCheck.IsInternetConnection() || !SocketHandler.Inst.IsConnected())
        {
            return;
        }

        switch (Ult)
        {
            case "":
                LoginGuest();
                break;
            case "FB":
                LoginFB();
                break;
            case "google":
                GoogleLogin();
                break;
            default:
                // LoginGuest tells its callers apart by Ult: empty leads to the login screen,
                // while a type without a case of its own, such as "guest", signs up with the
                // stored ID.
                LoginGuest();
                break;
        }

        CancelInvoke(nameof(CheckAndLogin));
    }

    public void LoginGuest()
    {
        if (Ult.Length == 0)
        {
            GameLog.Log("FIRSTT LOGIN::::>>>>>>.");
            LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
            Invoke(nameof(LoadLogin), 0.3f);
        }
        else
        {
            GameLog.Log("ALREDY LOGIN::::>>>>>>." + ID + ":>>>>>>>>>>>>>>>>>>#" + Ult);
            SocketHandler.Inst.SendData(SocketEventManager.Inst.SignUp("", ID, "", "", "", "", Ult, GS.Inst.isPhotoPic));
        }
    }

    public void LoadLogin() => ClientServices.LoadScreen("Login");

    public void LoginFB()
    {
        GameLog.Log("FB login call new >>>>>>");
        // FacebookSdk answers this from the remembered account, so a sign-in survives a restart
        // and the account panel is skipped.
        if (FB.IsLoggedIn)
        {
            GameLog.Log("Already login >>>>>>>>>");
            if (FB.CurrentAccessToken is { } token)
            {
                AT = token.TokenString;
                GS.Inst.AT = token.TokenString;
            }

            RequestUserDetails();
        }
        else
        {
            GameLog.Log("Not FB login call new >>>>>>");
            FB.LogInWithReadPermissions(ReadPermissions, AuthCallback);
        }
    }

    private void AuthCallback(FacebookLoginResult result)
    {
        if (!string.IsNullOrEmpty(result.Error))
        {
            GameLog.Log("Login Error" + result.Error);
            return;
        }

        // Cancelling the panel gives a result with neither error nor token, which lands in the
        // else branch and returns to the login screen.
        if (FB.IsLoggedIn && result.AccessToken != null)
        {
            Permissions = string.Join(",", result.AccessToken.Permissions);
            GameLog.Log(Permissions);
            GamePrefs.SetString("PER", Permissions);
            GamePrefs.SetString("AT", result.AccessToken.TokenString);
            AT = result.AccessToken.TokenString;
            GS.Inst.AT = result.AccessToken.TokenString;
            RequestUserDetails();
        }
        else
        {
            GameLog.Log("Login Cancelled You have cancelled Facebook login.");
            ClientServices.LoadScreen("Login");
        }
    }

    private void RequestUserDetails() => FB.API("me?fields=id,name,email", UserDetailCallback);

    private void UserDetailCallback(FacebookGraphResult? result)
    {
        if (result == null)
        {
            FB.LogInWithReadPermissions(ReadPermissions, AuthCallback);
            return;
        }

        GameLog.Log("Rsult>>" + result.RawResult);
        try
        {
            // A Graph error is not tested separately: it comes with an empty RawResult, which
            // Parse rejects with a JsonException, so it ends in the catch below and no sign-up is
            // sent.
            var me = JsonNode.Parse(result.RawResult) as JsonObject ?? throw new JsonException("not an object");
            ID = me.Str("id");
            Name = me.Str("name");
            // The address is optional; without it EmailID keeps the value it had.
            if (me.Has("email"))
            {
                EmailID = me.Str("email").Replace("\\u0040", "@", StringComparison.Ordinal);
                GamePrefs.SetString("Email", EmailID);
            }
        }
        catch (Exception ex) when (ex is JsonException or MissingFieldException)
        {
            GameLog.Error("Facebook user details unusable: " + ex.Message);
            return;
        }

        LastCallFB = true;
        // Set only once the details have been read, so a failed request does not alter the login
        // type that CheckAndLogin and setSP follow.
        Ult = "FB";
        SendFBSignUp();
    }

    private static void SendFBSignUp() =>
        SocketHandler.Inst.SendData(SocketEventManager.Inst.FBSignUp(Name, ID, EmailID, "FB", false, Picurl, "signup"));

    /// <summary>Silent Google sign-in of the last account.</summary>
    public void GoogleLogin()
    {
        GameLog.Log("<Color><b> GoogleLogin_______________ Call </b></Color>");
        // LoginHelper replies through GoogleLoginListener: with a remembered account Login_success
        // sends the sign-up, otherwise Login_error gets code 4 and closes the loading screen.
        LoginHelper.Inst.loginWithGoogleSilently(null, GoogleLoginListener.ObjectName,
            Config_Server.Settings.GooglePluginConfig(), "Login_success", "Login_error");
    }

    /// <summary>Called when a connection opens after a close.</summary>
    public void OnGetCallFromSocketOpen() => StartCoroutine(setSP());

    public IEnumerator setSP()
    {
        GameLog.Log("ULT_________________________________" + Ult);
        if (Ult.Length == 0)
        {
            CheckAndLogin();
            yield break;
        }

        yield return new WaitForSeconds(2f);
        // Read after the two-second wait, so the screen showing at that moment decides. On
        // "Splace" neither branch below runs.
        var screen = ClientServices.ActiveScreen;
        if (screen is not ("Splace" or "Login"))
        {
            var u = GS.Inst.userinfo;
            SocketHandler.Inst.SendData(SocketEventManager.Inst.SignUp("", u.ID, u.Password, "signup", u.MobileNo, u.Email,
                u.Ult, GS.Inst.isPhotoPic));
        }
        else if (screen == "Login")
        {
            // DeleteAll has to come first, since it would also wipe the "SIGNOUT" mark written
            // afterwards.
            GamePrefs.DeleteAll();
            FB.LogOut();
            ClearUser();
            GamePrefs.SetString("SIGNOUT", "true");
            GamePrefs.SetString("SSN", "");
            GamePrefs.SetString("ULT", "");
            ClientServices.LoadScreen("Login");
        }

        if (Ult == "FB")
        {
            SendFBSignUp();
        }
        else if (Ult == "google")
        {
            GoogleLoginListener.Inst?.OnGoogleLogin();
        }
    }

    public void LogOut()
    {
        // Cleared before the socket closes: when a connection opens again, setSP finds Ult empty
        // and goes through CheckAndLogin and LoginGuest to the login screen.
        Ult = "";
        GamePrefs.DeleteAll();
        ClearUser();
        GamePrefs.SetString("SIGNOUT", "true");
        GamePrefs.SetString("SSN", "");
        GamePrefs.SetString("ULT", "");
        GamePrefs.SetInt("NewLogin", 0);
        if (FB.IsLoggedIn)
        {
            GamePrefs.SetString("Email", "");
            // Forgets only which account is signed in; DesktopAccounts keeps the account and its
            // token, so a later log-in with the same address presents the same token.
            FB.LogOut();
        }

        SocketHandler.Inst.Close();
    }

    private static void ClearUser()
    {
        // Changes the shared userinfo in place, so a later guest sign-up from the login screen,
        // which reads its ID, no longer sends the old player's.
        var u = GS.Inst.userinfo;
        u.ID = "";
        u.Ult = "";
        u.MobileNo = "";
        u.Email = "";
        u.Password = "";
    }

    /// <summary>Checks a stored Facebook token at start; a token the provider no longer knows logs out.</summary>
    private void ValidateAccessToken(string token)
    {
        GameLog.Log("In validate Access Token");
        // Both values are escaped because FacebookSdk splits the query with ParseQueryString,
        // where a raw "&" or "+" would change them. A client_id other than AppId, or a token no
        // stored account has, comes back as an error and logs out.
        FB.API("oauth/access_token_info?client_id=" + Uri.EscapeDataString(FB.AppId) + "&access_token="
            + Uri.EscapeDataString(token), result =>
            {
                if (result == null || !string.IsNullOrEmpty(result.Error) || string.IsNullOrWhiteSpace(result.RawResult))
                {
                    LogOut();
                }
            });
    }
}

/// <summary>The signed-in account's values that <see cref="LoginProccess"/> shows as statics, per client.</summary>
internal sealed class SignInFields
{
    public string ID = "";
    public string Ult = "";
    public string Name = "";
    public string EmailID = "";
    public string AT = "";
    public string Permissions = "";
    public bool LastCallFB;
    public string Picurl = "";
}
