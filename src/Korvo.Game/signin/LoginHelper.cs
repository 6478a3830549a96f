using System.Text.Json.Nodes;

namespace Korvo.Game.SignIn;

/// <summary>
/// Desktop stand-in for the Google sign-in plug-in: the interactive sign-in opens the in-app account panel, the
/// silent one uses the stored account; the result goes by method name to the receiver object (success: a JSON
/// object with "name", "ue", "gid", "image", "oft"; error: a JSON text).
/// </summary>
public sealed class LoginHelper(DesktopAccounts accounts, IAccountPanel panel, Func<string, string, string, bool> sendMessage)
{
    public const string Provider = "google";

    public static LoginHelper Inst { get => ClientContext.Current.Get<LoginHelper>()!; set => ClientContext.Current.Set(value); }

    /// <param name="activity">Unused on the desktop.</param>
    /// <param name="config">The plug-in configuration object as JSON text.</param>
    public void loginWithGoogle(object? activity, string receiver, string config, string success, string error) =>
        panel.Show("Google", entry =>
        {
            if (entry is not { } e)
            {
                Reply(receiver, error, new JsonObject { ["code"] = 12501, ["message"] = "sign-in cancelled" }.ToJsonString());
                return;
            }

            Reply(receiver, success, SuccessJson(accounts.SignIn(Provider, e)));
        });

    public void loginWithGoogleSilently(object? activity, string receiver, string config, string success, string error)
    {
        if (accounts.Current(Provider) is { } a)
        {
            Reply(receiver, success, SuccessJson(a));
        }
        else
        {
            Reply(receiver, error, new JsonObject { ["code"] = 4, ["message"] = "sign-in required" }.ToJsonString());
        }
    }

    public void signOut() => accounts.SignOut(Provider);

    private void Reply(string receiver, string method, string argument)
    {
        if (!sendMessage(receiver, method, argument))
        {
            GameLog.Error("Google sign-in: no object \"" + receiver + "\" takes " + method);
        }
    }

    private static string SuccessJson(DesktopAccount a) => new JsonObject
    {
        ["name"] = a.Name,
        ["ue"] = a.Email,
        ["gid"] = a.Id,
        ["image"] = "",
        ["oft"] = a.Token,
    }.ToJsonString();
}
