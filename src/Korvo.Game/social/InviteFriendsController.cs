/*
 * Runs the invite-friends panel. Open shows it and selects the game tab; choosing a tab clears the
 * rows and sends a "GAFL" request, and the reply is checked against the tab now shown before Fill
 * adds one row every 0.05 s. Which of the two tab nodes is shown is the only record of the current
 * tab. _filling holds the running fill, which ClearRows stops before it destroys rows.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Social;

/// <summary>
/// The invite-friends panel of the Ludo dashboard: on two tabs, the player's Facebook friends ("FB") and other
/// players of the game ("GAME") from the server's "GAFL", each row with a button that invites that user to the
/// current table ("IFPT").
/// </summary>
public sealed class InviteFriendsController : Behaviour
{
    public static InviteFriendsController? Inst { get => ClientContext.Current.Get<InviteFriendsController>(); set => ClientContext.Current.Set(value); }

    /// <summary>The row template (set in the screen design, hidden).</summary>
    public Node? FB_cellPrefab;
    public Node? FaceBookBtn;
    public Node? GameBtn;
    public ScrollView? Invite_DataScrollView;
    public Node? ListParent;
    public List<InviteFriendCell> Gcells = [];
    public JsonArray gameList = [];
    /// <summary>
    /// Type of the last accepted list, "FB" or "GAME" for the two tabs; SocketEventManager reads it
    /// through Inst.
    /// </summary>
    public string ListType = "";

    /// <summary>Grid row height (the width is the viewport's less 24).</summary>
    public const float RowHeight = 130;

    private Coroutine? _filling;
    private IDisposable? _events;

    protected override void Awake()
    {
        Inst = this;
        _events = SocketEventReceiver.Inst?.Routes.On("GAFL", this, OnReceive_GAFL_DATA);
        var bg = Node.Find("BG");
        FaceBookBtn = bg?.Find("AllButtons/InviteFaceBook");
        GameBtn = bg?.Find("AllButtons/InviteGame");
        var scroll = bg?.Find("InviteFrndScreenScroll");
        Invite_DataScrollView = scroll?.GetComponent<ScrollView>();
        ListParent = scroll?.Find("Viewport/Content");
    }

    protected override void Start()
    {
        Gcells = [];
        gameList = [];
        if (ListParent?.GetComponent<GridLayoutGroup>() is { } grid && ListParent.Parent is { } viewport)
        {
            // Fits one column to the viewport: a width of 600 gives cells of 576 by 130.
            grid.CellSize = new Vector2(viewport.Size.X - 24, RowHeight);
        }

        SetScrolling(false);
    }

    protected override void OnDestroy()
    {
        _events?.Dispose();
        // Leaves Inst alone when another panel has registered itself since.
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>Opens the panel on the game tab.</summary>
    public void Open()
    {
        PanelAnim.Show(Node);
        LudoGameManager.Inst?.OpenPanelWithAnim(Node.Find("BG"));
        OnClickButtons("Game");
    }

    /// <summary>The tab buttons "FaceBook" and "Game".</summary>
    public void OnClickButtons(string btnName)
    {
        SoundManager.PlayClick();
        // Clearing comes before the switch, so the old tab's rows vanish at once and its fill
        // stops, without waiting for the reply. A button name that matches no case also empties
        // the list, but sends nothing.
        ClearRows();
        gameList = [];
        string type;
        switch (btnName)
        {
            case "FaceBook":
                GameLog.Log("FaceBook Button Click..");
                // Showing one tab node and hiding the other also decides which reply
                // OnReceive_GAFL_DATA accepts, so both calls must stay together and come before
                // the request is sent.
                PanelAnim.Show(FaceBookBtn);
                PanelAnim.Hide(GameBtn);
                type = "FB";
                break;
            case "Game":
                GameLog.Log("Game Button Click..");
                PanelAnim.Show(GameBtn);
                PanelAnim.Hide(FaceBookBtn);
                type = "GAME";
                break;
            default:
                return;
        }

        SocketHandler.Inst.SendData(SocketEventManager.Inst.SEND_GAFL_DATA(type, true));
    }

    /// <summary>The panel's back button.</summary>
    public void onClickBackBtn()
    {
        SoundManager.PlayClick();
        LudoGameManager.Inst?.ClosePanelWithAnim(Node.Find("BG"));
        // The node stays shown for 0.25 s after the closing animation starts. Invoke finds the
        // method by its name, hence nameof.
        Invoke(nameof(HidePanel), 0.25f);
    }

    /// <summary>"GAFL": the list of the tab still shown fills the rows.</summary>
    public void OnReceive_GAFL_DATA(JsonObject data)
    {
        var type = data.Str("type");
        // A slow reply can arrive after a tab change: an "FB" list that comes when the Game tab is
        // shown is dropped here, before ListType, the prompt or the rows are touched.
        if ((type == "FB" && !PanelAnim.IsShown(FaceBookBtn)) || (type == "GAME" && !PanelAnim.IsShown(GameBtn)))
        {
            GameLog.Log("friends list of the other tab ignored: " + type);
            return;
        }

        ListType = type;
        var list = data.Arr("list");
        var prompt = Invite_DataScrollView?.Node.Find("ConnectFB");
        // The connect prompt concerns only an empty "FB" list for a player whose "ULT" is not
        // "FB"; in other cases it is hidden. When it does apply, "fb_btn" false shows it and
        // "fb_btn" true leaves it as it was.
        var promptCase = type == "FB" && list.Count == 0 && GamePrefs.GetString("ULT") != "FB";
        if (!promptCase)
        {
            PanelAnim.Hide(prompt);
        }
        else if (!data.Bool("fb_btn"))
        {
            PanelAnim.Show(prompt);
        }

        GameLog.Log("INVITE FRNDS:games::>>>" + list.ToJsonString());
        gameList = [];
        if (ListParent != null)
        {
            ListParent.AnchoredPosition = new Vector2(ListParent.AnchoredPosition.X, 0);
        }

        SetScrolling(true);
        ClearRows();
        foreach (var user in list)
        {
            // Cloned because a JsonNode that already has a parent, here the message's list, cannot
            // be added to another array.
            gameList.Add(user?.DeepClone());
        }

        if (_filling != null)
        {
            StopCoroutine(_filling);
        }

        _filling = StartCoroutine(Fill());
    }

    private IEnumerator Fill()
    {
        // Walks a copy, so the loop does not depend on later changes to gameList.
        foreach (var node in gameList.ToArray())
        {
            var cell = AddRow(node);
            // Null ends the whole fill, not just this row: with a bad second user only the first
            // is listed.
            if (cell == null)
            {
                yield break;
            }

            yield return new WaitForSeconds(0.05f);
            Gcells.Add(cell);
        }

        _filling = null;
    }

    private InviteFriendCell? AddRow(JsonNode? node)
    {
        if (FB_cellPrefab == null || ListParent == null)
        {
            return null;
        }

        string id, name;
        bool cannotInvite;
        try
        {
            var user = node as JsonObject ?? throw new FormatException("a user is not an object");
            id = user.Str("_id");
            name = user.Str("un");
            // The field reads the opposite way to its name: "btn_invite" true makes the button
            // below non-interactable, and false lets the user be invited.
            cannotInvite = user.Bool("btn_invite");
        }
        catch (Exception ex) when (ex is MissingFieldException or FormatException)
        {
            GameLog.Error("friends list stops at a bad row: " + ex.Message);
            return null;
        }

        var row = FB_cellPrefab.Clone(ListParent);
        row.SetActive(true);
        var cell = row.GetComponent<InviteFriendCell>();
        if (cell == null)
        {
            return null;
        }

        cell.rUserID = id;
        if (cell.Name != null)
        {
            cell.Name.Content = name;
        }

        // The new clone is counted already, so the index is the count less one: with only rows
        // under the parent, the third row gets 3 - 1 = 2.
        cell.CellID = ListParent.ChildCount - 1;
        if (cell.InviteButton?.GetComponent<Button>() is { } button)
        {
            button.Interactable = !cannotInvite;
        }

        return cell;
    }

    private void ClearRows()
    {
        if (_filling != null)
        {
            StopCoroutine(_filling);
            _filling = null;
        }

        if (ListParent != null)
        {
            // Destroys each child of ListParent, including a row not yet in Gcells because its
            // fill was stopped during the pause. The row template must therefore sit elsewhere.
            // Immediate destruction also keeps old rows out of the ChildCount that numbers new
            // ones.
            foreach (var child in ListParent.Children.ToArray())
            {
                child.DestroyImmediate();
            }
        }

        Gcells.Clear();
    }

    private void SetScrolling(bool on)
    {
        if (Invite_DataScrollView != null)
        {
            Invite_DataScrollView.Enabled = on;
        }
    }

    private void HidePanel() => PanelAnim.Hide(Node);
}
