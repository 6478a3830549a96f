/*
 * Builds the node tree of a Ludo match and hands its parts to the components that run it. Build
 * first makes sure the shared LudoGS instance exists and fills it with sprites, then lays out the
 * canvas. The board and seat panels must exist before the game manager and match controller
 * receive them, and the header buttons are looked up only after the menus are built. The remaining
 * methods shown are small helpers for placing nodes, adding images and turning colour names into
 * colours.
 */
using System.Numerics;
using Korvo.Game.Assets.Art;
using Korvo.Game.Core;
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.Ludo.Match;
using Korvo.Platform;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using Korvo.Platform.Screens;

namespace Korvo.Game.Screens;

/// <summary>
/// The Ludo match screen: the cross-shaped board turned by the own colour, with the seat panels P1 … P4 upright
/// around it (P1 bottom-left, then clockwise), the match controller "MC" and the game manager.
/// </summary>
public sealed partial class LudoPlayScreen : IScreenDesign
{
    public const string ScreenName = "LudoPlay";

    /// <summary>Canvas pixels per board unit (a cell is two units); the grid is 1000 pixels wide.</summary>
    public const float PixelsPerUnit = 1000f / 30f;

    public string Name => ScreenName;

    public void Build(Node root, GameHost host)
    {
        // An existing instance is kept, so its state carries over; it must be set before
        // SetSharedPictures, which reads LudoGS.Inst without a check.
        LudoGS.Inst ??= new LudoGS();
        SetSharedPictures(host);

        var canvas = root.AddChild("Canvas");
        canvas.Size = host.CanvasSize;
        var bg = canvas.AddChild("Background");
        bg.Stretch();
        bg.AddComponent<Image>(i =>
        {
            i.SpritePath = KorvoArt.Background;
            i.RaycastTarget = false;
        });
        // The centre sits 95 below the top edge, half the height of 190, so the strip touches the
        // top: on a canvas 1920 high it is at 865 and spans 770 to 960.
        Child(canvas, "Header", new Vector2(0, (host.CanvasSize.Y / 2) - 95), new Vector2(host.CanvasSize.X, 190));

        var mc = canvas.AddChild("MC").AddComponent<LudoMatchController>();
        var board = BuildBoard(canvas);
        var panels = BuildSeats(canvas, board);

        var gmNode = canvas.AddChild("GameManager");
        var gm = gmNode.AddComponent<GameManager>();
        gmNode.AddComponent<LudoMatchEvents>();
        gm.player_list = [.. panels];
        gm.PlayerPref = board.Node.Find("PlayerPref");
        gm.FootPrint = board.Node.Find("FootPrint");
        mc.bc = board;
        var offline = canvas.AddChild("OfflinePlaying").AddComponent<Ludo.Offline.OfflinePlaying>();
        SharedObjects.AddSound(canvas, music: false);
        BuildMenus(root, canvas);
        // Build itself adds no buttons to Header, so these lookups by path have to wait until
        // BuildMenus has run.
        offline.EMoji = canvas.Find("Header/EmojiBtn");
        offline.ChatButton = canvas.Find("Header/ChatBtn");
        SharedObjects.AddLoading(canvas);
    }

    /// <summary>The menus, result screens, chat and emoji panels and sounds (LudoPlayScreen.Menus.cs).</summary>
    partial void BuildMenus(Node root, Node canvas);

    private static void SetSharedPictures(GameHost host)
    {
        var gs = LudoGS.Inst;
        var sprites = host.Sprites;
        // Face v is stored at index v - 1, so face 6 is dice_image[5].
        gs.dice_image = [.. Enumerable.Range(1, 6).Select(v => sprites.Get(LudoArtPaths.DiceFace(v)))];
        gs.dice_anim = [.. Enumerable.Range(0, LudoArtPaths.RollFrames).Select(f => sprites.Get(LudoArtPaths.DiceRoll(f)))];
        gs.ReloadDice = sprites.Get(LudoArtPaths.ReloadDice);
        gs.AutoOn = sprites.Get(LudoArtPaths.AutoOn);
        gs.AutoOff = sprites.Get(LudoArtPaths.AutoOff);
        gs.Token_image = [.. LudoArtPaths.Tokens.Select(sprites.Get)];
    }

    private static Node Child(Node parent, string name, Vector2 position, Vector2 size)
    {
        var n = parent.AddChild(name);
        n.Size = size;
        n.LocalPosition = position;
        return n;
    }

    private static Image Picture(Node node, string? path, Color? tint = null, bool hit = false) =>
        node.AddComponent<Image>(i =>
        {
            i.SpritePath = path;
            i.Color = tint ?? Color.White;
            i.RaycastTarget = hit;
        });

    private static Color ColourOf(string colour)
    {
        var (r, g, b) = LudoColors.Rgb(colour);
        return Color.FromBytes(r, g, b);
    }
}
