using System.Text.Json.Nodes;
using Korvo.Game.Social;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;
using Korvo.Platform.Services;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>The statistics panel: name, chips, country, games won and lost, as the server's "MP" reply gives them.</summary>
public sealed class LudoStatictisController : Behaviour
{
    public static LudoStatictisController? Inst { get => ClientContext.Current.Get<LudoStatictisController>(); set => ClientContext.Current.Set(value); }

    /// <summary>The value texts (set in the screen design).</summary>
    public Text? userName;
    public Text? chips;
    public Text? nationality;
    public Text? win;
    public Text? lose;

    private IDisposable? _events;

    protected override void Awake()
    {
        Inst = this;
        _events = SocketEventReceiver.Inst?.Routes.On("MP", this, OnReceiveMPData);
    }

    protected override void OnDestroy()
    {
        _events?.Dispose();
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>"MP": fills the texts in order; a missing field ends the filling there.</summary>
    public void OnReceiveMPData(JsonObject data)
    {
        Set(userName, data.Str("un"));
        Set(chips, data.Str("Chips"));
        Set(nationality, data.Str("country"));
        var counters = data.Obj("counters");
        Set(win, counters.Str("hw"));
        Set(lose, counters.Str("hl"));
    }

    /// <summary>Shares the five values as a JSON object.</summary>
    public void OnShareClick()
    {
        SoundManager.PlayClick();
        var info = new JsonObject
        {
            ["User Name"] = Get(userName),
            ["Blance"] = Get(chips),
            ["Nationality"] = Get(nationality),
            ["GameWin"] = Get(win),
            ["GameLost"] = Get(lose),
        };
        ShareController.Inst?.Share(JsonText.TextForm(info), "", "My Information");
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
        {
            text.Content = value;
        }
    }

    private static string Get(Text? text) => text?.Content ?? "";
}
