using Korvo.Game.Social;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>
/// The four player slots of a waiting room ("BG"/"AllProfile"/"Player1" … "Player4": the picture first, the name
/// second). Slot 1 is this phone's seat; the other seats fill slots 2 to 4 in increasing seat order.
/// </summary>
public sealed class WaitingRoomSlots
{
    public const string Waiting = "Waiting..";

    private readonly Text?[] _names = new Text?[4];
    private readonly IMGLoader?[] _pictures = new IMGLoader?[4];

    public WaitingRoomSlots(Node? bg)
    {
        for (var i = 0; i < 4; i++)
        {
            var slot = bg?.Find("AllProfile/Player" + (i + 1));
            if (slot is { ChildCount: >= 2 })
            {
                _pictures[i] = slot.GetChild(0).GetComponent<IMGLoader>();
                _names[i] = slot.GetChild(1).GetComponent<Text>();
            }
        }
    }

    public Text? Name(int slot) => _names[slot - 1];

    public IMGLoader? Picture(int slot) => _pictures[slot - 1];

    /// <summary>The slot (1 to 4) of <paramref name="seat"/> seen from <paramref name="ownSeat"/>; 0 for a seat outside 0 to 3.</summary>
    public static int SlotOf(int seat, int ownSeat)
    {
        if (seat is < 0 or > 3)
        {
            return 0;
        }

        if (seat == ownSeat)
        {
            return 1;
        }

        var slot = 2;
        for (var s = 0; s < seat; s++)
        {
            if (s != ownSeat)
            {
                slot++;
            }
        }

        return Math.Min(slot, 4);
    }

    public void Fill(int seat, string name, string url, string loginType)
    {
        var slot = SlotOf(seat, GS.Inst.userinfo.Player_Seat);
        if (slot == 0)
        {
            return;
        }

        if (Name(slot) is { } text)
        {
            text.Content = name;
        }

        if (loginType != "guest")
        {
            Picture(slot)?.LoadIMG(url, false);
        }
    }

    /// <summary>Slots 2 to 4 wait for players again; slot 1 is left as it is.</summary>
    public void Reset()
    {
        for (var slot = 2; slot <= 4; slot++)
        {
            if (Name(slot) is { } text)
            {
                text.Content = Waiting;
            }

            if (Picture(slot)?.Node.GetComponent<Image>() is { } image)
            {
                image.SpritePath = "Dashboard/profile_ic";
            }
        }
    }
}
