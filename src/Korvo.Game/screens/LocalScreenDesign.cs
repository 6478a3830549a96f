/*
 * Fills the empty panels of the local-play screen and hands their name fields to
 * LocalScreenController. Build finds the panels by name, lets one helper fill each, and each name
 * helper returns its inputs in a fixed order that Build copies field by field into the controller.
 * The panels for two, three and four players lie in the same place, with only the two-player one
 * visible at first. Taps send string keys to the controller, looked up through Inst at tap time.
 * Colours are handled as indexes 0 to 3, which serve both the token art and the colour names.
 */
using System.Globalization;
using System.Numerics;
using Korvo.Game.Assets.Art;
using Korvo.Game.Ludo.Lobby;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using static Korvo.Game.Screens.ScreenKit;

namespace Korvo.Game.Screens;

/// <summary>
/// The contents of the dashboard's "LocalScreen": the mode panel "SelectGame", the Single panel with the player
/// counts and the name panels of two, three and four players, and the Teamup panel; and its controller.
/// </summary>
public static class LocalScreenDesign
{
    /// <summary>
    /// Longest name a field accepts, in characters. The default names, such as "Player 4" with 8,
    /// fit inside it.
    /// </summary>
    public const int NameLimit = 12;

    /// <summary>
    /// Must keep the same order as LudoArtPaths.Tokens, because one index picks both the picture
    /// and the caption. Index 2, for example, has to be green in both.
    /// </summary>
    private static readonly string[] Colours = ["blue", "red", "green", "yellow"];

    private static LocalScreenController Controller => LocalScreenController.Inst!;

    /// <summary>Fills the panels of <paramref name="localScreen"/> (built empty by the dashboard) and adds the controller.</summary>
    public static LocalScreenController Build(Node localScreen)
    {
        // The three panels must already exist under these names; a missing one fails here rather
        // than leaving a gap in the screen.
        ModePanel(localScreen.Find("SelectGame")!);
        var single = localScreen.Find("SelectPlayerForSingleType")!;
        CountButtons(single);
        // Common parent of the three name panels, which overlap and are told apart only by their
        // scale.
        var names = Add(single, "PlayerNameSelection", 0, -40, 880, 700);
        var two = TwoPlayers(names);
        var three = ThreePlayers(names);
        var four = FourPlayers(names);
        PlayButton(single);
        var team = TeamUp(localScreen.Find("SelectPlayerForTeamUp")!);

        // The component is added first and its fields are set afterwards, so they are not yet
        // available at the moment it is attached. The assignments depend on the order of the
        // returned arrays: reordering a helper's result would silently swap players.
        var controller = localScreen.AddComponent<LocalScreenController>();
        controller.Twoplayer1Name = two[0];
        controller.Twoplayer2Name = two[1];
        controller.Twoplayer3Name = two[2];
        controller.Twoplayer4Name = two[3];
        (controller.Threeplayer1Name, controller.Threeplayer2Name, controller.Threeplayer3Name) = (three[0], three[1], three[2]);
        (controller.Fourplayer1Name, controller.Fourplayer2Name, controller.Fourplayer3Name, controller.Fourplayer4Name) =
            (four[0], four[1], four[2], four[3]);
        (controller.FirstPlayerName, controller.SecondPlayerName, controller.ThirdPlayerName, controller.FourPlayerName) =
            (team[0], team[1], team[2], team[3]);
        return controller;
    }

    /// <summary>Default name of player <paramref name="n"/>.</summary>
    public static string DefaultName(int n) => "Player " + n.ToString(CultureInfo.InvariantCulture);

    private static void ModePanel(Node panel)
    {
        ShadowedLabel(panel, "Hint", "How do you want to play?", 46, 0, 430, 860, 80, InkSoft);
        var icons = Add(panel, "CenterIcon", 0, 0, 880, 600);
        // Single starts as the chosen mode. The node "Teamup" and its key "teamUp" differ in case.
        ModeCard(icons, "Single", LocalArt.ModeSingle, "Single", "Every player for themselves", -218, "single", on: true);
        ModeCard(icons, "Teamup", LocalArt.ModeTeamup, "Team Up", "Partners sit opposite", 218, "teamUp", on: false);
        CaptionButton(panel, "nextOnModeSelection", KorvoArt.ButtonGreen, "Next", 0, -470, 520, 170,
            () => Controller.onSelectButton("nextOnModeSelection"));
    }

