using System.Numerics;
using Korvo.Platform.Scene;

namespace Korvo.Game.Tambola.Match;

/// <summary>The players page: profile entries and their seat indexes.</summary>
public sealed partial class TambolaMatchController
{
    /// <summary>Adds the profile entry of the player of seat <paramref name="si"/>.</summary>
    public void GeneratePlayer(int si, string name, string picURL, string Ult)
    {
        if (playerPrefab == null || playerParent == null)
        {
            return;
        }

        var scroll = playerParent.GetComponentInParent<ScrollView>();
        if (scroll != null)
        {
            scroll.Enabled = false;
        }

        var entry = playerPrefab.Clone(playerParent);
        entry.Name = "PlayerUserProfle";
        entry.SetActive(true);
        if (Ult != "guest")
        {
            PictureOf(entry)?.LoadIMG(picURL, false);
        }

        var player = entry.AddComponent<TambolaPlayers>();
        player_list.Add(player);
        if (entry.ChildCount > 1 && entry.GetChild(1).GetComponent<Text>() is { } text)
        {
            text.Content = si == GS.Inst.userinfo.Player_Seat ? "You" : name;
        }

        playerParent.AnchoredPosition = new Vector2(playerParent.AnchoredPosition.X, 0);
        if (scroll != null)
        {
            scroll.Enabled = true;
        }

        SetPlayerSeatIndex(GS.Inst.userinfo.Player_Seat);
        if (GetPlayerSetIndex(si) is { } seated)
        {
            ActivePlayerList.Add(seated);
        }
    }

    /// <summary>Destroys every profile entry and starts both lists empty.</summary>
    public void DestroyPlayer()
    {
        foreach (var player in player_list)
        {
            player.Node.Destroy();
        }

        player_list = [];
        ActivePlayerList = [];
    }

    /// <summary>Entry k gets seat <paramref name="id"/> + k, wrapped once by the list's length.</summary>
    public void SetPlayerSeatIndex(int id)
    {
        for (var k = 0; k < player_list.Count; k++)
        {
            var a = id + k;
            if (a >= player_list.Count)
            {
                a -= player_list.Count;
            }

            player_list[k].SeatIndex = a;
        }
    }

    /// <summary>The last entry whose seat index is <paramref name="id"/>; null when none is.</summary>
    public TambolaPlayers? GetPlayerSetIndex(int id) => player_list.LastOrDefault(p => p.SeatIndex == id);
}
