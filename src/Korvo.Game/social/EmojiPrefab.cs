using Korvo.Game.Core;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Social;

/// <summary>One emoji cell of the emoji panel; tapping it sends the emoji to the table.</summary>
public sealed class EmojiPrefab : Behaviour
{
    public int id;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnClickEmoji);

    /// <summary>The name of the cell's picture, "Emoji_" and its number.</summary>
    public string PictureName => LudoEmojiController.PictureName(id);

    public void OnClickEmoji() => SocketHandler.Inst.SendData(SocketEventManager.Inst.SEND_SEMOJI_DATA(PictureName));
}