    private static void ModeCard(Node parent, string name, string art, string caption, string hint, float x, string button, bool on)
    {
        var card = Button(parent, name, art, x, 0, LocalArt.CardWidth, LocalArt.CardHeight, () => Controller.onSelectButton(button)).Node;
        // Text and marker are placed relative to this lift, so they move together with the card
        // art when the constant changes: the caption sits 142 below it, the hint 196 below and the
        // marker 186 above.
        const float lift = LocalArt.CardLift;
        Label(card, "Text", caption, 56, 0, lift - 142, 360, 70, Ink);
        Label(card, "Hint", hint, 28, 0, lift - 196, 360, 50, InkSoft);
        Picture(card, "SelectionButton", on ? LocalArt.ModeOn : LocalArt.ModeOff, 148, lift + 186, 86, 86);
    }

    /// <summary>
    /// Two starts highlighted, which matches the name panel left visible. Changing the default
    /// count means changing these sprites and the panels' starting scales together.
    /// </summary>
    private static void CountButtons(Node panel)
    {
        var selection = Add(panel, "PlayerSelection", 0, 400, 880, 200);
        (string Name, string Sprite, string Press, float X)[] counts =
        [
            ("Two", LocalArt.TwoOn, "selectTwo", -290),
            ("Three", LocalArt.ThreeOff, "selectThree", 0),
            ("Four", LocalArt.FourOff, "selectFour", 290),
        ];
        foreach (var (name, sprite, press, x) in counts)
        {
            // The loop variables are new on each pass, so each button keeps its own press key.
            Button(selection, name, sprite, x, 0, LocalArt.CountWidth, LocalArt.CountHeight, () => Controller.onSelectButton(press));
        }
    }

    /// <summary>The two colour options side by side; returns the inputs Twoplayer1Name … Twoplayer4Name.</summary>
    private static InputField[] TwoPlayers(Node names)
    {
        var screen = Add(names, "Twoplayer", 0, 0, 880, 700);
        // The tuples hold row name, colour index and player number. Both options describe the same
        // two players: option one gives them blue (0) and green (2), option two red (1) and yellow
        // (3). So row "Player3" still gets the default name "Player 1".
        var first = Option(screen, "FirstSelection", "firstSelection", -222, "Blue & Green", ("Player1", 0, 1), ("Player2", 2, 2), active: true);
        var second = Option(screen, "SecondSelection", "secondSelection", 222, "Red & Yellow", ("Player3", 1, 1), ("Player4", 3, 2), active: false);
        // Order: first option's top and bottom, then second option's top and bottom. Even indexes
        // are thus player one and odd indexes player two.
        var inputs = new[] { first[0], first[1], second[0], second[1] };
        // Fields 0 and 2 both report as the first player and fields 1 and 3 as the second, one per
        // option. The edited field is passed along, so the handler knows which of the two was
        // typed in.
        inputs[0].OnValueChanged.AddListener(_ => Controller.setUserNameFirst(inputs[0]));
        inputs[2].OnValueChanged.AddListener(_ => Controller.setUserNameFirst(inputs[2]));
        inputs[1].OnValueChanged.AddListener(_ => Controller.setUserNameSecond(inputs[1]));
        inputs[3].OnValueChanged.AddListener(_ => Controller.setUserNameSecond(inputs[3]));
        return inputs;
    }

