/*
 * Holds the state that screens and match code share for one client: user, game selection, table
 * and turn values, mostly as public fields that other components read and write directly. Awake
 * publishes the instance, resets the session data and subscribes to screen changes, which then
 * drive GamecurrentState until OnDestroy unsubscribes. The seat helpers work from
 * userinfo.Player_Seat, where partners sit two seats apart at a table of four. CheckURLContain
 * reads Config_Server.Inst when online, so that component must have woken before it is used.
 */
using Korvo.Platform.Behaviours;

namespace Korvo.Game.Core;

/// <summary>The global game state: the signed-in user, the chosen game and mode, and the current table.</summary>
public sealed partial class GS : Behaviour
{
    /// <summary>The app's package id, logged at start.</summary>
    public const string BundleId = "com.korvo.games";

    public static GS Inst { get => ClientContext.Current.Get<GS>()!; set => ClientContext.Current.Set(value); }

    public UserData userinfo = new();
    public GameData gameinfo = new();
    public string AT = "";
    public string DEVICE_ID = "";
    public string PlayWithFrndsJoinCode = "";
    public bool isCanRejoin;
    public bool IsTeamUp;
    public bool IsThirdSix;
    public bool Partner_Left;
    public bool UserTurn;
    public bool isPhotoPic;
    public int MaxPlayer;
    public int MinBoot;
    public int MaxBoot;
    public int LastTurn;
    public OfflineMode offlineMode = OfflineMode.Single;
    public GameSelection gameSelection = GameSelection.Ludo;
    public GameMode gameMode = GameMode.CLASSIC;
    public GameType gameType = GameType.CASHGAME;
    public GameTableType gameTableType = GameTableType.normal;
    /// <summary>
    /// Needs its initializer: the enum's zero value is Dashboard, which would otherwise be the
    /// state before a recognised screen becomes active.
    /// </summary>
    public GameCurrentState GamecurrentState = GameCurrentState.LoginScene;
    public BootData bootData = new();
    public float turnSeconds = 26.0f;
    public float runningTime;
    public int ticketNumber;
    public int allTicketsValue;
    public string ef = "";
    public string tl = "";
    public string bl = "";
    public string ml = "";
    public string fc = "";
    public string fh = "";
    public string modename = "";
    public string modeValue = "";
    public string table_ID = "";
    public string adminID = "";
    public OfflineData offlinedata = new();

    protected override void Awake()
    {
        Inst = this;
        // Paired with the removal in OnDestroy; without it the screens would keep this component
        // referenced and go on calling it after it is destroyed.
        Host!.Screens.ActiveScreenChanged += ChangedActiveScene;
        isCanRejoin = false;
        AT = "";
        // Falls back to "" in a context that has no platform services.
        DEVICE_ID = ClientServices.Platform?.Device.Id ?? "";
        // New objects replace the ones from the field initializers, so a reference taken before
        // Awake no longer points at the live state.
        userinfo = new UserData();
        gameinfo = new GameData();
        bootData = new BootData();
        offlinedata = new OfflineData();
        offlineMode = OfflineMode.Single;
        userinfo.Player_Seat = -1;
        GameLog.Log("<color=green> Bundle Id for application is " + BundleId + "</color>");
    }

    /// <summary>
    /// Reapplied each frame, so a different rate set elsewhere lasts only until the next Update.
    /// </summary>
    protected override void Update() => Host!.TargetFrameRate = 60;

    protected override void OnDestroy()
    {
        if (Host != null)
        {
            Host.Screens.ActiveScreenChanged -= ChangedActiveScene;
        }
    }

    /// <summary>Updates the coarse screen state from the name of the screen that became active.</summary>
    public void ChangedActiveScene(string? current, string next)
    {
        GameLog.Log("Next scene Name " + next);
        // The match is exact and case-sensitive; a name not listed leaves GamecurrentState as it
        // was.
        switch (next)
        {
            case "Playing":
            case "Adventure":
                GamecurrentState = GameCurrentState.Playing;
                break;
            case "DashBoard":
                GamecurrentState = GameCurrentState.Dashboard;
                break;
            case "Login":
                GamecurrentState = GameCurrentState.LoginScene;
                break;
        }
    }

    /// <summary>The picture base URL followed by <paramref name="path"/> when the internet is reachable.</summary>
    public static string CheckURLContain(string path) =>
        NetworkCheck.IsInternetConnection() ? Config_Server.Inst.S3URL + path : path;

    /// <summary>True when this player's seat is the Teamup partner of <paramref name="seat"/>.</summary>
    public bool IsPartnerMatchMaking(int seat)
    {
        GameLog.Log("Own seat " + userinfo.Player_Seat);
        // The range check has to come before the modulo, which would turn bad seats into real
        // ones: -1 would give 1 and 4 would give 2.
        if (seat < 0 || seat > 3)
        {
            return false;
        }

        // Seat 3 gives (3 + 2) % 4 = 1, so only a player in seat 1 matches. A player without a
        // seat (-1) matches nothing, as the result lies between 0 and 3.
        return userinfo.Player_Seat == (seat + 2) % 4;
    }

    /// <summary>The partner seat of this player's own seat, or -1 when the player has no seat.</summary>
    public int PartnerIndex() => userinfo.Player_Seat switch
    {
        0 => 2,
        1 => 3,
        2 => 0,
        3 => 1,
        _ => -1,
    };

    public enum GameSelection
    {
        Ludo = 0,
        Tambola = 1,
    }

    public enum OfflineMode
    {
        Single = 0,
        Teamup = 1,
    }

    public enum GameMode
    {
        CLASSIC = 0,
        ADVENTURE = 1,
    }

    public enum GameType
    {
        CASHGAME = 0,
        PRACTICE = 1,
        TOURNAMENT = 2,
        PLAYWITHFRIENDS = 3,
        OFFLINECOMPUTER = 4,
        /// <summary>
        /// With this type LudoReconnection leaves the connection open when a match screen is paused
        /// and shows no loading screen on resume.
        /// </summary>
        OFFLINELOCAL = 5,
    }

    public enum GameTableType
    {
        normal = 0,
        Private = 1,
    }

    public enum GameCurrentState
    {
        Dashboard = 0,
        Playing = 1,
        LoginScene = 2,
    }

    public sealed class UserData
    {
        public string ID = "";
        public string Name = "";
        public string Email = "";
        public string MobileNo = "";
        public string Password = "";
        public string PicUrl = "";
        public double Chips;
        public string Ult = "";
        public string Game_Type = "";
        public string tokenColor = "";
        public string Current_Table_ID = "";
        /// <summary>
        /// Means no seat. Zero can't serve for that, since it is a real seat whose partner is 2.
        /// </summary>
        public int Player_Seat = -1;
    }

    public sealed class GameData
    {
        public string gameId = "";
        public string modeId = "";
        public string tabelId = "";
        public List<BootData> bootInfo = [];
    }

    public sealed class BootData
    {
        public int bootValue;
        public string bootID = "";
    }

    public sealed class OfflineData
    {
        public string FirstplayerName = "";
        public string TwoplayerName = "";
        public string ThreeplayerName = "";
        public string FourplayerName = "";
        public int WinnerNumber;
        public int maxseat;
    }
}
