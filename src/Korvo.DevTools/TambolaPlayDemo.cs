/*
 * Runs a scripted Tambola table with no server. Start puts the game's core components and a
 * DemoTable on one holder object, fills GS with a demo player and three tickets, then loads the
 * match screen. From there DemoTable drives everything from Update: it feeds table data, then one
 * call every half second, pressing the matching ticket cells after each. After the last call
 * Finish feeds the outcome named by the option, and the _after clock times the remaining pictures.
 */
using System.Text.Json.Nodes;
using Korvo.Game.Core;
using Korvo.Game.Screens;
using Korvo.Game.Tambola.Match;
using Korvo.Platform;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Services;

namespace Korvo.DevTools;

/// <summary>
/// A demo table on the "TambolaPlay" screen (developer option): three tickets, a few calls with marks, the board
/// page open and the own claim of early five; "--tambola-demo banner" shows another player's claim instead,
/// "win" the win screen. No sign-in, no server.
/// </summary>
public static class TambolaPlayDemo
{
    public const string OptionKey = "tambola-demo";

    /// <summary>
    /// Indexed ticket, row, column. Each row holds five numbers in nine columns by tens, and 0 is a
    /// blank cell.
    /// </summary>
    public static readonly int[][][] Tickets =
    [
        [[0, 12, 0, 35, 47, 0, 63, 0, 88], [4, 0, 21, 0, 0, 56, 0, 72, 90], [0, 17, 29, 0, 41, 0, 68, 0, 83]],
        [[2, 0, 24, 0, 43, 0, 61, 75, 0], [0, 15, 0, 38, 0, 52, 0, 77, 86], [9, 19, 0, 39, 0, 58, 0, 0, 89]],
        [[0, 11, 26, 0, 45, 0, 66, 0, 81], [5, 0, 0, 33, 49, 0, 69, 78, 0], [7, 0, 28, 0, 0, 59, 0, 79, 87]],
    ];

    /// <summary>
    /// All nine numbers are on the first ticket: the first five calls give it five marks, and 63,
    /// the seventh, completes its top row (12, 35, 47, 63, 88). The other two tickets get no marks,
    /// which the claim in ClaimLater relies on.
    /// </summary>
    public static readonly int[] Calls = [12, 56, 35, 4, 88, 47, 63, 21, 90];

