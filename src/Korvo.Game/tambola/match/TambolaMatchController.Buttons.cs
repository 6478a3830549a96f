/*
 * Handles the match screen's button names. Pages and the leave popup are shown and hidden by
 * scale, one for shown and zero for hidden, so their objects stay active throughout. Leaving
 * clears the players, tells the server and loads the dashboard after a short delay; the helpers
 * skip nodes and images that are missing.
 */
using System.Collections;
using System.Numerics;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Tambola.Match;

/// <summary>The screen's buttons: the tabs, leaving the match and the sound toggle.</summary>
public sealed partial class TambolaMatchController
{
    public void OnClickButtons(string btnName)
    {
        SoundManager.PlayClick();
        switch (btnName)
        {
            case "userProfile":
                Scale(numberScreen, Vector3.Zero);
                // The open page's tab is made non-interactable and the other one pressable, so
                // exactly one tab can be pressed after a switch.
                SetTab(numberGenerate, "numbers_unselected", interactable: true);
                SetTab(userProfile, "user_selected", interactable: false);
                Scale(profileScreen, Vector3.One);
                break;
            case "numberShow":
                Scale(numberScreen, Vector3.One);
                SetTab(numberGenerate, "numbers_selected", interactable: false);
                Scale(profileScreen, Vector3.Zero);
                SetTab(userProfile, "user_unselected", interactable: true);
                break;
            case "back":
                Scale(exitPopUp, Vector3.One);
                TambolaRoomLink.OpenPanel(exitPopUp?.Find("BG"));
                SetSprite(backBtn, "back_selected");
                break;
            case "exitYes":
                // WinningSound reads this flag through the TambolaIsWinner callback set in Awake,
                // so a player who leaves must not still count as the winner.
                isWinner = false;
                DestroyPlayer();
                // Sent before the scene change, which LoadScene holds back for 0.3 s.
                SocketHandler.Inst?.SendData(SocketEventManager.Inst.SEND_LTT_DATA());
                LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
                StartCoroutine(LoadScene(TambolaRoomLink.DashboardScreen));
                break;
            case "exitNo":
                TambolaRoomLink.ClosePanel(exitPopUp?.Find("BG"));
                StartCoroutine(closeexitPopUP());
                SetSprite(backBtn, "back_unselected");
                break;
            case "SOUND":
                // A preference never stored counts as on, so the first press mutes.
                // NumberSoundGenerate checks it before each clip, so the change applies from the
                // next called number.
                if (GamePrefs.GetInt("SOUND", 1) != 0)
                {
                    GamePrefs.SetInt("SOUND", 0);
                    SetSprite(sound, "mute");
                }
                else
                {
                    SetSprite(sound, "sound_on");
                    GamePrefs.SetInt("SOUND", 1);
                }

                break;
        }
    }

    /// <summary>Hides the leave popup 0.3 s later.</summary>
    public IEnumerator closeexitPopUP()
    {
        // Gives the closing animation of "BG" time to play before its parent is scaled away.
        yield return new WaitForSeconds(0.3f);
        Scale(exitPopUp, Vector3.Zero);
    }

    private static void Scale(Node? node, Vector3 scale)
    {
        if (node != null)
        {
            node.LocalScale = scale;
        }
    }

    private static void SetSprite(Image? image, string name)
    {
        if (image != null)
        {
            // Takes the bare name: "mute" becomes "Tambola/mute".
            image.SpritePath = getSpriteFromResources(name);
        }
    }
}
