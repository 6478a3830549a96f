/*
 * Builds two pages that share one place on the screen, the players list and the board of called
 * numbers. The board starts at zero scale, so the players are seen first, and both page nodes go
 * to the match controller for switching. Each page also gives the controller an empty parent and
 * an inactive template, from which the entries can be made during the match.
 */
using System.Numerics;
using Korvo.Game.Assets.Art;
using Korvo.Game.Tambola.Match;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using static Korvo.Game.Screens.ScreenKit;

namespace Korvo.Game.Screens;

/// <summary>The players page "AllUserProfile" and the board page "AllNumber" beside the left bar.</summary>
public sealed partial class TambolaPlayScreen
{
    /// <summary>
    /// With PageW this spans x from -832 to -212: 8 units over the left bar, which ends at -824,
    /// and 27 short of the tickets, which begin at -185.
    /// </summary>
    private const float PageX = -522;
    private const float PageY = -30;
    private const float PageW = 620;
    private const float PageH = 980;
    private const float BoardCell = 52;
    private const float BoardGap = 4;

    private static void BuildPlayers(Node canvas, TambolaMatchController mc)
    {
        var page = Picture(canvas, "AllUserProfile", TambolaPlayArt.Page, PageX, PageY, PageW, PageH).Node;
        PageTitle(page, "Players");
        var count = Picture(page, "Count", TambolaPlayArt.HeaderPlate, 200, (PageH / 2) - 70, 120, 64).Node;
        mc.playerSHow = Label(count, "text", "0", 34, 0, 2, 100, 50, Color.White);

        var list = Add(page, "PlayerList", 0, -50, PageW - 60, PageH - 180);
        var viewport = FullScreen(list, "Viewport");
        viewport.ClipChildren = true;
        var content = viewport.AddChild("Content");
        // The anchors span the viewport's top edge and the pivot is at the top, so the list hangs
        // from there and grows downward as rows are added.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // With the anchors spread sideways, a width of 0 means exactly the viewport's width. The
        // height starts equal to the viewport's, 800.
        content.SizeDelta = new Vector2(0, PageH - 180);
        content.AnchoredPosition = Vector2.Zero;
        content.AddComponent<VerticalLayoutGroup>(l =>
        {
            l.Spacing = 14;
            l.Padding = new Padding(0, 0, 8, 8);
            l.ChildAlignment = TextAlign.UpperCenter;
            l.FitContent = true;
        });
        list.AddComponent<ScrollView>(sv =>
        {
            sv.Viewport = viewport;
            sv.Content = content;
        });
        mc.playerParent = content;

        // The template is a child of the page and not of the content, so it takes no slot in the
        // list.
        var entry = Picture(page, "PlayerPrefab", TambolaPlayArt.PlayerRow, 0, 0, PageW - 80, 104).Node;
        // Puts the picture's centre 62 units from the row's left edge: -270 + 62 = -208. At 84
        // wide that leaves a margin of 20.
        var pp = Add(entry, "ProfilePP", -(PageW - 80) / 2 + 62, 0, 84, 84);
        ProfilePicture(pp, "Picture", 0, 0, 78);
        Label(entry, "UserName", "", 40, 40, 2, PageW - 260, 70, Ink, TextAlign.MiddleLeft);
        entry.SetActive(false);
        mc.playerPrefab = entry;
        mc.profileScreen = page;
    }

    private static void BuildBoard(Node canvas, TambolaMatchController mc)
    {
        var page = Picture(canvas, "AllNumber", TambolaPlayArt.Page, PageX, PageY, PageW, PageH).Node;
        page.LocalScale = Vector3.Zero;
        PageTitle(page, "Numbers Called");
        // Ten cells and the nine gaps between them: 520 + 36 = 556, which fits the page's 620.
        var width = (10 * BoardCell) + (9 * BoardGap);
        var parent = Add(page, "AllNumberParent", 0, -70, width, PageH - 200);
        parent.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(BoardCell, BoardCell);
            // The vertical gap is 10, so nine rows for 90 numbers need 9 * 52 + 8 * 10 = 548 of
            // the 780 available.
            g.Spacing = new Vector2(BoardGap, BoardGap + 6);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 10;
            g.ChildAlignment = TextAlign.UpperCenter;
        });
        mc.numberParent = parent;

        var entry = Picture(page, "NumberPrefab", TambolaPlayArt.BoardRing, 0, 0, BoardCell + 6, BoardCell + 6).Node;
        var text = Add(entry, "text", 0, 0, BoardCell - 6, BoardCell - 6);
        text.AddComponent<Image>(i =>
        {
            i.SpritePath = TambolaPlayArt.BoardSlot;
            i.RaycastTarget = false;
        });
        text.AddComponent<Text>(t =>
        {
            t.FontSize = 28;
            t.Color = Ink;
            t.RaycastTarget = false;
        });
        // Sits on the template, so that entries made from it bring their own controller.
        entry.AddComponent<NumberController>();
        entry.SetActive(false);
        mc.numberPrefab = entry;
        mc.numberScreen = page;
    }

    private static void PageTitle(Node page, string title)
    {
        // The centre is 30 below the page's top edge, so a ribbon 130 high stands out 35 above it.
        var ribbon = Picture(page, "Title", Ribbon, 0, (PageH / 2) - 30, 520, 130).Node;
        ShadowedLabel(ribbon, "Text", title, 44, 0, 16, 420, 70, Color.White);
    }
}
