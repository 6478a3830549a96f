/*
 * Holds the resource paths under which the match screen's pictures are found. Fixed pictures have
 * constants, dice faces and rolling frames are built from a prefix and a number formatted with the
 * invariant culture, and seat pictures are picked by colour name. DiceFace and DiceRoll do not
 * check their argument: DiceFace(3) gives "Play/dice_3", and 9 would just as readily give
 * "Play/dice_9". Seat spells out each path because the names follow no single pattern
 * ("Play/blue_chat" but "Play/chat_red"), and an unknown colour yields four empty strings instead
 * of an exception.
 */
namespace Korvo.Game.Assets.Art;

/// <summary>Resource paths of the Ludo match screen's pictures.</summary>
internal static class LudoArtPaths
{
    public const string Board = "Play/board";
    public const string Yard = "Play/yard";
    public const string YardPanel = "Play/yard_panel";
    public const string YardSpot = "Play/yard_spot";
    public const string YardShine = "Play/yard_shine";
    public const string Crown = "Play/crown";
    public const string FootPrint = "Play/footprint";
    public const string TokenRing = "Play/token_ring";
    public const string FinishGlow = "Play/finish_glow";
    public const string FinishWave = "Play/finish_wave";
    public const string Spark = "Play/spark";
    public const string TimerRing = "Play/timer_ring";
    public const string TurnArrow = "Play/turn_arrow";
    public const string ProfileFrame = "Play/profile_frame";
    public const string Avatar = "Play/avatar";
    public const string DiceGlow = "Play/dice_glow";
    public const string ReloadDice = "Play/dice_reload";
    public const string AutoOn = "Play/auto_on";
    public const string AutoOff = "Play/auto_off";
    public const string ChatIcon = "Play/chat_icon";

    /// <summary>
    /// Exclusive upper bound for DiceRoll's argument, so the frames run from 0 to 7.
    /// LudoPieceArt.RollFrame turns its streaks by 45° per frame, so eight frames make exactly one
    /// full turn; a count that is not a multiple of eight would make the loop jump where it
    /// restarts.
    /// </summary>
    public const int RollFrames = 8;

    /// <summary>Token pictures in the order blue, red, green, yellow.</summary>
    public static readonly string[] Tokens = ["Play/token_blue", "Play/token_red", "Play/token_green", "Play/token_yellow"];

    /// <summary>Dice face of a value 1 … 6.</summary>
    public static string DiceFace(int value) => "Play/dice_" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Rolling frame 0 … <see cref="RollFrames"/> − 1.</summary>
    public static string DiceRoll(int frame) => "Play/dice_roll_" + frame.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The four seat-panel pictures of a colour: panel, dice background, token, chat bubble.</summary>
    public static (string MainBg, string InnerBg, string Token, string MsgBox) Seat(string colour) => colour switch
    {
        "blue" => ("Play/blue_player_bg", "Play/blue_dice_bg", "Play/blue_player", "Play/blue_chat"),
        "red" => ("Play/red_player+bg", "Play/red_dice_bg", "Play/red_player", "Play/chat_red"),
        "green" => ("Play/green_player_bg", "Play/green_dice_bg", "Play/green_player", "Play/chat_green"),
        "yellow" => ("Play/yellow_player_bg", "Play/yellow_dice_bg", "Play/yellow_player", "Play/yellow_chat"),
        _ => ("", "", "", ""),
    };
}
