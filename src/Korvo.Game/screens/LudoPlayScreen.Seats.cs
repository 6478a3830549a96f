/*
 * Builds the four player panels of a match and links them to the board controller. BuildSeats
 * places the seats and calls BuildSeat for each, then fills the board's player list and P1 to P4
 * in the same order, so index 0 is the own seat in both. BuildSeat draws left and right seats from
 * one layout by mirroring it. Panels start at zero scale and must be scaled up before they can be
 * seen.
 */
using System.Numerics;
using Korvo.Game.Assets.Art;
using Korvo.Game.Core;
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.Ludo.Match;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;

namespace Korvo.Game.Screens;

public sealed partial class LudoPlayScreen
{
    /// <summary>Size of a seat panel in canvas pixels.</summary>
    public static readonly Vector2 PanelSize = new(500, 220);

    /// <summary>
    /// With a panel width of 500, centres at 270 put the left seats between -520 and -20 and the
    /// right ones between 20 and 520, a gap of 40 in the middle.
    /// </summary>
    private const float PanelX = 270;
    private const float PanelY = 654;

    private static List<Players> BuildSeats(Node canvas, LudoBoardController board)
    {
        // P1 bottom-left, then clockwise: P2 top-left, P3 top-right, P4 bottom-right.
        (string Name, Vector2 Pos, bool Left)[] seats =
        [
            ("P1", new(-PanelX, -PanelY), true),
            ("P2", new(-PanelX, PanelY), true),
            ("P3", new(PanelX, PanelY), false),
            ("P4", new(PanelX, -PanelY), false),
        ];
        var panels = new List<Players>();
        foreach (var (name, pos, left) in seats)
        {
            // P1 alone is built as the own seat, so it is the one with the auto button that
            // AutoBtn is read from below.
            panels.Add(BuildSeat(canvas, name, pos, left, own: name == "P1"));
        }

        board.player_list = [.. panels];
        (board.P1, board.P2, board.P3, board.P4) = (panels[0].Node, panels[1].Node, panels[2].Node, panels[3].Node);
        board.AutoBtn = panels[0].autobutton?.GetComponent<Image>();
        return panels;
    }