    /// <summary>
    /// Builds one colour option as a cover, a frame and two rows, and returns the top and bottom
    /// name inputs. The active flag decides the whole starting look and whether the fields accept
    /// typing.
    /// </summary>
    private static InputField[] Option(Node parent, string name, string press, float x, string caption,
        (string Row, int Colour, int Player) top, (string Row, int Colour, int Player) bottom, bool active)
    {
        var option = Add(parent, name, x, 0, 424, 660);
        // The cover image is enabled only on the inactive option. It takes taps there and is the
        // button's target, so tapping that option selects it.
        var cover = option.AddComponent<Image>(i =>
        {
            i.SpritePath = LocalArt.OptionCover;
            i.RaycastTarget = true;
            i.Enabled = !active;
        });
        option.AddComponent<Button>(b => b.TargetGraphic = cover).OnClick.AddListener(() => Controller.onSelectTwoPlayerButtonScreen(press));
        Picture(option, "SelectImage", active ? LocalArt.OptionOn : LocalArt.OptionOff, 0, 0, 424, 660);
        Label(option, "Caption", caption, 40, 0, 260, 380, 70, Ink);
        // Full opacity for the active option, InactiveAlpha for the other. The same tint goes on
        // pawns and name texts, so both fade alike.
        var tint = Color.FromBytes(255, 255, 255, active ? (byte)255 : LocalScreenController.InactiveAlpha);
        var inputs = new InputField[2];
        var rows = new[] { top, bottom };
        for (var i = 0; i < 2; i++)
        {
            var (rowName, colour, player) = rows[i];
            // The top row lies at 90 and the bottom one at 90 - 250 = -160.
            var row = Add(option, rowName, 0, 90 - (i * 250), 400, 220);
            var pawn = Picture(row, "image", LudoArtPaths.Tokens[colour], 0, 50, 96, 122);
            pawn.Color = tint;
            // The field is named by its position in the option, not by the row: the bottom row
            // "Player4" also holds a "Player2Name".
            inputs[i] = NameInput(row, i == 0 ? "Player1Name" : "Player2Name", DefaultName(player), 0, -62, 360, 100);
            inputs[i].TextComponent!.Color = tint;
            inputs[i].Interactable = active;
        }

        return inputs;
    }

    /// <summary>Three rows of a name and four colour marks; returns Threeplayer1Name … Threeplayer3Name.</summary>
    private static InputField[] ThreePlayers(Node names)
    {
        var screen = Add(names, "ThreePlayer", 0, 0, 880, 700);
        // Hidden by scale at the start, because the two-player panel occupies the same place.
        screen.LocalScale = Vector3.Zero;
        ShadowedLabel(screen, "Hint", "Pick the first player's colour", 36, 0, 300, 860, 60, InkSoft);
        // The mark that starts active in each row, top to bottom. Token2BG is left out, so three
        // players begin with three different marks.
        string[] initial = ["Token1BG", "Token3BG", "Token4BG"];
        var inputs = new InputField[3];
        for (var r = 1; r <= 3; r++)
        {
            var rowIndex = r;
            var row = Picture(screen, "Player" + r.ToString(CultureInfo.InvariantCulture), "Lobby/row", 0, 170 - ((r - 1) * 200), 880, 180,
                blocksTaps: true).Node;
            inputs[r - 1] = NameInput(row, "Name", DefaultName(r), -210, 0, 380, 110);
            for (var m = 1; m <= 4; m++)
            {
                // Four columns 104 apart: 40, 144, 248 and 352. Mark and token share this x, so
                // the mark frames its token.
                var mx = 40 + ((m - 1) * 104);
                var markName = LocalScreenController.TokenMarks[m - 1];
                var mark = Picture(row, markName, LocalArt.ColourMark, mx, 0, 118, 118).Node;
                // All four marks are created in each row but just the initial one is active, so a
                // choice can be shown by switching marks on and off.
                mark.SetActive(markName == initial[r - 1]);
                // Mark number, then player number: m = 3 in row 2 gives "T3Player2". It serves as
                // node name and as key for onSelectToken, and being declared inside the loop it is
                // separate for each callback.
                var press = "T" + m.ToString(CultureInfo.InvariantCulture) + "Player" + rowIndex.ToString(CultureInfo.InvariantCulture);
                var button = Button(row, press, LudoArtPaths.Tokens[m - 1], mx, 6, 76, 96, () => Controller.onSelectToken(press));
                _ = button;
            }
        }

        return inputs;
    }

    /// <summary>Four rows of a colour and a name, in seat order; returns Fourplayer1Name … Fourplayer4Name.</summary>
    private static InputField[] FourPlayers(Node names)
    {
        var screen = Add(names, "FourPlayer", 0, 0, 880, 700);
        // Hidden at the start, like the three-player panel.
        screen.LocalScale = Vector3.Zero;
        var inputs = new InputField[4];
        for (var p = 1; p <= 4; p++)
        {
            var row = Picture(screen, "Player" + p.ToString(CultureInfo.InvariantCulture), "Lobby/row", 0, 255 - ((p - 1) * 170), 880, 150).Node;
            // Seat p uses index p - 1 for token and colour name alike, so colours are fixed here:
            // player 1 is blue and player 4 yellow. There is nothing to pick in this panel.
            Picture(row, "image", LudoArtPaths.Tokens[p - 1], -350, 6, 70, 90);
            Label(row, "Colour", Capital(Colours[p - 1]), 34, -220, 4, 160, 60, InkSoft, TextAlign.MiddleLeft);
            inputs[p - 1] = NameInput(row, "Name", DefaultName(p), 150, 0, 520, 106);
        }

        return inputs;
    }

