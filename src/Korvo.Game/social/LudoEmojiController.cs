using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Korvo.Game.Core;
using Korvo.Game.Ludo.Match;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;
using Korvo.Platform.Tweens;

namespace Korvo.Game.Social;

/// <summary>
/// The match's emoji panel (30 emoji to pick from) and the display of received emoji: the picture pops up at the
/// sender's seat with its sound and goes away 2 s later.
/// </summary>
public sealed partial class LudoEmojiController : Behaviour
{
    public const int EmojiCount = 30;

    public static LudoEmojiController? Inst { get => ClientContext.Current.Get<LudoEmojiController>(); set => ClientContext.Current.Set(value); }

    public List<Node> emojiList = [];

    /// <summary>The emoji cell template (inactive).</summary>
    public Node? EmojiPrefab;

    public int emojiIndex;

    /// <summary>The panel's scroll view; the cells go under its content.</summary>
    public ScrollView? Scroll;

    public static string PictureName(int id) => "Emoji_" + id.ToString(CultureInfo.InvariantCulture);

    private IDisposable? _events;

    protected override void Awake()
    {
        Inst = this;
        _events = SocketEventReceiver.Inst?.Routes.On("SEMOJI", this, OnReceiveEmojiEvent);
    }

    protected override void OnDestroy()
    {
        _events?.Dispose();
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>The match's emoji button: opens the panel with its 30 cells, or closes it when it is open.</summary>
    public void OnCLickEmojiBtn()
    {
        SoundManager.PlayClick();
        if (Node.LocalScale == Vector3.One)
        {
            CloseDestroyEmojiPrefab();
            return;
        }

        if (Scroll != null)
        {
            Scroll.Enabled = false;
        }

        var content = Scroll?.Content;
        if (EmojiPrefab != null && content != null)
        {
            for (var i = 0; i < EmojiCount; i++)
            {
                var cell = EmojiPrefab.Clone(content);
                cell.Name = PictureName(i);
                cell.SetActive(true);
                var image = cell.GetComponent<Image>();
                if (image != null)
                {
                    image.SpritePath = "emoji/" + PictureName(i);
                }

                cell.GetComponent<EmojiPrefab>()!.id = i;
                emojiList.Add(cell);
            }

            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0);
        }

        Node.LocalScale = Vector3.One;
        if (Scroll != null)
        {
            Scroll.Enabled = true;
        }
    }

    /// <summary>"SEMOJI": a player's emoji, shown at his seat with its sound.</summary>
    public void OnReceiveEmojiEvent(JsonObject data)
    {
        Node.LocalScale = Vector3.Zero;
        var (eid, seat) = EmojiLine.Parse(data);
        emojiIndex = seat;
        if (!KnownEmoji().IsMatch(eid))
        {
            GameLog.Error("Unknown emoji \"" + eid + "\" ignored");
            return;
        }

        var panel = GameManager.Inst?.GetPlayerSetIndex(seat);
        var picture = panel?.EmojiShow;
        if (picture == null)
        {
            GameLog.Error("No seat " + seat + " to show an emoji at");
            return;
        }

        picture.SpritePath = "emoji/" + eid;
        var sound = "EmojiSound/" + eid;
        GameLog.Log("Emoji sound " + sound);
        var audio = ClientServices.Platform?.Audio;
        var clip = audio == null ? null : SoundClips.Get(audio, sound);
        SoundManager.Inst?.PlaySound(clip);
        Tween.Scale(picture.Node, Vector3.One, 0.3f).SetDelay(0.2f).SetEase(Ease.EaseOutBounce);
        Invoke(nameof(EmojiCloseDown), 2f);
    }

    /// <summary>Every seat's emoji picture shrinks away, then the panel closes.</summary>
    public void EmojiCloseDown()
    {
        var board = LudoBoardController.Inst;
        if (board != null)
        {
            foreach (var p in board.player_list)
            {
                if (p.EmojiShow != null)
                {
                    Tween.Scale(p.EmojiShow.Node, Vector3.Zero, 0.3f).SetDelay(0.2f).SetEase(Ease.EaseInBounce);
                }
            }
        }

        CloseDestroyEmojiPrefab();
    }

    /// <summary>Closes the panel and removes its cells.</summary>
    public void CloseDestroyEmojiPrefab()
    {
        CancelInvoke(nameof(OnCLickEmojiBtn));
        CancelInvoke(nameof(CloseDestroyEmojiPrefab));
        Node.LocalScale = Vector3.Zero;
        foreach (var cell in emojiList)
        {
            cell.Destroy();
        }

        emojiList.Clear();
    }

    /// <summary>The emoji the game has pictures and sounds for; anything else never reaches a resource path.</summary>
    [GeneratedRegex("^Emoji_([0-9]|[12][0-9])$")]
    private static partial Regex KnownEmoji();
}