    /// <summary>
    /// Starts the app on the demo table. The option is "claim", "banner" or "win", optionally followed by ":DIR" to
    /// save pictures of the steps into DIR.
    /// </summary>
    public static void Start(GameHost host, PlatformServices services, string option, Func<string, Action<string>> capture)
    {
        ArgumentNullException.ThrowIfNull(capture);
        // The limit of 2 splits at the first colon only, so "win:C:/pics" gives "win" and
        // "C:/pics". Without a colon Shot stays null and the pictures are skipped.
        var parts = option.Split(':', 2);
        Action<string>? shot = parts.Length > 1 ? capture(parts[1]) : null;
        using var scope = new ClientContext(host, services).Enter();
        var holder = host.CreateObject(CoreObjects.HolderName);
        holder.AddComponent<Dont_Destroy_onload>();
        holder.AddComponent<GS>();
        holder.AddComponent<SocketHandler>();
        holder.AddComponent<SocketEventManager>();
        holder.AddComponent<SocketEventReceiver>();
        var table = holder.AddComponent<DemoTable>();
        table.Option = parts[0];
        table.Shot = shot;
        // Gives the new components one frame before GS.Inst is read. The screen loads last, so
        // that it finds player, mode and tickets already set.
        host.RunFrame();
        var gs = GS.Inst;
        gs.userinfo.ID = "demo";
        gs.userinfo.Player_Seat = 0;
        gs.ticketNumber = 3;
        gs.modeValue = "normal";
        gs.MaxPlayer = 4;
        TambolaTableEvents.StoreTickets(JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(Tickets))!.AsArray());
        host.Screens.LoadScreenImmediate(TambolaPlayScreen.ScreenName);
    }

    /// <summary>
    /// A JsonNode can have only one parent, so each call needs a freshly built data object.
    /// </summary>
    private static void Feed(string code, JsonObject data) =>
        SocketEventReceiver.Inst.ReceiveData(new JsonObject { ["en"] = code, ["data"] = data });

    /// <summary>Plays the table once the match screen has had its first frames.</summary>
    private sealed class DemoTable : Behaviour
    {
        private int _frames;
        private int _called;
        private float _wait;

        public string Option = "";
        public Action<string>? Shot;
        /// <summary>
        /// Seconds since the last call; negative until that call has been made.
        /// </summary>
        private float _after = -1;
        private int _shots;

        protected override void Update()
        {
            // Frames count only while a match controller exists, so the script starts relative to
            // the match screen and not to the app.
            if (TambolaMatchController.Inst is not { } mc)
            {
                return;
            }

            _frames++;
            if (_frames == 3)
            {
                // The index is the seat: 0 is the demo player's Player_Seat, and the claims in
                // Finish use 2 for Kabir and 3 for Ravi.
                string[] names = ["You", "Meera", "Kabir", "Ravi"];
                var pi = new JsonArray();
                for (var s = 0; s < 4; s++)
                {
                    pi.Add(new JsonObject { ["si"] = s, ["ui"] = new JsonObject { ["un"] = names[s], ["pp"] = "", ["ult"] = "guest" } });
                }

                Feed("TADT", new JsonObject
                {
                    ["pi"] = pi,
                    ["tticket"] = 9,
                    ["ef"] = "900",
                    ["tl"] = "1350",
                    ["bl"] = "1350",
                    ["ml"] = "1350",
                    ["fc"] = "1350",
                    ["fh"] = "2700",
                    ["totalc"] = 6,
                });
                mc.OnClickButtons("numberShow");
                return;
            }

            // Must come before the check below, which returns on every frame once the calls have
            // run out.
            if (_after >= 0)
            {
                _after += Time.DeltaTime;
                TakeShots();
            }

            if (_frames < 3 || _called >= Calls.Length)
            {
                return;
            }

            // _wait starts at 0, so the first call goes out on the fourth frame and the others
            // follow at least 0.5 seconds apart.
            _wait -= Time.DeltaTime;
            if (_wait > 0)
            {
                return;
            }

            _wait = 0.5f;
            var no = Calls[_called++];
            // _called is already advanced, so the sequence includes the new number: the third call
            // sends 12, 56, 35.
            var seq = new JsonArray([.. Calls.Take(_called).Select(n => (JsonNode)n)]);
            Feed("CN", new JsonObject { ["no"] = no, ["open_seq"] = seq });
            Mark(no);
            if (_called == 3)
            {
                Shot?.Invoke("01-calls");
            }

            if (_called == Calls.Length)
            {
                Finish(mc);
                _after = 0;
            }
        }

        private static void Mark(int no)
        {
            foreach (var cell in Host0().Root.GetComponentsInChildren<Game.Tambola.Tickets.Ticket>(includeInactive: false))
            {
                // Matches on the text the cell shows, and skips cells already marked, so a press
                // cannot hit the same cell's mark twice.
                if (cell.number?.Content == no.ToString(System.Globalization.CultureInfo.InvariantCulture) && cell.ticketState == Game.Tambola.Tickets.TicketState.None)
                {
                    cell.GetComponent<Korvo.Platform.Scene.Button>()?.Press();
                }
            }
        }

        // Pictures after the last call: the celebration, then the settled screen and the players page.
        private void TakeShots()
        {
            (float At, string Name, Action? Before)[] steps =
            [
                (0.7f, "02-celebration", null),
                (3.4f, "03-claimed", null),
                (6.4f, "04-settled", null),
                (6.6f, "05-players", () => TambolaMatchController.Inst?.OnClickButtons("userProfile")),
                (7.5f, "06-leave", () => TambolaMatchController.Inst?.OnClickButtons("back")),
            ];
            // Steps must stay in time order, since _shots only moves forward. One long frame can
            // run several of them.
            while (_shots < steps.Length && _after >= steps[_shots].At)
            {
                var step = steps[_shots++];
                step.Before?.Invoke();
                if (step.Before == null)
                {
                    Shot?.Invoke(step.Name);
                }
                else
                {
                    _pending = step.Name;
                }
            }

            // A step with an action gets its picture 0.6 seconds later, once the page has had time
            // to show: 6.6 becomes 7.2. The next step must start later than that, as _shots - 1
            // has to point at the step that set _pending.
            if (_pending != null && _after >= steps[_shots - 1].At + 0.6f)
            {
                Shot?.Invoke(_pending);
                _pending = null;
            }
        }

        private string? _pending;

        private static GameHost Host0() => ClientServices.Host;

        private void Finish(TambolaMatchController mc)
        {
            switch (Option)
            {
                case "banner":
                    Feed("CLAIM", new JsonObject { ["totalc"] = 4, ["claim"] = "top", ["user"] = new JsonObject { ["si"] = 2, ["uid"] = "u2", ["un"] = "Kabir" } });
                    break;
                case "win":
                    Feed("WINT", new JsonObject { ["chips"] = 2250, ["claim"] = "Early Five, Top Line" });
                    break;
                // Any other option, an empty one included, lands here.
                default:
                    Feed("CLAIM", new JsonObject { ["totalc"] = 5, ["claim"] = "middle", ["user"] = new JsonObject { ["si"] = 3, ["uid"] = "u3", ["un"] = "Ravi" } });
                    mc.StartCoroutine(ClaimLater());
                    break;
            }
        }

        private static System.Collections.IEnumerator ClaimLater()
        {
            // Falls between the pictures at 0.7 and 3.4 seconds, so the second of them shows the
            // result of these claims. The ending digit is the ticket's place from 1; the third
            // ticket has no called number, so its full house cannot hold.
            yield return new WaitForSeconds(2.2f);
            Game.Tambola.Tickets.TicketController.Inst?.ticketWinPrefab?.GetComponent<WinningController>()?.OnClickTicktesButtons("EarlyFive1");
            Game.Tambola.Tickets.TicketController2.Inst?.ticketWinPrefab?.GetComponent<WinningController>()?.OnClickTicktesButtons("FullHouse3");
        }
    }
}
