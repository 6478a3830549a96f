/*
 * Adds the menus and sounds of a match to a canvas that is already laid out. BuildMenus needs the
 * Header node and the seat panels to be there, because TopBar hangs its buttons on the first and
 * TurnSounds searches for the second. Chat and emoji panels start at zero scale and carry an
 * inactive cell as a pattern for their controllers. Taps look up the controller at that moment,
 * and those meant for GameManager pass an action string.
 */
using System.Numerics;
using Korvo.Game.Assets.Art;
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.Ludo.Match;
using Korvo.Game.Social;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using Korvo.Platform.Services;
using static Korvo.Game.Screens.ScreenKit;

namespace Korvo.Game.Screens;

/// <summary>
/// The match screen's menus: the top bar (leave, chat, emoji), the exit confirmation, the win and lose screens,
/// the chat and emoji panels, the result sound and each seat's turn sound.
/// </summary>
public sealed partial class LudoPlayScreen
{
    /// <summary>
    /// Looked up afresh on each tap, so the buttons can be built before GameManager exists.
    /// </summary>
    private static GameManager Manager => GameManager.Inst;

    partial void BuildMenus(Node root, Node canvas)
    {
        // Without a platform or an audio service the menus are still built, and just the two sound
        // steps below are skipped.
        var audio = ClientServices.Platform?.Audio;
        TopBar(canvas);
        ChatPanel(canvas);
        EmojiPanel(canvas);
        ExitPopUp(canvas);
        WinningScreen(canvas);
        LoseScreen(canvas);
        if (audio != null)
        {
            ResultSound(root, audio);
            TurnSounds(canvas, audio);
        }
    }

    private static void TopBar(Node canvas)
    {
        // The bar is not created here: a canvas without a "Header" node would leave nothing to
        // attach the buttons to.
        var bar = canvas.Find("Header")!;
        Button(bar, "ExitBtn", KorvoArt.IconBack, -440, 0, 130, 130, () => Manager.onClickButtons("exit"));
        Button(bar, "ChatBtn", LudoArtPaths.ChatIcon, 300, 0, 120, 120, () => Manager.onClickButtons("chat"));
        Button(bar, "EmojiBtn", EmojiArt.PathOf(0), 440, 0, 120, 120, () => LudoEmojiController.Inst?.OnCLickEmojiBtn());
    }

    /// <summary>The quick-chat list: "BG" with the phrase rows and the close button "BackToPlay".</summary>
    private static void ChatPanel(Node canvas)
    {
        var screen = FullScreen(canvas, "ChatScreen");
        screen.AddComponent<Image>(i => i.SpritePath = Backdrop);
        screen.LocalScale = Vector3.Zero;
        var body = PanelBody(screen, "BG", "Quick Chat", 900, 1180, -60);
        var (_, content) = ScrollList(body, "List", 0, -50, 800, 960);
        // A row of 128 plus the spacing of 18 takes 146, and the padding adds 20. Six rows need
        // 878 and fit the 960 tall list; a seventh brings it to 1024 and makes it scroll.
        content.AddComponent<VerticalLayoutGroup>(l =>
        {
            l.Spacing = 18;
            l.Padding = new Padding(0, 0, 10, 10);
            l.ChildAlignment = TextAlign.UpperCenter;
            l.FitContent = true;
        });

        // ScreenKit is spelled out because this class has a Picture method of its own, which hides
        // the statically imported one.
        var cell = ScreenKit.Picture(body, "ChatCell", LobbyArt.Row, 0, 0, 780, 128, blocksTaps: true).Node;
        cell.AddComponent<Button>();
        var row = cell.AddComponent<chatPreFab>();
        row.msgtext = Label(cell, "Text", "", 50, 0, 4, 700, 100, Ink);
        // The pattern cell hangs on the panel body, not on the list's content, so the layout group
        // does not arrange it among the real rows.
        cell.SetActive(false);

        var chat = screen.AddComponent<ChatScreenController>();
        chat.CellPrefab = cell;
        chat.Chatparent = content;

        var back = Button(screen, "BackToPlay", KorvoArt.Close, 400, 500, 120, 120, () => ChatScreenController.Inst?.onClickBackBtn());
        // The close button has its own zero scale and sits on the screen, not in the panel body.
        // Scaling up the screen alone does not reveal it; it must be scaled up as well.
        back.Node.LocalScale = Vector3.Zero;
    }

