using Korvo.Game.Social;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>A joiner's waiting room ("PlayerFindingScreenJoin"): the entry fee and the players seated so far.</summary>
public sealed class JoinSearchingPlayer : Behaviour
{
    public static JoinSearchingPlayer? Inst { get => ClientContext.Current.Get<JoinSearchingPlayer>(); set => ClientContext.Current.Set(value); }

    public Text? entryAmountText;
    public Text? player1;
    public Text? player2;
    public Text? player3;
    public Text? player4;
    public IMGLoader? p1PP;
    public IMGLoader? p2PP;
    public IMGLoader? p3PP;
    public IMGLoader? p4PP;

    private WaitingRoomSlots _slots = null!;

    protected override void Awake()
    {
        Inst = this;
        var bg = Node.Find("BG");
        entryAmountText = bg?.Find("EntryAmountText")?.GetComponent<Text>();
        _slots = new WaitingRoomSlots(bg);
        (player1, player2, player3, player4) = (_slots.Name(1), _slots.Name(2), _slots.Name(3), _slots.Name(4));
        (p1PP, p2PP, p3PP, p4PP) = (_slots.Picture(1), _slots.Picture(2), _slots.Picture(3), _slots.Picture(4));
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    public void setPlayerName(int seat, string name, string url, string loginType) => _slots.Fill(seat, name, url, loginType);

    public void seBootValue(string text)
    {
        if (entryAmountText != null)
        {
            entryAmountText.Content = "Entry Amount : " + text;
        }
    }

    public void resetData() => _slots.Reset();

    /// <summary>The room's invite button opens the invite-friends panel.</summary>
    public void onSelectButton(string name)
    {
        SoundManager.PlayClick();
        if (name == "Invite")
        {
            InviteFriendsController.Inst?.Open();
        }
    }
}
