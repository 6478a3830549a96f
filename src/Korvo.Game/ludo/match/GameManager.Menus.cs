/*
 * Handles what surrounds play on the match screen: leaving, the result and the chat bubbles.
 * FindMenus runs from Awake and looks the nodes up once; what it doesn't find stays null.
 * OnReceiveWinnerevent and OnReceiveSMIT are reached through the socket routes registered in
 * Awake, while onClickButtons acts on a button's name. Delayed steps go through Invoke by method
 * name, so HideExitPopUp, closeBubble and LoadDashBoard run some time after the call that
 * scheduled them.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.Game.Core;
using Korvo.Game.Social;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Match;

/// <summary>
/// What the match screen shows around the game: the result screens of "WD", the exit confirmation (button or back
/// key), the chat bubbles of "SMIT", the chat button, and the panel animations the match's menus share.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>
    /// Turns true on any "WD", whatever place the own seat took, and false when the player confirms
    /// leaving.
    /// </summary>
    public bool isWinner;
    public Node? exitPopUp;
    public Node? exitPopUpBG;
    public Node? Winner;
    public Node? WinnerBG;
    public Node? Lose;
    public Node? LoseBG;
    public Text? winRank;
    public Text? winChips;
    public int bubblePlayerIndex;

    /// <summary>Finds the popups and result screens by name when the screen loads.</summary>
    partial void FindMenus()
    {
        exitPopUp = Host?.Find("ExitToLobby");
        exitPopUpBG = exitPopUp?.Find("BG");
        Winner = Host?.Find("WinningScreen");
        WinnerBG = Winner?.Find("BG");
        Lose = Host?.Find("LoseScreen");
        LoseBG = Lose?.Find("BG");
        winRank = WinnerBG?.Find("rank")?.GetComponent<Text>();
        var coins = WinnerBG?.Find("Coins");
        // The amount is the second child of "Coins", so fewer than two children leaves winChips
        // null instead of indexing past the end.
        winChips = coins is { ChildCount: > 1 } ? coins.GetChild(1).GetComponent<Text>() : null;
    }

    protected override void Update()
    {
        // Zero scale counts as closed, so a back press while the popup is showing doesn't open it
        // again.
        if (Host!.BackPressedThisFrame && exitPopUp != null && exitPopUp.LocalScale == Vector3.Zero)
        {
            ShowExitPopUp();
        }
    }

    /// <summary>"WD": the server has declared the result; the own seat's result screen is shown.</summary>
    public void OnReceiveWinnerevent(JsonObject data)
    {
        isWinner = true;
        var own = GS.Inst.userinfo.Player_Seat;
        foreach (var node in data.Arr("pi"))
        {
            // An entry that is no object or names no seat can't be matched to a player; it is
            // passed over and the rest are still read.
            if (node is not JsonObject entry || !entry.Has("si"))
            {
                continue;
            }

            var seat = entry.Int("si");
            if (seat != own)
            {
                GameLog.Log("Result of seat " + seat + ": " + entry.ToJsonString());
                continue;
            }

            var status = entry.Str("status");
            // Any other status gives 0, and unless it is "loser" no result screen appears.
            // "secondwinner", for example, gives 2 and the text "RANK : 2".
            var rank = status switch
            {
                "firstwinner" => 1,
                "secondwinner" => 2,
                "thirdwinner" => 3,
                _ => 0,
            };
            if (status == "loser")
            {
                PanelAnim.Show(Lose);
                OpenButtonsWithAnim(LoseBG);
                WinningSound.Inst?.PlaySound(WinningSound.Inst.LoseLudo);
            }
            else if (rank > 0)
            {
                PanelAnim.Show(Winner);
                OpenButtonsWithAnim(WinnerBG);
                WinningSound.Inst?.PlaySound(WinningSound.Inst.WinLudo);
                if (winRank != null)
                {
                    winRank.Content = "RANK : " + rank;
                }

                var chips = entry.Str("chips");
                if (winChips != null)
                {
                    winChips.Content = "You win " + chips + " coins";
                }
            }
        }
    }

    /// <summary>The in-match buttons: "exit", "exitYes", "exitNo" and "chat".</summary>
    public void onClickButtons(string name)
    {
        SoundManager.PlayClick();
        switch (name)
        {
            case "exit":
                ShowExitPopUp();
                break;
            case "exitYes":
                isWinner = false;
                // The message goes out while the match screen is still up; the dashboard loads 0.3
                // s later, with the loading screen shown meanwhile.
                SocketHandler.Inst.SendData(SocketEventManager.Inst.SEND_LT_DATA());
                LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
                Invoke(nameof(LoadDashBoard), 0.3f);
                break;
            case "exitNo":
                ClosePanelWithAnim(exitPopUpBG);
                // The closing animation runs on the inner "BG", so the popup itself is hidden 0.3
                // s later; hiding it at once would cut the animation off.
                Invoke(nameof(HideExitPopUp), 0.3f);
                break;
            case "chat":
                SocketHandler.Inst.SendData(SocketEventManager.Inst.SEND_GACM_DATA());
                break;
        }
    }

    /// <summary>"SMIT": a player's chat message, shown in a bubble at his seat for 2 s.</summary>
    public void OnReceiveSMIT(JsonObject data)
    {
        var chat = ChatScreenController.Inst;
        // Inst may still hold a chat screen that has been destroyed, hence the second test.
        if (chat != null && !chat.IsDestroyed)
        {
            chat.Node.LocalScale = Vector3.Zero;
            ClosePanelWithAnim(chat.Node.Find("BG"));
            CloseButtonsWithAnim(chat.Node.Find("BackToPlay"));
        }

        var (seat, text) = ChatLine.Parse(data);
        var panel = GetPlayerSetIndex(seat);
        // GetPlayerSetIndex gives a blank panel, not null, for an unknown seat, so the missing
        // bubble text is what is tested.
        if (panel.BubbleText == null)
        {
            GameLog.Error("No seat " + seat + " to show a message at");
            return;
        }

        panel.BubbleText.Content = text;
        bubblePlayerIndex = seat;
        OpenButtonsWithAnim(panel.BubbleText.Node.Parent);
        Invoke(nameof(closeBubble), 2f);
    }

    /// <summary>Hides every seat's message bubble.</summary>
    public void closeBubble()
    {
        GameLog.Log("Bubbles closed, last message from seat " + bubblePlayerIndex);
        foreach (var p in LudoBoardController.Inst.player_list)
        {
            PanelAnim.Hide(p.BubbleText?.Node.Parent);
        }
    }

    public void OpenPanelWithAnim(Node? panel) => PanelAnim.Open(panel);

    public void OpenButtonsWithAnim(Node? button) => PanelAnim.Open(button);

    public void ClosePanelWithAnim(Node? panel) => PanelAnim.Close(panel);

    public void CloseButtonsWithAnim(Node? button) => PanelAnim.Close(button);

    private void ShowExitPopUp()
    {
        PanelAnim.Show(exitPopUp);
        OpenPanelWithAnim(exitPopUpBG);
    }

    private void HideExitPopUp() => PanelAnim.Hide(exitPopUp);

    private void LoadDashBoard() => ClientServices.LoadScreen("LudoDashBoard");
}
