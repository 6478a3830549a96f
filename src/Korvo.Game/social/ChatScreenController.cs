/*
 * Fills the chat panel with the phrases of each "GACM" message, which Awake subscribes to and
 * OnDestroy releases. OnReceive_MsgCell discards the previous fill, copies the phrases into
 * msgList and starts FillRows, which adds the rows one at a time over several frames. A new
 * message can therefore arrive in mid-fill, and _filling is kept so that the old coroutine can be
 * stopped.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.Game.Core;
using Korvo.Game.Ludo.Match;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Social;

/// <summary>The match's chat panel: the server's quick-chat phrases, one row each; a tapped row is sent to the table.</summary>
public sealed class ChatScreenController : Behaviour
{
    public static ChatScreenController? Inst { get => ClientContext.Current.Get<ChatScreenController>(); set => ClientContext.Current.Set(value); }

    /// <summary>The phrase row template (inactive).</summary>
    public Node? CellPrefab;

    /// <summary>Where the rows go, in order.</summary>
    public Node? Chatparent;

    public List<chatPreFab> chatCell = [];
    public JsonArray msgList = [];

    private Coroutine? _filling;

    private IDisposable? _events;

    protected override void Awake()
    {
        Inst = this;
        _events = SocketEventReceiver.Inst?.Routes.OnList("GACM", this, OnReceive_MsgCell);
    }

    protected override void OnDestroy()
    {
        _events?.Dispose();
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>"GACM": the phrases arrived; the panel opens and lists them.</summary>
    public void OnReceive_MsgCell(JsonArray data)
    {
        Node.LocalScale = Vector3.One;
        var gm = GameManager.Inst;
        gm?.OpenPanelWithAnim(Node.Find("BG"));
        gm?.OpenButtonsWithAnim(Node.Find("BackToPlay"));

        if (_filling != null)
        {
            // Must precede the clearing below, or the old fill would go on adding rows to the
            // emptied panel.
            StopCoroutine(_filling);
        }

        msgList = [];
        foreach (var row in chatCell)
        {
            row.Node.Destroy();
        }

        chatCell.Clear();

        // A row of an interrupted fill may not be listed yet.
        foreach (var child in Chatparent?.Children.ToArray() ?? [])
        {
            // The loop destroys every child, so the CellPrefab template must not sit under
            // Chatparent. It walks a ToArray copy, so removals cannot disturb the enumeration.
            child.Destroy();
        }
        foreach (var phrase in data)
        {
            // A JsonNode can have only one parent, so adding a phrase that still belongs to data
            // would throw; hence the clone. A null phrase stays as a null entry, which keeps
            // indexes aligned.
            msgList.Add(phrase?.DeepClone());
        }

        GameLog.Log("chatCell______Win___________" + msgList.ToJsonString());
        _filling = StartCoroutine(FillRows());
    }

    private IEnumerator FillRows()
    {
        if (CellPrefab == null || Chatparent == null)
        {
            yield break;
        }

        for (var i = 0; i < msgList.Count; i++)
        {
            var node = CellPrefab.Clone(Chatparent);
            node.Name = "Message" + i;
            node.SetActive(true);
            var row = node.GetComponent<chatPreFab>()!;
            // The id is the phrase's index in msgList, so the third row has id 2 and the name
            // "Message2".
            row.id = i;
            if (row.msgtext != null)
            {
                row.msgtext.Content = BasicStuff.Trimmed(msgList[i]);
            }

            yield return new WaitForSeconds(0.02f);
            chatCell.Add(row);
        }

        _filling = null;
    }

    /// <summary>The panel's back button.</summary>
    public void onClickBackBtn()
    {
        SoundManager.PlayClick();
        GameManager.Inst?.ClosePanelWithAnim(Node.Find("BG"));
        StartCoroutine(HideAfterClose());
    }

    private IEnumerator HideAfterClose()
    {
        // Gives the closing animation a quarter of a second before the panel and its back button
        // are hidden.
        yield return new WaitForSeconds(0.25f);
        PanelAnim.Hide(Node);
        PanelAnim.Hide(Node.Find("BackToPlay"));
    }
}
