using System.Numerics;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>
/// The local multiplayer panel of the Ludo dashboard ("LocalScreen"): Single or Teamup, the number of players, their
/// names and the first player's colour; "Play" writes the choices into the global state and opens the match screen.
/// </summary>
public sealed class LocalScreenController : Behaviour
{
    public const string Sprites = "Dashboard/";

    /// <summary>Opacity (of 255) of the rows of the two-player colour option that is not chosen.</summary>
    public const byte InactiveAlpha = 135;

    /// <summary>The three-player rows' marks in colour order: blue, red, green, yellow.</summary>
    public static readonly string[] TokenMarks = ["Token1BG", "Token2BG", "Token3BG", "Token4BG"];

    public static LocalScreenController? Inst { get => ClientContext.Current.Get<LocalScreenController>(); set => ClientContext.Current.Set(value); }

    public Image? singleMode;
    public Image? teamupMode;
    public Node? singleTypeSelection;
    public Image? selectTwoPlayer;
    public Image? selectThreePlayer;
    public Image? selectFourPlayer;
    public Node? twoPlayerScreen;
    public Node? threePlayerScreen;
    public Node? fourPlayerScreen;
    public Image? twoplayerFirst;
    public Image? twoPlayerSecond;
    public Node? player1;
    public Node? player2;
    public Node? player3;
    public ModeSelection mode = ModeSelection.SINGLE;
    public string p1Token = "Token1BG";
    public string p2Token = "Token3BG";
    public string p3Token = "Token4BG";

    // Name inputs, wired in the screen design.
    public InputField? Twoplayer1Name;
    public InputField? Twoplayer2Name;
    public InputField? Twoplayer3Name;
    public InputField? Twoplayer4Name;
    public InputField? Threeplayer1Name;
    public InputField? Threeplayer2Name;
    public InputField? Threeplayer3Name;
    public InputField? Fourplayer1Name;
    public InputField? Fourplayer2Name;
    public InputField? Fourplayer3Name;
    public InputField? Fourplayer4Name;
    public InputField? FirstPlayerName;
    public InputField? SecondPlayerName;
    public InputField? ThirdPlayerName;
    public InputField? FourPlayerName;

    /// <summary>The player count last chosen on the Single panel (the count its buttons show).</summary>
    private int _singleCount = 2;

    public enum ModeSelection
    {
        SINGLE = 0,
        TEAMUP = 1,
    }

    private static GS Gs => GS.Inst;

    private Node? TwoFirst => twoPlayerScreen?.Find("FirstSelection");

    private Node? TwoSecond => twoPlayerScreen?.Find("SecondSelection");

