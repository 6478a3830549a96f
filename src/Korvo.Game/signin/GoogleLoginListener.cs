/*
 * Takes the outcome of a Google sign-in and turns it into a sign-up request over the socket.
 * LoginHelper reaches Login_success and Login_error by object and method name, so a rename here
 * must be matched in the strings that Login and LoginProccess pass. A success is copied into the
 * public fields and OnGoogleLogin sends them; the fields stay filled because LoginProccess can
 * call OnGoogleLogin again after a reconnect.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvo.Platform.Behaviours;

namespace Korvo.Game.SignIn;

/// <summary>
/// The object named "GoogleLoginListener": receives the Google sign-in plug-in's results by method name and
/// sends the Google sign-up request.
/// </summary>
public sealed class GoogleLoginListener : Behaviour
{
    public const string ObjectName = "GoogleLoginListener";

    public static GoogleLoginListener? Inst { get => ClientContext.Current.Get<GoogleLoginListener>(); set => ClientContext.Current.Set(value); }

    public string userName = "";
    public string mailId = "";
    public string googleId = "";
    public string profilepicture = "";
    public string googleAccessToken = "";

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    public void Login_success(string res)
    {
        try
        {
            var reply = JsonNode.Parse(res) as JsonObject ?? throw new JsonException("not an object");
            var name = reply.Str("name");
            var ue = reply.Str("ue");
            var gid = reply.Str("gid");
            var image = reply.Str("image");
            var oft = reply.Str("oft");
            GameLog.Log("Google sign-in succeeded: " + name + " " + ue + " " + gid);
            // Assigned only after all five reads have succeeded, so a reply that cannot be used
            // leaves the previous values whole. From LoginHelper, ue is the account's e-mail
            // address, gid its id and oft its token.
            userName = name;
            mailId = ue;
            googleId = gid;
            profilepicture = image;
            googleAccessToken = oft;
        }
        catch (Exception ex) when (ex is JsonException or MissingFieldException)
        {
            GameLog.Log("Exception" + ex.Message);
            return;
        }

        LoginProccess.Ult = "GOOGLE";
        OnGoogleLogin();
    }

    public void Login_error(string res)
    {
        GameLog.Log("Login Error STR :" + res);
        // Stays null when the text is not JSON, and the second log line then ends in nothing.
        // LoginHelper's own errors are JSON, such as code 12501 for a cancelled panel.
        JsonNode? parsed = null;
        try
        {
            parsed = JsonNode.Parse(res);
        }
        catch (JsonException)
        {
            // the error text need not be JSON; it is logged as it came
        }

        GameLog.Log("Login Error JSON :" + (parsed?.ToJsonString() ?? ""));
        LudoLoading.Inst?.CloseLoadingScreen();
    }

    public void LaunchFromUrl(string url) => GameLog.Log("<Color><b> LaunchFromUrl ❤️ </b></Color>" + url);

    /// <summary>Sends the Google sign-up request from the values of the last success report.</summary>
    public void OnGoogleLogin() =>
        SocketHandler.Inst.SendData(SocketEventManager.Inst.GoogleSignUp(googleAccessToken, googleId, mailId, "google",
            false, "signup", userName, profilepicture));
}
