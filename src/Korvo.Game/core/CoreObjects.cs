using Korvo.Platform;
using Korvo.Platform.Scene;

namespace Korvo.Game.Core;

/// <summary>
/// The global objects that live for the whole run, on one holder that survives screen loads: game state, server
/// choice, connection, request builders, dispatcher and sign-in, with the object "GoogleLoginListener" and the
/// sign-in stand-ins' account panel.
/// </summary>
public static class CoreObjects
{
    public const string HolderName = "GlobalObjects";

    /// <summary>
    /// Creates the holder and its components, in the order they depend on each other, in the host's client context
    /// (see <see cref="ClientApp.Start(ClientContext)"/>).
    /// </summary>
    public static Node Create(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        using var scope = host.EnterContext() ?? throw new InvalidOperationException("the host has no client context");
        var holder = host.CreateObject(HolderName);
        holder.Stretch();
        holder.AddComponent<Dont_Destroy_onload>();
        holder.AddComponent<GS>();
        holder.AddComponent<Config_Server>();
        holder.AddComponent<SocketHandler>();
        holder.AddComponent<SocketEventManager>();
        holder.AddComponent<SocketEventReceiver>();
        holder.AddComponent<NetworkCheck>();
        holder.AddComponent<LudoReconnection>();

        var panel = AccountPanel.Build(holder);
        var accounts = new DesktopAccounts(ClientServices.Platform.ProtectedStore);
        FacebookSdk.Inst = new FacebookSdk(accounts, panel, host.MainThread.Post, Config_Server.Settings.FacebookAppId);
        LoginHelper.Inst = new LoginHelper(accounts, panel, (receiver, method, argument) => host.SendMessageTo(receiver, method, argument));
        holder.AddChild(GoogleLoginListener.ObjectName).AddComponent<GoogleLoginListener>();

        holder.AddComponent<LoginProccess>();
        return holder;
    }
}
