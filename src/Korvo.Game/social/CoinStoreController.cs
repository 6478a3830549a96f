/*
 * Runs the coin store panel. Start subscribes to "PD", whose handler opens the panel and starts
 * the Fill coroutine, which turns "plan_details" into rows cloned from the template, one every
 * 0.02 s. _filling holds that coroutine, so a new "PD" or the close button can stop it before the
 * rows are touched again. Scrolling is off while rows are being added and is switched on once the
 * last plan is in place.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.Game.Ludo.Lobby;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Social;

/// <summary>
/// The coin store panel of the game-selection screen: the chip plans the server offers ("PD"), each with its chips
/// and its price in rupees.
/// </summary>
public sealed class CoinStoreController : Behaviour
{
    public static CoinStoreController? Inst { get => ClientContext.Current.Get<CoinStoreController>(); set => ClientContext.Current.Set(value); }

    public ScrollView? CoinStore_ScrollView;
    public JsonArray CoinStoreList = [];
    public List<CoinStoreCell> CoinStoreCell = [];

    /// <summary>Where rows are placed (the scroll view's content) and the row template (set in the screen design).</summary>
    public Node? ListParentTranscation;
    public Node? CoinStorePrefab;

    private Coroutine? _filling;
    private IDisposable? _events;

    protected override void Start()
    {
        Inst = this;
        _events = SocketEventReceiver.Inst?.Routes.On("PD", this, OnReceive_PD_Event);
        CoinStoreList = [];
        CoinStoreCell = [];
        SetScrolling(false);
    }

    protected override void OnDestroy()
    {
        // Ends the "PD" subscription made in Start, so the handler is not called for a destroyed
        // panel.
        _events?.Dispose();
        // Inst is cleared only if it still points here, so a newer panel that has already
        // registered itself keeps its place.
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>"PD": shows the panel and fills the list with the plans.</summary>
    public void OnReceive_PD_Event(JsonObject data)
    {
        PanelAnim.Show(Node);
        GameSelectionController.Inst?.OpenPanelWithAnim(Node.Find("BG"));
        // An unfinished fill has to stop first; otherwise two coroutines would add rows to the
        // same parent and mix the old plans with the new.
        if (_filling != null)
        {
            StopCoroutine(_filling);
        }

        _filling = StartCoroutine(Fill(data));
    }

    /// <summary>The panel's close button.</summary>
    public void onCloseBtn()
    {
        SoundManager.PlayClick();
        // The fill stops before ClearRows below, because a coroutine waiting between two rows
        // would otherwise go on adding rows to the emptied list.
        if (_filling != null)
        {
            StopCoroutine(_filling);
            _filling = null;
        }

        PanelAnim.Hide(Node);
        GameSelectionController.Inst?.ClosePanelWithAnim(Node.Find("BG"));
        ClearRows();
    }

    private IEnumerator Fill(JsonObject data)
    {
        GameLog.Log("CoinStorePrefab_______________" + data.ToJsonString());
        CoinStoreList = [];
        ClearRows();
        SetScrolling(false);
        JsonArray plans;
        // Only the lookup is inside the try, since C# forbids yield return in a try block that has
        // a catch. A missing or malformed "plan_details" is logged and leaves the list empty.
        try
        {
            plans = data.Arr("plan_details");
        }
        catch (Exception ex) when (ex is MissingFieldException or FormatException)
        {
            GameLog.Error("coin plans not shown: " + ex.Message);
            yield break;
        }

        foreach (var plan in plans)
        {
            // A JsonNode can have only one parent, so adding a plan that still belongs to the
            // message would throw; the clone has none.
            CoinStoreList.Add(plan?.DeepClone());
        }

        foreach (var node in CoinStoreList)
        {
            // The first unreadable plan ends the fill: if the third of five is bad, the first two
            // rows stay and the last two are not tried.
            if (!TryRead(node, out var chips, out var amount, out var id))
            {
                yield break;
            }

            var row = AddRow(chips, amount, id);
            yield return new WaitForSeconds(0.02f);
            // A null row, from a missing template, parent or cell component, is skipped and the
            // fill goes on with the next plan.
            if (row != null)
            {
                CoinStoreCell.Add(row);
            }
        }

        if (ListParentTranscation != null)
        {
            // Scrolls back to the top by resetting only Y; X stays as designed.
            ListParentTranscation.AnchoredPosition = new Vector2(ListParentTranscation.AnchoredPosition.X, 0);
        }

        SetScrolling(true);
        _filling = null;
    }

    private static bool TryRead(JsonNode? node, out string chips, out string amount, out string id)
    {
        // Out parameters must be set on each path, so the failing return hands back empty strings
        // unless some fields were already read.
        chips = amount = id = "";
        try
        {
            // The cast gives null for a JSON null, an array or a plain value, and the throw sends
            // these to the same catch as a missing field.
            var plan = node as JsonObject ?? throw new FormatException("a plan is not an object");
            chips = plan.Str("chips");
            amount = plan.Str("amount");
            id = plan.Str("_id");
            return true;
        }
        catch (Exception ex) when (ex is MissingFieldException or FormatException)
        {
            GameLog.Error("coin plan not shown: " + ex.Message);
            return false;
        }
    }

    private CoinStoreCell? AddRow(string chips, string amount, string id)
    {
        if (CoinStorePrefab == null || ListParentTranscation == null)
        {
            return null;
        }

        var node = CoinStorePrefab.Clone(ListParentTranscation);
        node.SetActive(true);
        var cell = node.GetComponent<CoinStoreCell>();
        if (cell == null)
        {
            return null;
        }

        if (cell.coins != null)
        {
            cell.coins.Content = chips;
        }

        if (cell.price != null)
        {
            // An amount of "99" is shown as "99 INR".
            cell.price.Content = amount + " INR";
        }

        cell._id = id;
        return cell;
    }

    private void ClearRows()
    {
        if (ListParentTranscation != null)
        {
            // Rows are found through the parent's children, not CoinStoreCell, because a row joins
            // that list only after its 0.02 s wait and a stopped fill can leave one out. ToArray
            // takes a copy, as destroying a child changes the collection being walked.
            foreach (var child in ListParentTranscation.Children.ToArray())
            {
                child.DestroyImmediate();
            }
        }

        CoinStoreCell.Clear();
        CoinStoreList = [];
    }

    private void SetScrolling(bool on)
    {
        if (CoinStore_ScrollView != null)
        {
            CoinStore_ScrollView.Enabled = on;
        }
    }
}
