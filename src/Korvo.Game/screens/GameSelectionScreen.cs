/*
 * Builds the game selection screen: header, two game cards, coin store button and store popup,
 * then the share, sound and loading objects. Build creates the nodes first and adds
 * GameSelectionController to the canvas afterwards; taps reach it through Inst, which is read when
 * the tap happens. Cards and buttons pass a string key to one method, onSelectGameButtons, so the
 * keys must agree with the controller. The store has its own controller, which receives the scroll
 * view, the list parent and an inactive row template.
 */
using System.Numerics;
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.Social;
using Korvo.Platform;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using Korvo.Platform.Screens;
using static Korvo.Game.Screens.ScreenKit;

namespace Korvo.Game.Screens;

/// <summary>
/// "GameSelection": the player's name and chips, the two game cards, the coin store with its plan list and
/// log-out.
/// </summary>
public sealed class GameSelectionScreen : IScreenDesign
{
    public const string ScreenName = "GameSelection";

    public string Name => ScreenName;

    /// <summary>
    /// Must not be used while the tree is being built, since the component is added near the end of
    /// Build. Callbacks may use it because they run later.
    /// </summary>
    private static GameSelectionController Controller => GameSelectionController.Inst!;

    public void Build(Node root, GameHost host)
    {
        FullScreen(root, "Background").AddComponent<Image>(i => i.SpritePath = "Common/bg");
        var canvas = FullScreen(root, "GameSelection");
        Header(canvas);

        Picture(canvas, "Logo", "Lobby/wordmark", 0, 625, 640, 230);
        ShadowedLabel(canvas, "Subtitle", "Pick a game", 44, 0, 497, 900, 64, Color.White.WithAlpha(0.85f));
        // The second argument is both the card's node name and the key sent on a tap. Note the
        // capitals: "Ludo", but "tambola".
        GameCard(canvas, "Ludo", "Lobby/card_ludo", "LUDO", "Race your tokens home", 160);
        GameCard(canvas, "tambola", "Lobby/card_tambola", "TAMBOLA", "Mark numbers, win prizes", -390);
        CaptionButton(canvas, "CoinStore", "Common/btn_yellow", "Coin Store", 0, -800, 640, 170,
            () => Controller.onSelectGameButtons("CoinStore"), icon: "Common/coin", fontSize: 60);

        Store(canvas);
        // Added after header, cards and store, so the nodes are all there when the controller
        // starts.
        canvas.AddComponent<GameSelectionController>();

        AddShare(root);
        SharedObjects.AddSound(root, music: false);
        SharedObjects.AddLoading(root);
    }

    /// <summary>
    /// Reads the player's name and chips once, at build time. GS.Inst and its userinfo must be
    /// filled before the screen is built, and later changes have to be written into the labels.
    /// </summary>
    private static void Header(Node parent)
    {
        var header = Picture(parent, "Header", "Lobby/header", 0, 845, 1080, 230).Node;
        var gs = GS.Inst;
        ProfilePicture(header, "Avatar", -452, 22, 120);
        var name = Picture(header, "UserName", "Lobby/plate", -180, 22, 340, 100).Node;
        Label(name, "NameText", gs.userinfo.Name, 40, 0, 4, 300, 70, Color.White);
        var coins = Picture(header, "UserCoins", "Lobby/plate", 170, 22, 300, 100).Node;
        Picture(coins, "CoinIcon", "Common/coin", -115, 4, 92, 92);
        Label(coins, "CoinText", BasicStuff.ShortNumber(gs.userinfo.Chips), 44, 20, 4, 200, 70, Gold);
        // Sends the same "CoinStore" key as the large button, so both open the store by one route.
        Button(coins, "AddCoins", "Lobby/icon_plus", 150, 4, 80, 80, () => Controller.onSelectGameButtons("CoinStore"));
        Button(header, "LogOut", "Lobby/icon_logout", 452, 22, 118, 118, () => Controller.onSelectGameButtons("LogOut"));
    }