    private static Players BuildSeat(Node canvas, string name, Vector2 pos, bool left, bool own)
    {
        // Multiplying an x offset by this mirrors the panel. The profile at -side * 150 stands at
        // -150 on a left seat and at 150 on a right one, while the dice box goes to 95 or -95,
        // towards the middle of the table.
        var side = left ? 1f : -1f;
        var n = Child(canvas, name, pos, PanelSize);
        var p = n.AddComponent<Players>();

        var bg = Child(n, "BG", Vector2.Zero, new Vector2(500, 200));
        p.mainBg = Picture(bg, null);
        var chat = Child(bg, "ChatOption", new Vector2(side * 205, 62), new Vector2(64, 64));
        Picture(chat, LudoArtPaths.ChatIcon, hit: true);
        // The node is looked up on the tap, so it may join the canvas after the seats. If it is
        // missing, the tap does nothing.
        chat.AddComponent<Button>().OnClick.AddListener(() => canvas.Find("GameManager")?.SendMessage("onClickButtons", "chat"));

        var profile = Child(n, "Profile", new Vector2(-side * 150, 0), new Vector2(170, 170));
        var ring = Child(profile, "TimerRing", Vector2.Zero, new Vector2(192, 192));
        p.timerFill = Picture(ring, LudoArtPaths.TimerRing);
        p.timerFill.FillMethod = FillMethod.Radial360;
        p.timerFill.FillOrigin = 2;
        p.timerFill.FillClockwise = false;
        // The ring starts both empty and switched off, so no timer shows on a new panel.
        p.timerFill.FillAmount = 0;
        p.timerFill.Enabled = false;
        Picture(Child(profile, "Frame", Vector2.Zero, new Vector2(164, 164)), LudoArtPaths.ProfileFrame);
        p.ProfilePicture = Picture(Child(profile, "Avatar", Vector2.Zero, new Vector2(136, 136)), LudoArtPaths.Avatar);
        p.EmojiShow = Picture(Child(profile, "Emoji", Vector2.Zero, new Vector2(150, 150)), null);
        p.EmojiShow.Node.LocalScale = Vector3.Zero;

        p.token = Picture(Child(n, "Token", new Vector2(side * -30, 52), new Vector2(44, 56)), null);
        var userName = Child(n, "UserName", new Vector2(side * 95, 52), new Vector2(200, 56));
        p.UserName = userName.AddComponent<Text>(t =>
        {
            t.FontSize = 36;
            t.Color = Color.White;
            t.Alignment = left ? TextAlign.MiddleLeft : TextAlign.MiddleRight;
            t.Wrap = false;
            t.ShrinkToFit = true;
            t.RaycastTarget = false;
        });

        var diceBox = Child(n, "DiceBox", new Vector2(side * 95, -28), new Vector2(128, 128));
        p.innerBg = Picture(diceBox, null);
        var glow = Child(diceBox, "Glow", Vector2.Zero, new Vector2(190, 190));
        Picture(glow, LudoArtPaths.DiceGlow);
        glow.SetActive(false);
        var dice = Child(diceBox, "Dice", Vector2.Zero, new Vector2(104, 104));
        Picture(dice, LudoArtPaths.ReloadDice, hit: true);
        p.Dice = dice.AddComponent<Button>();
        var ludoDice = dice.AddComponent<LudoDice>();
        ludoDice.Home = p.mainBg;
        // Turns off the picture but not the node, so the button and the LudoDice component on it
        // stay in place while no die is drawn.
        dice.GetComponent<Image>()!.Enabled = false;

        var arrow = Child(n, "Arrow", new Vector2(side * 205, -28), new Vector2(70, 70));
        Picture(arrow, LudoArtPaths.TurnArrow);
        // Position, half turn and bobbing direction must be mirrored together, or the arrow would
        // move against the way it is laid out.
        arrow.LocalRotation = left ? 0 : 180;
        arrow.AddComponent<Bob>().Direction = new Vector2(side * 10, 0);
        arrow.SetActive(false);
        p.Arrow = arrow;

        if (own)
        {
            var auto = Child(n, "AutoButton", new Vector2(0, -150), new Vector2(190, 72));
            Picture(auto, LudoArtPaths.AutoOff, hit: true);
            // The closure keeps this seat's own LudoDice, so the tap needs no lookup.
            auto.AddComponent<Button>().OnClick.AddListener(() => ludoDice.OnClickAutoBtn());
            p.autobutton = auto;
        }

        var bubble = Child(n, "Bubble", new Vector2(-side * 60, 175), new Vector2(330, 120));
        p.msgBox = Picture(bubble, null);
        var bubbleText = Child(bubble, "BubbleText", new Vector2(0, 8), new Vector2(290, 80));
        p.BubbleText = bubbleText.AddComponent<Text>(t =>
        {
            t.FontSize = 30;
            t.Color = Color.White;
            t.RaycastTarget = false;
        });
        bubble.LocalScale = Vector3.Zero;

        // A pulse of the profile: s is 1 at k = 0, 1.1 at k = 0.5 and 1 again at k = 1, so the
        // picture ends at its normal size.
        n.AddComponent<Animator>().AddState("ProfileTurn", 0.6f, (_, k) =>
        {
            var s = 1f + (0.1f * MathF.Sin(k * MathF.PI));
            profile.LocalScale = new Vector3(s, s, 1);
        });
        var audio = ClientServices.Platform.Audio;
        var turnSound = audio.CreateSource();
        turnSound.Clip = SoundClips.Get(audio, Players.TurnClip);
        n.AddComponent<AudioPlayer>(a => a.Source = turnSound);
        n.LocalScale = Vector3.Zero;
        return p;
    }
}
