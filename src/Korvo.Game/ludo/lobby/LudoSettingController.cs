/*
 * Keeps the sound and vibration choices as 1 or 0 in GamePrefs under "SOUND" and "VIBRATE", and
 * shows them as on and off sprites. Awake fills in missing keys, so Start can read both and paint
 * the switches. After that OnClickBtn drives the panel: a switch press stores the opposite value,
 * repaints its image and sends the new value to the server through SocketHandler.
 */
using Korvo.Game.Social;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>The Ludo settings panel: sound and vibration switches, share and tutorial.</summary>
public sealed class LudoSettingController : Behaviour
{
    public static LudoSettingController? Inst { get => ClientContext.Current.Get<LudoSettingController>(); set => ClientContext.Current.Set(value); }

    /// <summary>The switch images (set in the screen design).</summary>
    public Image? sound;
    public Image? vibrate;

    protected override void Awake()
    {
        Inst = this;

        // Both switches start on for a new player; a choice the player made is kept.
        if (!GamePrefs.HasKey("SOUND"))
        {
            GamePrefs.SetInt("SOUND", 1);
        }

        if (!GamePrefs.HasKey("VIBRATE"))
        {
            GamePrefs.SetInt("VIBRATE", 1);
        }
    }

    protected override void Start()
    {
        SetSprite(sound, GamePrefs.GetInt("SOUND") == 1 ? "Dashboard/sound_on" : "Dashboard/sound_off");
        SetSprite(vibrate, GamePrefs.GetInt("VIBRATE") == 1 ? "Dashboard/vibrate_on" : "Dashboard/vibrate_off");
    }

    protected override void OnDestroy()
    {
        // A newer panel may have registered itself already; clearing without this check would wipe
        // its registration.
        if (Inst == this)
        {
            Inst = null;
        }
    }

    public void OnClickBtn(string name)
    {
        SoundManager.PlayClick();
        switch (name)
        {
            case "Sound":
                int value;
                // Sound takes its current state from SoundManager, while vibration below reads its
                // stored number directly.
                if (SoundManager.IsSoundOn)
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

                // Sends the state after the press: with sound on, the press stores 0 and sends
                // "su" with 0.
                SocketHandler.Inst.SendData(SocketEventManager.Inst.SendSettingEvent("su", value));
                break;
            case "Vibration":
                // Read once before the write, because the stored value, the sprite and the message
                // all derive from the old state: 1 becomes 0, "vibrate_off" and a sent 0.
                var wasOn = GamePrefs.GetInt("VIBRATE") == 1;
                GamePrefs.SetInt("VIBRATE", wasOn ? 0 : 1);
                SetSprite(vibrate, wasOn ? "Dashboard/vibrate_off" : "Dashboard/vibrate_on");
                SocketHandler.Inst.SendData(SocketEventManager.Inst.SendSettingEvent("vibrate", wasOn ? 0 : 1));
                break;
            case "Share":
                ShareController.Inst?.Share("Check Ludo setting Share", "", "Korvo Ludo");
                break;
            case "Tutorial":
                break;
        }
    }

    private static void SetOnMusic(bool on)
    {
        // Without a sound manager the choice is still stored and sent; just the running music flag
        // is left alone.
        if (SoundManager.Inst != null)
        {
            SoundManager.Inst.OnMusic = on;
        }
    }

    private static void SetSprite(Image? image, string path)
    {
        // The images are optional, so a design without one still has a working switch.
        if (image != null)
        {
            image.SpritePath = path;
        }
    }
}
