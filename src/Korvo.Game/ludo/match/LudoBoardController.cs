/*
 * Sets up the board for the player's own colour and ties seat panels, homes and colours together.
 * Awake registers the instance, finds the match controller and the home container, then calls
 * setColorOfPLayer, which applies a SeatLayout and ends in setPlayersColor to load the art.
 * SetUP_Player has to come later, since it matches players to homes by the colours given there.
 * SetAutoBtn stands apart and keeps the button picture, the server and AutoTurn in step.
 */
using System.Numerics;
using Korvo.Game.Core;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Match;

/// <summary>
/// The board (object "Board") with its four homes: turns the board so the own colour sits bottom-left, links
/// panels, homes and colours, colours the panels and keeps the automatic-play button.
/// </summary>
public sealed class LudoBoardController : Behaviour
{
    public static LudoBoardController Inst { get => ClientContext.Current.Get<LudoBoardController>()!; set => ClientContext.Current.Set(value); }

    /// <summary>
    /// Rebuilt by setColorOfPLayer in panel order, so home_controller[i] gets the same colour as
    /// player_list[i].
    /// </summary>
    public List<LudoHomeController> home_controller = [];
    public List<Players> player_list = [];
    public Image? AutoBtn;
    public Animator? DestinationBlast;
    public Node? P1;
    public Node? P2;
    public Node? P3;
    public Node? P4;
    public LudoHomeController? H1;
    public LudoHomeController? H2;
    public LudoHomeController? H3;
    public LudoHomeController? H4;
    public Node? s1;
    public Node? s2;
    public Node? s3;
    public Node? s4;
    public Node? home;

    /// <summary>The tokens' own layer.</summary>
    public Node? Tokens;

    private LudoMatchController? _mc;

    /// <summary>Size of the screen the board is shown on (width, height); the host's canvas when unset.</summary>
    public static Func<Vector2>? ScreenSize { get => ScreenSizeValue.Value; set => ScreenSizeValue.Value = value; }

    private static readonly ContextValue<Func<Vector2>?> ScreenSizeValue = new(() => null);

    private static GS Gs => GS.Inst;

    /// <summary>Board set-up when the screen loads.</summary>
    protected override void Awake()
    {
        Inst = this;
        _mc = Host?.Find("MC")?.GetComponent<LudoMatchController>();
        // Must be settled before setColorOfPLayer, which links nothing while home is null; a node
        // assigned beforehand is kept when no "Home" is found.
        home = Host?.Find("Home") ?? home;
        setColorOfPLayer(Gs.userinfo.tokenColor);
        if (_mc != null)
        {
            _mc.AutoTurn = false;
        }

        MatchLinks.OpenLoadingScreen("Please wait..");
        var screen = ScreenSize?.Invoke() ?? Host?.CanvasSize ?? new Vector2(1080, 1920);
        // Squat screens get a smaller board: 1536 × 2048 gives 1.33 and scales to 0.95, while 1080
        // × 1920 gives 1.78 and keeps its scale. A width of zero is ruled out before the division.
        if (screen.X > 0 && screen.Y / screen.X < 1.4f)
        {
            Node.LocalScale = new Vector3(0.95f, 0.95f, 1f);
        }
    }

    protected override void OnDestroy()
    {
        // A newer board may already have registered itself, and its entry must survive the end of
        // this one.
        if (Inst == this)
        {
            Inst = null!;
        }
    }

