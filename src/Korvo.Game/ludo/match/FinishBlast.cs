using System.Numerics;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Match;

/// <summary>
/// The pieces of the board's finish animation: a flash over a colour's finish triangle, a ring and sparks flying
/// out. <see cref="AddStates"/> gives an animator its four states "BlueHome", "RedHome", "GreenHome", "YellowHome".
/// </summary>
public sealed class FinishBlast : Behaviour
{
    public const float Duration = 0.9f;

    public Image? Glow;
    public Image? Wave;
    public List<Image> Sparks = [];

    public static readonly IReadOnlyDictionary<string, string> States = new Dictionary<string, string>
    {
        ["BlueHome"] = LudoColors.Blue,
        ["RedHome"] = LudoColors.Red,
        ["GreenHome"] = LudoColors.Green,
        ["YellowHome"] = LudoColors.Yellow,
    };

    /// <summary>Adds the four finish states to <paramref name="animator"/>, each drawing with <paramref name="blast"/>.</summary>
    public static void AddStates(Animator animator, FinishBlast blast)
    {
        foreach (var (state, colour) in States)
        {
            animator.AddState(state, Duration, (_, k) => blast.Show(colour, k));
        }
    }

    /// <summary>Draws the animation of <paramref name="colour"/> at progress <paramref name="k"/> (0 … 1; 1 hides it).</summary>
    public void Show(string colour, float k)
    {
        var visible = k < 1f;
        foreach (var child in Node.Children)
        {
            child.SetActive(visible);
        }

        if (!visible)
        {
            return;
        }

        var (r, g, b) = LudoColors.Rgb(colour);
        var tint = Color.Lerp(Color.FromBytes(r, g, b), Color.White, 0.25f);
        Node.LocalPosition = BoardGeometry.DestinationCentre(colour);
        var fade = 1 - (k * k);
        if (Glow != null)
        {
            var s = 0.6f + (0.7f * MathF.Sin(MathF.Min(k * 2.2f, 1f) * MathF.PI / 2));
            Glow.Node.LocalScale = new Vector3(s, s, 1);
            Glow.Color = tint.WithAlpha(0.9f * fade);
        }

        if (Wave != null)
        {
            var s = 0.3f + (2.6f * (1 - ((1 - k) * (1 - k))));
            Wave.Node.LocalScale = new Vector3(s, s, 1);
            Wave.Color = tint.WithAlpha(fade);
        }

        for (var i = 0; i < Sparks.Count; i++)
        {
            var a = (i * MathF.Tau / Sparks.Count) + 0.3f;
            var reach = 1.2f + (6.5f * (1 - ((1 - k) * (1 - k) * (1 - k))));
            var spark = Sparks[i];
            spark.Node.LocalPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach;
            spark.Node.LocalRotation = k * 360f * (i % 2 == 0 ? 1 : -1);
            var s = 1 - (0.6f * k);
            spark.Node.LocalScale = new Vector3(s, s, 1);
            spark.Color = (i % 2 == 0 ? Color.White : tint).WithAlpha(fade);
        }
    }
}
