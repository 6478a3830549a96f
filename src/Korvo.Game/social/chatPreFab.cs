using Korvo.Game.Core;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Social;

/// <summary>One quick-chat phrase row: tapping it speaks the phrase and sends it to the table.</summary>
public sealed class chatPreFab : Behaviour
{
    public Text? msgtext;
    public int id;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnClickMessage);

    public void OnClickMessage()
    {
        var sound = SoundManager.Inst;
        if (sound != null && id >= 0 && id < sound.chatAudio.Count)
        {
            sound.PlaySound(sound.chatAudio[id]);
        }

        SocketHandler.Inst.SendData(SocketEventManager.Inst.SEND_SMIT_DATA(msgtext?.Content ?? ""));
    }
}