    protected override void Awake()
    {
        Inst = this;
        singleMode = Node.Find("SelectGame/CenterIcon/Single/SelectionButton")?.GetComponent<Image>();
        teamupMode = Node.Find("SelectGame/CenterIcon/Teamup/SelectionButton")?.GetComponent<Image>();
        singleTypeSelection = Node.Find("SelectPlayerForSingleType");
        selectTwoPlayer = singleTypeSelection?.Find("PlayerSelection/Two")?.GetComponent<Image>();
        selectThreePlayer = singleTypeSelection?.Find("PlayerSelection/Three")?.GetComponent<Image>();
        selectFourPlayer = singleTypeSelection?.Find("PlayerSelection/Four")?.GetComponent<Image>();
        twoPlayerScreen = singleTypeSelection?.Find("PlayerNameSelection/Twoplayer");
        threePlayerScreen = singleTypeSelection?.Find("PlayerNameSelection/ThreePlayer");
        fourPlayerScreen = singleTypeSelection?.Find("PlayerNameSelection/FourPlayer");
        twoplayerFirst = twoPlayerScreen?.Find("FirstSelection/SelectImage")?.GetComponent<Image>();
        twoPlayerSecond = twoPlayerScreen?.Find("SecondSelection/SelectImage")?.GetComponent<Image>();
        player1 = threePlayerScreen?.Find("Player1");
        player2 = threePlayerScreen?.Find("Player2");
        player3 = threePlayerScreen?.Find("Player3");

        Gs.userinfo.tokenColor = "blue";
        Gs.offlinedata.maxseat = 2;

        // The panel always starts in Single mode; the global mode follows it so the match is played in the mode shown.
        Gs.offlineMode = GS.OfflineMode.Single;
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>The mode, player-count and play buttons.</summary>
    public void onSelectButton(string name)
    {
        SoundManager.PlayClick();
        switch (name)
        {
            case "single":
                SetModeMarks(single: true);
                mode = ModeSelection.SINGLE;
                Gs.offlineMode = GS.OfflineMode.Single;
                break;
            case "teamUp":
                SetModeMarks(single: false);
                mode = ModeSelection.TEAMUP;
                Gs.offlinedata.maxseat = 4;
                Gs.userinfo.tokenColor = "blue";
                Gs.offlineMode = GS.OfflineMode.Teamup;
                break;
            case "nextOnModeSelection":
                OpenPlayersPanel();
                break;
            case "selectTwo":
                SelectCount(2);
                break;
            case "selectThree":
                SelectCount(3);
                break;
            case "selectFour":
                SelectCount(4);
                break;
            case "Play":
                Play();
                break;
        }
    }

    /// <summary>The two colour options of the two-player panel.</summary>
    public void onSelectTwoPlayerButtonScreen(string name)
    {
        SoundManager.PlayClick();
        var first = name switch
        {
            "firstSelection" => true,
            "secondSelection" => false,
            _ => (bool?)null,
        };
        if (first == null)
        {
            return;
        }

        SetSprite(twoplayerFirst, "unselectedSingle");
        SetSprite(twoPlayerSecond, "unselectedSingle");
        SetSprite(first.Value ? twoplayerFirst : twoPlayerSecond, "selectedSingle");
        SetOptionActive(first.Value ? TwoFirst : TwoSecond, true, first.Value);
        SetOptionActive(first.Value ? TwoSecond : TwoFirst, false, !first.Value);
        Gs.userinfo.tokenColor = first.Value ? "blue" : "red";
    }

    /// <summary>A first-row name of the two-player panel changed: both options show it.</summary>
    public void setUserNameFirst(InputField input)
    {
        Twoplayer1Name?.SetTextWithoutNotify(input.Text);
        Twoplayer3Name?.SetTextWithoutNotify(input.Text);
    }

    /// <summary>A second-row name of the two-player panel changed: both options show it.</summary>
    public void setUserNameSecond(InputField input)
    {
        Twoplayer2Name?.SetTextWithoutNotify(input.Text);
        Twoplayer4Name?.SetTextWithoutNotify(input.Text);
    }

    /// <summary>A colour mark of the three-player panel, "T" + mark (1 … 4) + "Player" + row (1 … 3).</summary>
    public void onSelectToken(string name)
    {
        SoundManager.PlayClick();
        if (!TryParseToken(name, out var mark, out var row))
        {
            GameLog.Error("No colour mark " + name);
            return;
        }

        var chosen = TokenMarks[mark - 1];
        var previous = RowMark(row);
        ShowMark(row, chosen);
        int[] others = row switch
        {
            1 => [2, 3],
            2 => [3, 1],
            _ => [2, 1],
        };
        foreach (var s in others)
        {
            if (RowMark(s) == chosen)
            {
                ShowMark(s, previous);
                SetRowMark(s, previous);
                break;
            }
        }

        SetRowMark(row, chosen);
    }

    /// <summary>Writes the names of the chosen mode and count into the offline data.</summary>
    public void setPlayerNames()
    {
        var data = Gs.offlinedata;
        if (Gs.offlineMode == GS.OfflineMode.Teamup)
        {
            data.FirstplayerName = NameOf(FirstPlayerName);
            data.TwoplayerName = NameOf(ThirdPlayerName);
            data.ThreeplayerName = NameOf(SecondPlayerName);
            data.FourplayerName = NameOf(FourPlayerName);
            return;
        }

        switch (data.maxseat)
        {
            case 2:
                data.FirstplayerName = NameOf(Twoplayer1Name);
                data.TwoplayerName = NameOf(Twoplayer2Name);
                break;
            case 3:
                data.FirstplayerName = NameOf(Threeplayer1Name);
                data.TwoplayerName = NameOf(Threeplayer2Name);
                data.ThreeplayerName = NameOf(Threeplayer3Name);
                break;
            case 4:
                data.FirstplayerName = NameOf(Fourplayer1Name);
                data.TwoplayerName = NameOf(Fourplayer2Name);
                data.ThreeplayerName = NameOf(Fourplayer3Name);
                data.FourplayerName = NameOf(Fourplayer4Name);
                break;
        }
    }

    /// <summary>Colour name of a three-player mark.</summary>
    public static string ColourOfMark(string mark) => mark switch
    {
        "Token1BG" => "blue",
        "Token2BG" => "red",
        "Token3BG" => "green",
        "Token4BG" => "yellow",
        _ => "",
    };

    private void OpenPlayersPanel()
    {
        var manager = LudoGameManager.Inst;
        if (manager == null)
        {
            return;
        }

        if (manager.gameTypeSelection != null)
        {
            manager.gameTypeSelection.LocalScale = Vector3.Zero;
        }

        if (mode == ModeSelection.SINGLE)
        {
            // A Teamup choice on the mode panel set four players; the Single panel plays the count it shows.
            Gs.offlinedata.maxseat = _singleCount;
        }

        manager.backToHomeSelection = mode == ModeSelection.SINGLE ? manager.singleMode : manager.teamUpMode;
        manager.OpenPanelWithAnim(manager.backToHomeSelection);
    }

    private void SelectCount(int players)
    {
        _singleCount = players;
        Gs.offlinedata.maxseat = players;
        SetSprite(selectTwoPlayer, "2P_disable");
        SetSprite(selectThreePlayer, "3P_disable");
        SetSprite(selectFourPlayer, "4P_disable");
        switch (players)
        {
            case 2:
                SetSprite(selectTwoPlayer, "2P_enable");
                break;
            case 3:
                SetSprite(selectThreePlayer, "3P__enable");
                break;
            default:
                SetSprite(selectFourPlayer, "4P_enable");
                break;
        }

        foreach (var panel in new[] { twoPlayerScreen, threePlayerScreen, fourPlayerScreen })
        {
            if (panel != null)
            {
                panel.LocalScale = Vector3.Zero;
            }
        }

        var shown = players switch
        {
            2 => twoPlayerScreen,
            3 => threePlayerScreen,
            _ => fourPlayerScreen,
        };
        if (shown != null)
        {
            shown.LocalScale = Vector3.One;
        }

        if (players == 4)
        {
            Gs.userinfo.tokenColor = "blue";
        }
    }

    private void Play()
    {
        var music = SoundManager.Inst?.Music?.Source;
        if (music != null)
        {
            music.Volume = 0.65f;
        }

        LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
        setPlayerNames();
        Gs.gameType = GS.GameType.OFFLINELOCAL;
        Invoke(nameof(LoadMatch), 0.3f);
    }

    private void LoadMatch() => ClientServices.LoadScreen("LudoPlay");

    private void SetModeMarks(bool single)
    {
        SetSprite(singleMode, "circle");
        SetSprite(teamupMode, "circle");
        SetSprite(single ? singleMode : teamupMode, "selected");
    }

    /// <summary>Shows or dims a two-player colour option and turns its name inputs on or off.</summary>
    private static void SetOptionActive(Node? option, bool active, bool first)
    {
        if (option == null)
        {
            return;
        }

        var cover = option.GetComponent<Image>();
        if (cover != null)
        {
            cover.Enabled = !active;
        }

        var tint = Color.FromBytes(255, 255, 255, active ? (byte)255 : InactiveAlpha);
        foreach (var rowName in first ? new[] { "Player1", "Player2" } : ["Player3", "Player4"])
        {
            var row = option.Find(rowName);
            if (row == null)
            {
                continue;
            }

            var image = row.Find("image")?.GetComponent<Image>();
            if (image != null)
            {
                image.Color = tint;
            }

            foreach (var inputName in new[] { "Player1Name", "Player2Name" })
            {
                var input = row.Find(inputName);
                if (input == null)
                {
                    continue;
                }

                if (input.ChildCount > 1 && input.GetChild(1).GetComponent<Text>() is { } text)
                {
                    text.Color = tint;
                }

                if (input.GetComponent<InputField>() is { } field)
                {
                    field.Interactable = active;
                }
            }
        }
    }

    private string RowMark(int row) => row switch
    {
        1 => p1Token,
        2 => p2Token,
        _ => p3Token,
    };

    private void SetRowMark(int row, string mark)
    {
        switch (row)
        {
            case 1:
                p1Token = mark;
                Gs.userinfo.tokenColor = ColourOfMark(mark);
                break;
            case 2:
                p2Token = mark;
                break;
            default:
                p3Token = mark;
                break;
        }
    }

    /// <summary>Hides the four marks of a row, then shows one.</summary>
    private void ShowMark(int row, string mark)
    {
        var node = row switch
        {
            1 => player1,
            2 => player2,
            _ => player3,
        };
        if (node == null)
        {
            return;
        }

        foreach (var m in TokenMarks)
        {
            node.Find(m)?.SetActive(false);
        }

        node.Find(mark)?.SetActive(true);
    }

    private static bool TryParseToken(string name, out int mark, out int row)
    {
        mark = 0;
        row = 0;
        const string middle = "Player";
        if (name.Length != 2 + middle.Length + 1 || name[0] != 'T' || !name.AsSpan(2).StartsWith(middle, StringComparison.Ordinal))
        {
            return false;
        }

        mark = name[1] - '0';
        row = name[^1] - '0';
        return mark is >= 1 and <= 4 && row is >= 1 and <= 3;
    }

    private static string NameOf(InputField? input) => input?.Text ?? "";

    private static void SetSprite(Image? image, string sprite)
    {
        if (image != null)
        {
            image.SpritePath = Sprites + sprite;
        }
    }
}
