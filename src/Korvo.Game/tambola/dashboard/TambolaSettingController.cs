/*
 * Turns the popup's button names into preference changes, sprite swaps and server messages. The
 * sound and vibration switches read the stored preference, flip it, show the matching sprite and
 * send the new value, so preference, picture and server change in one press. Closing borrows the
 * animations of TambolaGameManager.Inst.
 */
using Korvo.Game.Social;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Tambola.Dashboard;

/// <summary>The Tambola settings popup: sound and vibration switches, share, tutorial and its back button.</summary>
public sealed class TambolaSettingController : Behaviour
{
    public static TambolaSettingController? Inst { get => ClientContext.Current.Get<TambolaSettingController>(); set => ClientContext.Current.Set(value); }

    /// <summary>The switch images (set in the screen design).</summary>
    public Image? sound;
    public Image? vibrate;

    protected override void Awake()
    {
        Inst = this;
        // Both preferences start at 1 whenever this component awakes, whatever was stored before,
        // so the first press of either switch turns it off.
        GamePrefs.SetInt("SOUND", 1);
        GamePrefs.SetInt("VIBRATE", 1);
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    public void OnClickBtn(string btnName)
    {
        SoundManager.PlayClick();
        switch (btnName)
        {
            case "Sound":
                int value;
                // Any value but 0 counts as on. SoundManager's flag is set along with the
                // preference.
                if (GamePrefs.GetInt("SOUND") != 0)
                {
                    GamePrefs.SetInt("SOUND", 0);
                    SetOnMusic(false);
                    SetSprite(sound, "Dashboard/sound_off");
                    value = 0;
                }
                else
                {
                    SetSprite(sound, "Dashboard/sound_on");
                    GamePrefs.SetInt("SOUND", 1);
                    SetOnMusic(true);
                    value = 1;
                }

                SocketHandler.Inst.SendData(SocketEventManager.Inst.SendSettingEvent("su", value));
                break;
            case "Vibration":
                // A stored 0 becomes 1 and anything else becomes 0; the same number picks the
                // sprite and goes to the server.
                var on = GamePrefs.GetInt("VIBRATE") == 0 ? 1 : 0;
                GamePrefs.SetInt("VIBRATE", on);
                SetSprite(vibrate, on == 1 ? "Dashboard/vibrate_on" : "Dashboard/vibrate_off");
                SocketHandler.Inst.SendData(SocketEventManager.Inst.SendSettingEvent("vibrate", on));
                break;
            case "Share":
                ShareController.Inst?.Share("Check Tambola setting Share", "", "Korvo Tambola Games");
                break;
            case "Back":
                var manager = TambolaGameManager.Inst;
                manager?.ClosePanelWithAnim(Node.Find("BG"));
                manager?.CloseButtonsWithAnim(Node.Find("BackToHome"));
                // Outside the null checks, so the popup goes away even when no dashboard is there
                // to animate its parts.
                PanelAnim.Hide(Node);
                break;
            case "Tutorial":
                break;
        }
    }

    private static void SetOnMusic(bool on)
    {
        // Without a SoundManager only the preference changes.
        if (SoundManager.Inst != null)
        {
            SoundManager.Inst.OnMusic = on;
        }
    }

    private static void SetSprite(Image? image, string path)
    {
        if (image != null)
        {
            image.SpritePath = path;
        }
    }
}
