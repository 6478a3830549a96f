using System.Text.Json.Nodes;
using Korvo.Game.Ludo.Match;

namespace Korvo.Client.Tests.Ludo;

/// <summary>
/// The "LudoPlay" screen fed through the real dispatcher: events go to <see cref="SocketEventReceiver.ReceiveData"/>
/// and requests land in the recording socket.
/// </summary>
internal sealed class MatchEventFixture : IDisposable
{
    private static readonly string[] Cycle = ["blue", "red", "green", "yellow"];

    private readonly SocketEventReceiver _receiver;

    public MatchEventFixture(string ownColour = "blue", int ownSeat = 0)
    {
        Screen = new LudoScreenFixture(ownColour, ownSeat, receiver: true);
        OwnColour = ownColour;
        OwnSeat = ownSeat;
        _receiver = SocketEventReceiver.Inst;
    }

    public LudoScreenFixture Screen { get; }

    public string OwnColour { get; }

    public int OwnSeat { get; }

    public GameManager Gm => GameManager.Inst;

    public LudoMatchController Mc => LudoMatchController.Inst;

    public Korvo.Platform.Headless.HeadlessHost Host => Screen.Host;

    /// <summary>Hands an event to the dispatcher as the connection would.</summary>
    public void Ev(string en, string data) =>
        _receiver.ReceiveData(JsonNode.Parse("{\"en\":\"" + en + "\",\"data\":" + data + "}")!.AsObject());

    /// <summary>The colour of a seat when seats follow the colour cycle from the own seat's colour.</summary>
    public string ColourOf(int seat) => Cycle[(Array.IndexOf(Cycle, OwnColour) + seat - OwnSeat + 8) % 4];

    /// <summary>A player entry of the table data; <paramref name="dvp"/> adds the token positions of the rejoin data.</summary>
    public string Entry(int seat, string? dvp = null) =>
        "{\"si\":" + seat + ",\"uid\":\"" + Uid(seat) + "\",\"token\":\"" + ColourOf(seat) + "\",\"ui\":{\"un\":\"P" + seat +
        "\",\"pp\":\"\",\"ult\":\"guest\",\"token\":\"" + ColourOf(seat) + "\"}" + (dvp == null ? "" : ",\"dvp\":" + dvp) + "}";

    public string Uid(int seat) => seat == OwnSeat ? "me" : "u" + seat;

    public string TableFields(params int[] seats) =>
        "\"ap\":" + seats.Length + ",\"is_teamup\":false,\"bv\":10,\"_id\":\"tb1\",\"gt\":\"normal\",\"pi\":[" +
        string.Join(",", seats.Select(s => Entry(s))) + "]";

    /// <summary>The match starts with these seats; the server then closes the loading overlay.</summary>
    public void Tad(params int[] seats)
    {
        Ev("TAD", "{" + TableFields(seats) + "}");
        Ev("RTS", "{}");
    }

    public void Uts(int seat, int dice, bool thirdSix = false) =>
        Ev("UTS", "{\"si\":" + seat + ",\"IsTtsix\":" + (thirdSix ? "true" : "false") + ",\"dv\":" + dice +
            ",\"partner_left\":false,\"uid\":\"" + Uid(seat) + "\",\"is_kill\":false}");

    public void Rc(int seat) => Ev("RC", "{\"si\":" + seat + ",\"ak_si\":" + seat + "}");

    public void Muk(int seat, int kukari, int dice) => Ev("MUK", "{\"si\":" + seat + ",\"kukari\":" + kukari + ",\"dv\":" + dice + "}");

    public void Kuk(int seat, int kukari) => Ev("KUK", "{\"kukari\":" + kukari + ",\"si\":" + seat + "}");

    public LudoPlayer Token(int seat, int number) => Screen.Token(seat, number);

    public Players Panel(int seat) => Gm.GetPlayerSetIndex(seat);

    public IEnumerable<JsonObject> Sent(string code) => Screen.Sent(code);

    /// <summary>
    /// Runs frames until every token stands on a square again and has for a few frames (a captured token's way
    /// home starts once the mover has arrived).
    /// </summary>
    public void Settle(double limit = 20)
    {
        bool AllPlaced() => Gm.ALLKUKARIS.All(t => t.playerHome.way_Point.Concat(t.playerHome.home_point).Any(s => s.PlayerAdd.Contains(t)));
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Host.RunUntil(AllPlaced, limit), "tokens still walking");
            Host.StepFrames(5);
        }
    }

    public void Dispose()
    {
        Screen.Dispose();
    }
}
