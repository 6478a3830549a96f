/*
 * Builds the match screen's overlays: the claim banners, the win and lose popups and the leave
 * popup. The methods store the nodes and texts that change during a match in
 * TambolaAnimationsController or TambolaMatchController, whose fields stay unset until then. The
 * Lobby buttons and the leave popup's Yes all send "exitYes" through Press, so they share one way
 * out of the match.
 */
using System.Numerics;
using Korvo.Game.Assets.Art;
using Korvo.Game.Tambola.Match;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using Korvo.Tambola;
using static Korvo.Game.Screens.ScreenKit;

namespace Korvo.Game.Screens;

/// <summary>Another player's claim banners, the win and lose screens and the leave popup.</summary>
public sealed partial class TambolaPlayScreen
{
    /// <summary>
    /// Showing a banner takes two steps, because the container and each banner have their own zero
    /// scale. The rays are hidden differently, by being inactive, and need SetActive.
    /// </summary>
    private static void BuildCelebrations(Node canvas)
    {
        var node = FullScreen(canvas, "TambolaAnimations");
        node.LocalScale = Vector3.Zero;
        var controller = node.AddComponent<TambolaAnimationsController>();
        var rays = Picture(node, "Rays", TambolaPlayArt.Rays, RightX, 0, 900, 900).Node;
        rays.AddComponent<Spin>();
        rays.SetActive(false);
        controller.animator = rays;
        foreach (var pattern in TambolaPatterns.All)
        {
            var banner = Picture(node, pattern.ToString(), TambolaPlayArt.Banner(pattern), RightX, 0, 1000, 360).Node;
            banner.LocalScale = Vector3.Zero;
            switch (pattern)
            {
                case TambolaPattern.EarlyFive: controller.EarlyFive = banner; break;
                case TambolaPattern.TopLine: controller.TopLine = banner; break;
                case TambolaPattern.MiddleLine: controller.MiddleLine = banner; break;
                case TambolaPattern.BottomLine: controller.BottomLine = banner; break;
                case TambolaPattern.FourCorners: controller.FourCorners = banner; break;
                // A pattern without a case of its own lands here, so a new one added to
                // TambolaPatterns.All would overwrite the FullHouse banner.
                default: controller.FullHouse = banner; break;
            }
        }
    }

    /// <summary>
    /// Only the win popup has texts to fill later, the amount and the claim; they start empty and
    /// are kept in mc. The lose popup's wording is fixed.
    /// </summary>
    private static void BuildEndScreens(Node canvas, TambolaMatchController mc)
    {
        var win = Popup(canvas, "WinnerScreen", "You Won!", 880, 820, -20);
        Picture(win, "Glow", MatchMenuArt.WinBurst, 0, 150, 520, 520);
        Picture(win, "Trophy", MatchMenuArt.Trophy, 0, 150, 300, 300);
        var coins = Picture(win, "Coins", LobbyArt.Plate, 0, -90, 640, 120).Node;
        Picture(coins, "CoinIcon", KorvoArt.Coin, -250, 4, 92, 92);
        mc.winChips = Label(coins, "Amount", "", 52, 30, 4, 480, 96, Color.White);
        mc.winClaim = Label(win, "Claim", "", 40, 0, -190, 780, 70, Color.FromBytes(226, 122, 8));
        CaptionButton(win, "HomeBtn", KorvoArt.ButtonGreen, "Lobby", 0, -320, 440, 150, () => Press("exitYes"));
        // The body's parent is the whole popup, so showing or hiding this node takes the panel
        // with it.
        mc.WinnerScreen = win.Parent;

        var lose = Popup(canvas, "LoseScreen", "Match Over", 880, 760, -20);
        Picture(lose, "Face", EmojiArt.PathOf(8), 0, 140, 280, 280);
        Label(lose, "Message", "Better luck next time!", 56, 0, -60, 780, 100, Ink);
        Label(lose, "Hint", "Buy a ticket and play the next draw.", 38, 0, -140, 780, 70, InkSoft);
        CaptionButton(lose, "HomeBtn", KorvoArt.ButtonBlue, "Lobby", 0, -280, 440, 150, () => Press("exitYes"));
        mc.LoseScreen = lose.Parent;
    }

    /// <summary>
    /// The popup is not stored in a controller as the end screens are; its node name is what this
    /// code leaves for finding it.
    /// </summary>
    private static void BuildExitPopUp(Node canvas)
    {
        var body = Popup(canvas, "ExitToLobby", "Leave Match", 860, 600);
        Label(body, "Message", "Do you want to leave this match?", 46, 0, 50, 740, 200, Ink);
        CaptionButton(body, "exitNo", KorvoArt.ButtonRed, "No", -190, -170, 340, 150, () => Press("exitNo"));
        CaptionButton(body, "exitYes", KorvoArt.ButtonGreen, "Yes", 190, -170, 340, 150, () => Press("exitYes"));
    }
}
