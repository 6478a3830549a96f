using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Social;

/// <summary>One row of the invite-friends list: the user's name and the button that invites that user.</summary>
public sealed class InviteFriendCell : Behaviour
{
    /// <summary>The row created last.</summary>
    public static InviteFriendCell? Inst { get => ClientContext.Current.Get<InviteFriendCell>(); set => ClientContext.Current.Set(value); }

    public new Text? Name;
    public Node? InviteButton;
    public string rUserID = "";
    public int CellID;

    protected override void Awake()
    {
        Inst = this;
        InviteButton?.GetComponent<Button>()?.OnClick.AddListener(OnClickInviteBtn);
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>Invites the row's user to the current table.</summary>
    public void OnClickInviteBtn()
    {
        SoundManager.PlayClick();
        SocketHandler.Inst.SendData(SocketEventManager.Inst.SEND_IFPT_DATA(rUserID));
    }
}
