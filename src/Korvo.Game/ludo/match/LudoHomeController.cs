using Korvo.Game.Core;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Match;

/// <summary>One coloured home: its yard spots, its colour's path, its four tokens and the seat playing them.</summary>
public sealed class LudoHomeController : Behaviour
{
    public COLOR color;
    public string tokeColor = "";
    public int player;
    public int name;
    public Node? PlayerProfile;
    public List<LudoPlayer> All_player = [];
    public MovementType movemnt_type;
    public bool killtoken;
    public int numberofturn;
    public bool teamUPWin;
    public int playerrank;
    public Node? WinnerCrown;
    public Text? WinnerNumber;

    /// <summary>The colour's path: 0 start square … 50 on the shared track, 51 … 55 home column, 56 finish.</summary>
    public List<LudoBoxProperty> way_Point = [];

    /// <summary>The yard spots; token k lives on home_point[k − 1].</summary>
    public List<LudoBoxProperty> home_point = [];

    /// <summary>Creates the home's four tokens on their yard spots.</summary>
    public void GeneratePlayer(Node template)
    {
        var board = LudoBoardController.Inst;
        var layer = board.Tokens ?? board.Node;
        for (var k = 1; k <= 4; k++)
        {
            var spot = home_point[k - 1];
            var n = template.Clone(layer);
            n.SetActive(true);
            MatchWorld.SetPosition(n, MatchWorld.GetPosition(Node));
            MatchWorld.SetPosition(n, MatchWorld.GetPosition(spot.Node));
            n.Rotation = 0;
            n.LocalScale = System.Numerics.Vector3.One;
            var token = n.GetComponent<LudoPlayer>()!;
            token.SortOrder = spot.CanvasOrder;
            token.playerno = k;
            token.MovementStep = 0;
            token.playerHome = this;
            token.Ring?.Node.SetActive(false);
            var pictures = LudoGS.Inst.Token_image;
            var picture = color switch
            {
                COLOR.red => 1,
                COLOR.green => 2,
                COLOR.blue => 0,
                _ => 3,
            };
            if (token.Player_image != null && picture < pictures.Count)
            {
                token.Player_image.Sprite = pictures[picture];
            }

            n.Name = LudoColors.Letter(color) + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            spot.PlayerAdd.Add(token);
            All_player.Add(token);
            GameManager.Inst.ALLKUKARIS.Add(token);
        }
    }

    /// <summary>Plays the first movable token as if it was tapped.</summary>
    public void MOVE_Player() => GetAutomaticMovementPlayer()?.ClickOnPlayer("off");

    public LudoPlayer? GetAutomaticMovementPlayer() => All_player.FirstOrDefault(t => t.movement_able);

    /// <summary>Hides the seat panel given to this home.</summary>
    public void DisableplayerProfile()
    {
        if (PlayerProfile != null)
        {
            PlayerProfile.LocalScale = System.Numerics.Vector3.Zero;
        }
    }
}