    /// <summary>The emoji picker: a panel of 30 cells above the own seat; the emoji button opens and closes it.</summary>
    private static void EmojiPanel(Node canvas)
    {
        var panel = Add(canvas, "EmojiScreen", 0, -110, 960, 820);
        panel.LocalScale = Vector3.Zero;
        panel.AddComponent<Image>(i => i.SpritePath = KorvoArt.Panel);
        var (scroll, content) = ScrollList(panel, "Grid", 0, 0, 880, 700);
        // Five cells of 160, four gaps of 10 and side padding of 20 each make 880, exactly the
        // width of the list. Thirty cells fill six rows, 1030 tall with padding, so the 700 tall
        // view has to scroll.
        content.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(160, 160);
            g.Spacing = new Vector2(10, 10);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 5;
            g.Padding = new Padding(20, 20, 10, 10);
            g.FitContent = true;
        });

        var cell = ScreenKit.Picture(panel, "EmojiCell", null, 0, 0, 160, 160, blocksTaps: true).Node;
        cell.AddComponent<Button>();
        cell.AddComponent<EmojiPrefab>();
        cell.SetActive(false);

        var controller = panel.AddComponent<LudoEmojiController>();
        controller.EmojiPrefab = cell;
        controller.Scroll = scroll;
        // Calls the same handler as the top bar's emoji button, so closing here relies on that
        // handler toggling the panel.
        Button(panel, "Close", KorvoArt.Close, 440, 380, 100, 100, () => LudoEmojiController.Inst?.OnCLickEmojiBtn());
    }

    /// <summary>A scroll view with its clipping "Viewport" and the "Content" anchored to the viewport's top.</summary>
    private static (ScrollView Scroll, Node Content) ScrollList(Node parent, string name, float x, float y, float w, float h)
    {
        var list = Add(parent, name, x, y, w, h);
        var viewport = FullScreen(list, "Viewport");
        viewport.ClipChildren = true;
        var content = viewport.AddChild("Content");
        // Both anchors lie on the viewport's top edge and span its width, so a SizeDelta of zero
        // in x means exactly as wide as the viewport. With the pivot at the top as well, a taller
        // content grows downwards and its first row stays in place.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, h);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = list.AddComponent<ScrollView>(sv =>
        {
            sv.Viewport = viewport;
            sv.Content = content;
        });
        return (scroll, content);
    }

    private static void ExitPopUp(Node canvas)
    {
        var body = Popup(canvas, "ExitToLobby", "Leave Match", 860, 660);
        Label(body, "Message", "Do you want to leave this match?", 52, 0, 70, 740, 220, Ink);
        CaptionButton(body, "exitNo", KorvoArt.ButtonRed, "No", -190, -190, 340, 150, () => Manager.onClickButtons("exitNo"));
        CaptionButton(body, "exitYes", KorvoArt.ButtonGreen, "Yes", 190, -190, 340, 150, () => Manager.onClickButtons("exitYes"));
    }

    /// <summary>"WinningScreen": its "BG" holds the rank ("rank") and the prize (second child of "Coins").</summary>
    private static void WinningScreen(Node canvas)
    {
        var body = Popup(canvas, "WinningScreen", "You Win!", 900, 1100);
        ScreenKit.Picture(body, "Glow", MatchMenuArt.WinBurst, 0, 250, 620, 620);
        ScreenKit.Picture(body, "Trophy", MatchMenuArt.Trophy, 0, 250, 360, 360);
        ShadowedLabel(body, "rank", "", 76, 0, -20, 760, 110, Color.FromBytes(226, 122, 8));
        var coins = ScreenKit.Picture(body, "Coins", LobbyArt.Plate, 0, -170, 700, 130).Node;
        // The icon must be added before the amount: the prize text is identified by being the
        // second child, so swapping these two or putting a node between them would break that.
        ScreenKit.Picture(coins, "CoinIcon", KorvoArt.Coin, -290, 4, 100, 100);
        Label(coins, "Amount", "", 50, 40, 4, 560, 100, Color.White);
        // Sends the same action as Yes in the leave popup, so going back to the lobby after a
        // result takes that path without asking first.
        CaptionButton(body, "HomeBtn", KorvoArt.ButtonGreen, "Lobby", 0, -380, 480, 160, () => Manager.onClickButtons("exitYes"));
    }

    private static void LoseScreen(Node canvas)
    {
        var body = Popup(canvas, "LoseScreen", "Game Over", 900, 1000);
        ScreenKit.Picture(body, "Face", EmojiArt.PathOf(8), 0, 200, 320, 320);
        // The texts here are fixed, so unlike the win screen's rank and prize they need no filling
        // before the screen is shown.
        Label(body, "Message", "Better luck next time!", 60, 0, -60, 780, 110, Ink);
        Label(body, "Hint", "Roll again and take your revenge.", 42, 0, -150, 780, 80, InkSoft);
        CaptionButton(body, "HomeBtn", KorvoArt.ButtonBlue, "Lobby", 0, -330, 480, 160, () => Manager.onClickButtons("exitYes"));
    }

    private static void ResultSound(Node root, AudioService audio)
    {
        var sound = root.AddChild("WinningSound").AddComponent<WinningSound>();
        // One source is shared by the four clips stored below.
        sound.ThisAudio = audio.CreateSource();
        sound.WinLudo = SoundClips.Get(audio, "WinLudo");
        sound.LoseLudo = SoundClips.Get(audio, "LoseLudo");
        sound.winTambola = SoundClips.Get(audio, "winTambola");
        sound.LoseTambola = SoundClips.Get(audio, "LoseTambola");
    }

    /// <summary>Each seat panel carries the sound its turn start plays.</summary>
    private static void TurnSounds(Node canvas, AudioService audio)
    {
        var clip = SoundClips.Get(audio, "PlayerTurn");
        // Finds the seats by their Players component, so they must already be on the canvas. The
        // clip is shared, while each panel gets a source of its own.
        foreach (var panel in canvas.GetComponentsInChildren<Players>())
        {
            var source = audio.CreateSource();
            source.Clip = clip;
            panel.Node.AddComponent<AudioPlayer>(p => p.Source = source);
        }
    }
}
