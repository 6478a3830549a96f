/*
 * Assembles the match screen around one TambolaMatchController. Build creates the controller first
 * and passes it to the section methods, which fill its fields as they make their nodes; the
 * tickets and celebrations link to controllers of their own instead. Sounds are added only when
 * there is an audio service, and the loading overlay comes last. Taps on the bar, the popups and
 * the sound button travel through Press as command strings to the controller's static Inst.
 */
using System.Numerics;
using Korvo.Game.Assets.Art;
using Korvo.Game.Ludo.Match;
using Korvo.Game.Tambola.Match;
using Korvo.Platform;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using Korvo.Platform.Screens;
using Korvo.Platform.Services;
using static Korvo.Game.Screens.ScreenKit;

namespace Korvo.Game.Screens;

/// <summary>
/// The Tambola match screen (landscape): the left bar with the "User", "Number" and "BackToLobby" tabs, the players
/// page and the board of numbers beside it, the header with the ball row and the counts, the three tickets with
/// their claim panels, the celebrations, the end screens and the leave popup.
/// </summary>
public sealed partial class TambolaPlayScreen : IScreenDesign
{
    public const string ScreenName = "TambolaPlay";

    /// <summary>Centre x of the tickets' column and of the header.</summary>
    private const float RightX = 370;

    public string Name => ScreenName;

    public void Build(Node root, GameHost host)
    {
        // Comes before CanvasSize is read, so that the canvas gets its size with landscape already
        // set.
        host.Orientation = Orientation.Landscape;
        var canvas = root.AddChild("Canvas");
        canvas.Size = host.CanvasSize;
        var bg = canvas.AddChild("Background");
        bg.Stretch();
        bg.AddComponent<Image>(i =>
        {
            i.SpritePath = KorvoArt.BackgroundLandscape;
            i.RaycastTarget = false;
        });

        // At this point the controller's fields are still empty; they can be relied on only after
        // the section methods below have run.
        var mc = canvas.AddChild("TambolaMatch").AddComponent<TambolaMatchController>();
        // AddComponent returned the component and not its node, so the node is looked up by name
        // to put the events component beside the controller.
        canvas.Find("TambolaMatch")!.AddComponent<TambolaMatchEvents>();
        BuildLeftBar(canvas, mc);
        BuildPlayers(canvas, mc);
        BuildBoard(canvas, mc);
        BuildHeader(canvas, mc);
        BuildTickets(canvas);
        BuildCelebrations(canvas);
        BuildEndScreens(canvas, mc);
        BuildExitPopUp(canvas);
        SharedObjects.AddSound(canvas, music: false);
        // Without a platform or an audio service the screen is still built, just without number
        // voices and result sounds.
        var audio = ClientServices.Platform?.Audio;
        if (audio != null)
        {
            AddVoices(canvas, audio);
            AddResultSound(root, audio);
        }

        SharedObjects.AddLoading(canvas);
    }

    /// <summary>
    /// With no live controller the tap does nothing. The strings must match what OnClickButtons
    /// expects; in the left bar they differ from the node names, as with "User" and "userProfile".
    /// </summary>
    private static void Press(string name) => TambolaMatchController.Inst?.OnClickButtons(name);

    /// <summary>
    /// The starting sprites show the players tab as selected, which agrees with BuildBoard leaving
    /// the board at zero scale. The three button images go to the controller, the captions do not.
    /// </summary>
    private static void BuildLeftBar(Node canvas, TambolaMatchController mc)
    {
        var bar = Picture(canvas, "LeftSlider", TambolaPlayArt.LeftBar, -892, 0, 136, 1080).Node;
        mc.userProfile = Button(bar, "User", "Tambola/user_selected", 0, 330, 104, 104, () => Press("userProfile")).Node.GetComponent<Image>();
        Label(bar, "UserText", "Players", 24, 0, 262, 130, 36, Color.White);
        mc.numberGenerate = Button(bar, "Number", "Tambola/numbers_unselected", 0, 170, 104, 104, () => Press("numberShow")).Node.GetComponent<Image>();
        Label(bar, "NumberText", "Board", 24, 0, 102, 130, 36, Color.White);
        mc.backBtn = Button(bar, "BackToLobby", "Tambola/back_unselected", 0, -430, 104, 104, () => Press("back")).Node.GetComponent<Image>();
        Label(bar, "BackText", "Leave", 24, 0, -498, 130, 36, Color.White);
    }