    private static void GameCard(Node parent, string name, string sprite, string title, string line, float y)
    {
        var card = Button(parent, name, sprite, 0, y, 960, 560, () => Controller.onSelectGameButtons(name)).Node;
        // Longer titles get smaller letters to fit the 400-wide label: "LUDO" has 4 characters and
        // uses 78's larger alternative, 92, while "TAMBOLA" has 7 and uses 78.
        ShadowedLabel(card, "Title", title, title.Length > 5 ? 78 : 92, 235, 70, 400, 120, Color.White);
        ShadowedLabel(card, "Line", line, 38, 235, -20, 400, 110, Color.White.WithAlpha(0.9f));
        // A picture without a handler of its own; the card around it is the button, so its whole
        // area starts the game.
        var play = Picture(card, "Play", "Common/btn_green", 235, -140, 300, 110).Node;
        ShadowedLabel(play, "Text", "PLAY", 50, 0, 5, 260, 80, Color.White);
    }

    /// <summary>The coin store: a list of plan rows (chips, price, buy) in a scroll view, and the close button.</summary>
    private static void Store(Node parent)
    {
        var body = Popup(parent, "StoreScreen", "Coin Store", 960, 1500, -30);
        // The body holds the visible contents, while its parent is the whole popup. The controller
        // and the template go on the parent.
        var store = body.Parent!;
        Picture(body, "Coins", "Lobby/coin_pile", 0, 540, 300, 220);
        Label(body, "Hint", "Top up your chips", 42, 0, 400, 800, 60, InkSoft);
        Button(body, "Close", "Common/close", 420, 700, 120, 120, () => CoinStoreController.Inst?.onCloseBtn());

        var scroll = Add(body, "Scroll", 0, -200, 880, 1060);
        var viewport = FullScreen(scroll, "Viewport");
        viewport.AddComponent<Image>(i => i.Color = Color.Clear);
        var content = viewport.AddChild("Content");
        // Pins the content to the top edge of the viewport at full width, so it grows downwards
        // and the list starts at its first row.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 0);
        content.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 24;
            g.Padding = new Padding(10, 10, 12, 12);
            g.ChildAlignment = TextAlign.UpperCenter;
            g.FitContent = true;
        });
        var scrollView = scroll.AddComponent<ScrollView>(s => s.Content = content);

        // Kept outside the content, so the layout group leaves it out of the list, and deactivated
        // so that it is not seen.
        var template = PlanRow(store);
        template.SetActive(false);
        store.AddComponent<CoinStoreController>(c =>
        {
            c.CoinStore_ScrollView = scrollView;
            c.ListParentTranscation = content;
            c.CoinStorePrefab = template;
        });
    }

    /// <summary>
    /// Builds one plan row with empty chips and price texts. CoinStoreCell holds the parts that
    /// differ per plan, so a row can be filled without searching by name.
    /// </summary>
    private static Node PlanRow(Node parent)
    {
        var row = Picture(parent, "CoinStoreCell", "Lobby/row", 0, 0, 840, 180).Node;
        Picture(row, "Icon", "Common/coin", -340, 6, 120, 120);
        var coins = Label(row, "Coins", "", 58, -120, 26, 300, 80, Ink, TextAlign.MiddleLeft);
        Label(row, "Caption", "Chips", 34, -120, -34, 300, 50, InkSoft, TextAlign.MiddleLeft);
        // No click handler is attached here; the bare Button goes to the cell as buyButton. The
        // picture must take taps itself for that button to be hit.
        var buy = Picture(row, "Buy", "Common/btn_green", 230, 6, 300, 130, blocksTaps: true).Node.AddComponent<Button>();
        var price = Label(buy.Node, "Price", "", 48, 0, 6, 260, 90, Color.White);
        row.AddComponent<CoinStoreCell>(c =>
        {
            c.coins = coins;
            c.price = price;
            c.buyButton = buy;
        });
        return row;
    }
}