    /// <summary>Turns the board for the own colour and links panels, homes and colours.</summary>
    public void setColorOfPLayer(string colour)
    {
        var layout = SeatLayout.For(colour);
        // Without a layout for the colour, or without the home node, rotation and links stay as
        // they were, but the panels are still coloured below.
        if (layout != null && home != null)
        {
            Node.LocalRotation = layout.BoardRotation;
            Node?[] decorations = [s1, s2, s3, s4];
            for (var i = 0; i < 4; i++)
            {
                if (decorations[i] != null)
                {
                    decorations[i]!.LocalRotation = layout.DecorationRotations[i];
                }
            }

            Node?[] panels = [P1, P2, P3, P4];
            LudoHomeController?[] homes = [H1, H2, H3, H4];
            home_controller = [];
            for (var i = 0; i < 4; i++)
            {
                if (i < player_list.Count)
                {
                    player_list[i].tokenColor = layout.PanelColours[i];
                }

                // HomeChildren[i] picks the home that takes panel i's colour; that child must
                // carry a LudoHomeController, as the next lines use it unchecked.
                var h = home.GetChild(layout.HomeChildren[i]).GetComponent<LudoHomeController>()!;
                h.tokeColor = layout.PanelColours[i];
                h.name = layout.HomeNames[i];
                h.PlayerProfile = panels[layout.HomeProfiles[i]];
                home_controller.Add(h);
                // Goes through P1 to P4 rather than player_list, so a panel is linked to its home
                // even when that list is short.
                var panel = panels[i]?.GetComponent<Players>();
                if (panel != null)
                {
                    panel.PlayerHome = homes[layout.PanelHomes[i]];
                }
            }
        }

        setPlayersColor();
    }

    /// <summary>Loads each panel's pictures and ring colour by its colour.</summary>
    public void setPlayersColor()
    {
        foreach (var p in player_list)
        {
            var (mainBg, innerBg, token, msgBox) = Assets.Art.LudoArtPaths.Seat(p.tokenColor);
            // An empty background path marks a colour without art; such a panel keeps its current
            // pictures and ring.
            if (mainBg.Length == 0)
            {
                continue;
            }

            SetPicture(p.mainBg, mainBg);
            SetPicture(p.innerBg, innerBg);
            SetPicture(p.token, token);
            SetPicture(p.msgBox, msgBox);
            if (p.timerFill != null)
            {
                var (r, g, b) = LudoColors.Rgb(p.tokenColor);
                p.timerFill.Color = Color.FromBytes(r, g, b, 255);
            }
        }
    }

    private static void SetPicture(Image? image, string path)
    {
        if (image != null)
        {
            image.SpritePath = path;
        }
    }

    /// <summary>Toggles automatic play and reports the new state.</summary>
    public void SetAutoBtn()
    {
        var mc = _mc ?? LudoMatchController.Inst;
        if (AutoBtn == null)
        {
            return;
        }

        // The sprite shown is the state: AutoOn means on, and a missing or different sprite counts
        // as off, so the tap then turns automatic play on.
        if (AutoBtn.Sprite != null && AutoBtn.Sprite == LudoGS.Inst.AutoOn)
        {
            SocketHandler.Inst.SendData(SocketEventManager.Inst.Auto_Turn_UDAR(false));
            AutoBtn.Sprite = LudoGS.Inst.AutoOff;
            mc.AutoTurn = false;
        }
        else
        {
            SocketHandler.Inst.SendData(SocketEventManager.Inst.Auto_Turn_UDAR(true));
            AutoBtn.Sprite = LudoGS.Inst.AutoOn;
            mc.AutoTurn = true;
        }
    }

    public void SetUp_HomeName(int count, int ownSeat)
    {
        GameLog.Log("Set up homes for " + count + " players, own seat " + ownSeat);
        SetUP_Player(count);
    }

    /// <summary>Each home learns the seat of the player of its colour.</summary>
    public void SetUP_Player(int count)
    {
        var info = LudoMatchController.Inst.match_detail.player_info;
        // Both limits apply: with a count of 4 but two entries, two are read.
        for (var i = 0; i < count && i < info.Count; i++)
        {
            foreach (var h in home_controller)
            {
                if (h.tokeColor == info[i].tokenName)
                {
                    // CanKill hands this value to the capture rules with each token; a home whose
                    // colour no player has keeps its earlier value.
                    h.player = info[i].id;
                }
            }
        }
    }
}