    private static void BuildHeader(Node canvas, TambolaMatchController mc)
    {
        var header = Add(canvas, "Header", RightX, 468, 1140, 130);
        var showing = Picture(header, "Showing number", TambolaPlayArt.BallRail, -330, 0, 440, 112).Node;
        var generate = Add(showing, "GenerateNumber", 10, 0, 400, 100);
        // Whatever is placed in this node appears 1.55 times as large: a ball of 58 becomes about
        // 90, inside a rail 112 high.
        generate.LocalScale = new Vector3(1.55f, 1.55f, 1);
        mc.ballParent = generate;
        // Makes "Ball1" to "Ball4", each with its own face, so BallFaces needs at least four
        // entries. They are children of the header, not of the rail, and stay inactive as
        // templates.
        Node[] balls = [.. Enumerable.Range(0, 4).Select(i => BallTemplate(header, "Ball" + (i + 1), TambolaPlayArt.BallFaces[i]))];
        (mc.Ball1, mc.Ball2, mc.Ball3, mc.Ball4) = (balls[0], balls[1], balls[2], balls[3]);

        var tickets = Picture(header, "TicktesNumber", TambolaPlayArt.HeaderPlate, 60, 0, 260, 88).Node;
        Picture(tickets, "Icon", TambolaPlayArt.IconTicket, -92, 2, 70, 70);
        mc.ticketText = Label(tickets, "text", "0 Tickets", 36, 30, 2, 180, 60, Color.White);
        var claims = Picture(header, "ClaimButton", TambolaPlayArt.HeaderPlate, 340, 0, 260, 88).Node;
        Picture(claims, "Icon", TambolaPlayArt.IconClaim, -92, 2, 70, 70);
        mc.claimText = Label(claims, "text", "6 Claims", 36, 30, 2, 180, 60, Color.White);
        var sound = Button(header, "SOUND", "Tambola/sound_on", 520, 0, 96, 96, () => Press("SOUND"));
        mc.sound = sound.Node.GetComponent<Image>();
    }

    /// <summary>A ball: its own image is the countdown ring; the first child the ball, whose child holds the number.</summary>
    private static Node BallTemplate(Node parent, string name, string face)
    {
        var ball = Picture(parent, name, TambolaPlayArt.BallRing, 0, 0, 58, 58).Node;
        var ring = ball.GetComponent<Image>()!;
        // A radial fill lets the ring be drawn as a partial circle, which the countdown needs.
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 0;
        ring.Color = Gold;
        // 50 on a ring of 58 leaves a rim of 4 visible all round. It must stay the first child of
        // the ball, and the number a child of it.
        var inner = Picture(ball, "Face", face, 0, 0, 50, 50).Node;
        Label(inner, "Number", "", 24, 0, 1, 40, 30, Ink);
        ball.AddComponent<Ball>();
        ball.SetActive(false);
        return ball;
    }

    private static void AddVoices(Node canvas, AudioService audio)
    {
        var node = canvas.AddChild("NumberSound");
        // One source serves both components below, so the general player and the number voices
        // play through the same channel.
        var source = audio.CreateSource();
        node.AddComponent<Ludo.Lobby.AudioPlayer>(p => p.Source = source);
        node.AddComponent<NumberSoundGenerate>(v =>
        {
            v.ThisAudio = source;
            // The clip for number n is at index n - 1: number 1 at 0, number 90 at 89. The
            // invariant culture keeps the clip names independent of the user's region.
            v.numberAudio = [.. Enumerable.Range(1, 90).Select(i => SoundClips.Get(audio, "numbers/number_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)))];
        });
    }

    /// <summary>
    /// Hangs on root, not on the canvas, and has a source of its own, separate from the number
    /// voices. WinningSound has fields for two games, and all four clips are filled.
    /// </summary>
    private static void AddResultSound(Node root, AudioService audio)
    {
        var sound = root.AddChild("WinningSound").AddComponent<WinningSound>();
        sound.ThisAudio = audio.CreateSource();
        sound.WinLudo = SoundClips.Get(audio, "WinLudo");
        sound.LoseLudo = SoundClips.Get(audio, "LoseLudo");
        sound.winTambola = SoundClips.Get(audio, "winTambola");
        sound.LoseTambola = SoundClips.Get(audio, "LoseTambola");
    }
}
