using System.Collections;
using System.Numerics;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Match;

/// <summary>
/// A spot of the board where tokens stand: track, home column, finish or yard. Keeps the tokens standing here in
/// arrival order and lays them out again on every square broadcast.
/// </summary>
public sealed class LudoBoxProperty : Behaviour
{
    public BoxType box_type;
    public int CanvasOrder;
    public List<LudoPlayer> PlayerAdd = [];

    protected override void OnEnable()
    {
        LudoMatchController.Bus.Add_Player += AddPlayerList;
        LudoMatchController.Bus.Remove_Player += RemovePlayerList;
        LudoMatchController.Bus.SetPlayerSize += GETSizeAndSetPosition;
    }

    protected override void OnDisable()
    {
        LudoMatchController.Bus.Add_Player -= AddPlayerList;
        LudoMatchController.Bus.Remove_Player -= RemovePlayerList;
        LudoMatchController.Bus.SetPlayerSize -= GETSizeAndSetPosition;
    }

    public void AddPlayerList(string name, LudoPlayer token)
    {
        if (name == Node.Name)
        {
            PlayerAdd.Add(token);
        }

        GETSizeAndSetPosition();
    }

    public void RemovePlayerList(LudoPlayer token)
    {
        var tokenName = token.Node.Name;
        PlayerAdd.RemoveAll(p => p.IsDestroyed || p.Node.Name == tokenName);
        GETSizeAndSetPosition();
    }

    /// <summary>Scales, orders and places every token standing here.</summary>
    public void GETSizeAndSetPosition()
    {
        PlayerAdd.RemoveAll(p => p.IsDestroyed);
        if (PlayerAdd.Count >= 2 && box_type == BoxType.Destination)
        {
            setTokenPositionForDestination();
            return;
        }

        if (PlayerAdd.Count >= 2 && box_type != BoxType.Home)
        {
            SetTwoPlayer();
            return;
        }

        Apply(StackLayout.Layout(box_type, PlayerAdd.Count, MatchWorld.GetPosition(Node), CanvasOrder, VerticalArm()));
    }

    /// <summary>Tokens on a finish square stand on its child points 3, 2, 1, 0 in arrival order.</summary>
    public void setTokenPositionForDestination()
    {
        var points = new List<(Vector2, int)>();
        for (var i = 0; i < Node.ChildCount; i++)
        {
            var p = Node.GetChild(i).GetComponent<TokenPoint>();
            if (p != null)
            {
                points.Add((MatchWorld.GetPosition(p.Node), p.Order));
            }
        }

        Apply(StackLayout.Layout(BoxType.Destination, PlayerAdd.Count, MatchWorld.GetPosition(Node), CanvasOrder, false, points));
    }

    /// <summary>Several tokens on a track or home-column square stand in a line centred on the square.</summary>
    public void SetTwoPlayer() =>
        Apply(StackLayout.Layout(box_type == BoxType.Destination ? BoxType.Simple : box_type, PlayerAdd.Count,
            MatchWorld.GetPosition(Node), CanvasOrder, VerticalArm()));

    /// <summary>A token whose ring shows is drawn beneath the other colours' tokens on this square.</summary>
    public void SetLayer(LudoPlayer token)
    {
        if (PlayerAdd.Count < 2)
        {
            return;
        }

        foreach (var p in PlayerAdd)
        {
            if (p.playerHome.tokeColor != token.playerHome.tokeColor)
            {
                token.SortOrder = CanvasOrder - 1;
            }
        }
    }

    /// <summary>Shows a footprint of the walking token's colour on this square for a while.</summary>
    public IEnumerator FootPrintAnim(Color colour, float seconds)
    {
        var template = GameManager.Inst?.FootPrint;
        if (template == null)
        {
            yield break;
        }

        var copy = template.Clone(Node);
        copy.SetActive(true);
        copy.LocalPosition = Vector2.Zero;
        var image = copy.GetComponent<Image>();
        if (image != null)
        {
            image.Color = colour;
        }

        yield return new WaitForSeconds(seconds);
        copy.Destroy();
    }

    private bool VerticalArm() => Node.Parent != null && StackLayout.IsQuarterTurn(Node.Parent.LocalRotation);

    private void Apply(TokenPlacement[] placements)
    {
        for (var i = 0; i < placements.Length; i++)
        {
            var token = PlayerAdd[i];
            var p = placements[i];
            token.Node.LocalScale = p.Scale;
            token.SortOrder = p.Order;
            MatchWorld.SetPosition(token.Node, p.Position);
        }
    }
}
