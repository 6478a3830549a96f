using System.Text.Json.Nodes;
using System.Web;

namespace Korvo.Game.SignIn;

/// <summary>The access token of a Facebook sign-in.</summary>
public sealed record FacebookAccessToken(string TokenString, IReadOnlyList<string> Permissions, string UserId);

/// <summary>Result of a log-in: an error, a token, or neither (cancelled).</summary>
public sealed record FacebookLoginResult(string? Error, FacebookAccessToken? AccessToken);

/// <summary>Result of a Graph request: an error or the raw JSON text of the reply.</summary>
public sealed record FacebookGraphResult(string? Error, string RawResult);

/// <summary>
/// Desktop stand-in for the Facebook SDK, with its calls and callbacks: log-in opens the in-app account panel, the
/// account and its token live in the protected store, and the Graph requests the game makes ("me?fields=...",
/// "oauth/access_token_info") are answered from the stored account. Callbacks run on the main thread, a frame later.
/// </summary>
public sealed class FacebookSdk(DesktopAccounts accounts, IAccountPanel panel, Action<Action> post, string appId)
{
    public const string Provider = "facebook";

    public static FacebookSdk Inst { get => ClientContext.Current.Get<FacebookSdk>()!; set => ClientContext.Current.Set(value); }

    public bool IsInitialized { get; private set; }

    public string AppId { get; } = appId;

    public bool IsLoggedIn => accounts.Current(Provider) != null;

    public FacebookAccessToken? CurrentAccessToken =>
        accounts.Current(Provider) is { } a ? new FacebookAccessToken(a.Token, GrantedPermissions, a.Id) : null;

    private IReadOnlyList<string> GrantedPermissions { get; set; } = ["public_profile", "email"];

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        IsInitialized = true;
        post(onInitComplete);
    }

    public void ActivateApp()
    {
    }

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<FacebookLoginResult> callback)
    {
        var asked = permissions.ToList();
        panel.Show("Facebook", entry =>
        {
            if (entry is not { } e)
            {
                post(() => callback(new FacebookLoginResult(null, null)));
                return;
            }

            var account = accounts.SignIn(Provider, e);
            GrantedPermissions = asked;
            post(() => callback(new FacebookLoginResult(null, new FacebookAccessToken(account.Token, asked, account.Id))));
        });
    }

    /// <summary>A Graph API GET.</summary>
    public void API(string query, Action<FacebookGraphResult?> callback)
    {
        var result = Answer(query);
        post(() => callback(result));
    }

    public void LogOut() => accounts.SignOut(Provider);

    private FacebookGraphResult Answer(string query)
    {
        var q = query.Split('?', 2);
        var args = HttpUtility.ParseQueryString(q.Length > 1 ? q[1] : "");
        switch (q[0])
        {
            case "me":
                return accounts.Current(Provider) is { } me
                    ? new FacebookGraphResult(null, DesktopAccounts.MeJson(me))
                    : new FacebookGraphResult("no user is logged in", "");
            case "oauth/access_token_info":
                var token = args["access_token"] ?? "";
                if (args["client_id"] != AppId || accounts.ByToken(Provider, token) is not { } owner)
                {
                    return new FacebookGraphResult("invalid access token", "");
                }

                return new FacebookGraphResult(null, new JsonObject
                {
                    ["access_token"] = owner.Token,
                    ["token_type"] = "bearer",
                    ["expires_in"] = 5183944,
                }.ToJsonString());
            default:
                return new FacebookGraphResult("unsupported request", "");
        }
    }
}
