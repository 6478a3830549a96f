using Korvo.Platform.Behaviours;

namespace Korvo.Game.Social;

/// <summary>
/// The share sheet. On the desktop the shared text goes to the clipboard and a toast names the chooser's title.
/// </summary>
public sealed class ShareController : Behaviour
{
    public static ShareController? Inst { get => ClientContext.Current.Get<ShareController>(); set => ClientContext.Current.Set(value); }

    /// <summary>Where shared texts go (text, chooser title); the platform's share service unless replaced.</summary>
    public static Action<string, string> Sheet = (text, title) => ClientServices.Platform.Share.ShareText(text, title);

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>Shares "<paramref name="URL"/> <paramref name="msg"/>" under the chooser title <paramref name="header"/>.</summary>
    public void Share(string msg, string URL, string header)
    {
        GameLog.Log("<Color=blue><b>♥ Share ♥</b></Color>");
        GameLog.Log("♥ • SHARE BTN CALL • ♥");
        Sheet(URL + " " + msg, header);
    }
}
