/*
 * Carries one seat's details; the offline set-up gives index and id the same seat number and
 * tokenName the panel's colour.
 */
namespace Korvo.Game.Ludo.Match;

/// <summary>One player of the table.</summary>
public sealed class PlayerInfo
{
    public int index;
    public bool status = true;
    public int id;
    public string name = "";
    public string profile_pic = "";
    public string profile_pro = "";
    public string profile_level = "";
    public string tokenName = "";
}