    /// <summary>The two teams, each a pair of partners; returns FirstPlayerName … FourPlayerName.</summary>
    private static InputField[] TeamUp(Node panel)
    {
        ShadowedLabel(panel, "Hint", "Partners sit opposite each other", 40, 0, 455, 860, 70, InkSoft);
        // Filled by team, not by colour: slots 0 and 1 are blue and green, slots 2 and 3 red and
        // yellow. This differs from FourPlayers, where slot 1 is red.
        var inputs = new InputField[4];
        (string Box, string Caption, float Y, int ColourA, int ColourB, int First)[] teams =
        [
            ("Team1", "Team 1", 225, 0, 2, 1),
            ("Team2", "Team 2", -235, 1, 3, 3),
        ];
        // A and b are the partners' colour indexes and first is the number of the team's first
        // player. Indexes two apart make a pair, as partners sit opposite each other.
        foreach (var (boxName, caption, y, a, b, first) in teams)
        {
            var box = Picture(panel, boxName, "Lobby/row", 0, y, 860, 380).Node;
            Label(box, "Caption", caption, 40, 0, 145, 400, 60, Ink);
            var colours = new[] { a, b };
            for (var i = 0; i < 2; i++)
            {
                var ry = 40 - (i * 140);
                Picture(box, "image" + (i + 1).ToString(CultureInfo.InvariantCulture), LudoArtPaths.Tokens[colours[i]], -340, ry + 6, 70, 90);
                Label(box, "Colour" + (i + 1).ToString(CultureInfo.InvariantCulture), Capital(Colours[colours[i]]), 34, -210, ry, 160, 60,
                    InkSoft, TextAlign.MiddleLeft);
                // Turns a player number into an array slot. For Team 2, first = 3, so i = 1 gives
                // slot 3 - 1 + 1 = 3 and the name "Player 4", shown with yellow.
                inputs[first - 1 + i] = NameInput(box, "Name" + (i + 1).ToString(CultureInfo.InvariantCulture), DefaultName(first + i),
                    150, ry, 500, 106);
            }
        }

        // Placed at -5, halfway between the team boxes at 225 and -235. Move it if either box
        // moves.
        Picture(panel, "Versus", LocalArt.Versus, 0, -5, 130, 130);
        PlayButton(panel);
        return inputs;
    }

    /// <summary>
    /// Used by both the Single and the Teamup panel with the same "Play" key, so the key alone does
    /// not tell the controller which panel was tapped.
    /// </summary>
    private static void PlayButton(Node panel) =>
        CaptionButton(panel, "Play", KorvoArt.ButtonGreen, "Play", 0, -520, 520, 170, () => Controller.onSelectButton("Play"));

    /// <summary>A name field: dark pill, its placeholder (first child) and its value text (second child), white.</summary>
    private static InputField NameInput(Node parent, string name, string value, float x, float y, float w, float h)
    {
        // The field node is made first, then the labels, then the InputField that refers to them.
        // Creating the labels in another order would change the child order.
        var node = Add(parent, name, x, y, w, h);
        node.AddComponent<Image>(i =>
        {
            i.SpritePath = LocalArt.NameField;
            i.RaycastTarget = true;
        });
        // Both labels are 50 narrower and 20 lower than the field, which keeps the text off the
        // edges of the pill at whatever size the caller asks for.
        var placeholder = Label(node, "Placeholder", "Enter name", 36, 0, 0, w - 50, h - 20, Color.White.WithAlpha(0.45f));
        var text = Label(node, "Text", "", 40, 0, 0, w - 50, h - 20, Color.White);
        return node.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.Placeholder = placeholder;
            f.CharacterLimit = NameLimit;
            f.ContentType = ContentType.Standard;
            f.CaretColor = Color.White;
            // Puts the default name in without raising OnValueChanged, so building the screen does
            // not count as the player typing a name.
            f.SetTextWithoutNotify(value);
        });
    }

    /// <summary>
    /// Needs at least one character, since word[0] throws on an empty string; the callers pass
    /// entries of Colours. "blue" becomes "Blue" whatever the device's culture.
    /// </summary>
    private static string Capital(string word) => char.ToUpperInvariant(word[0]) + word[1..];
}
