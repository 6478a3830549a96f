/*
 * Animates a burst over a finish triangle once another class calls Play with a state name. Play
 * picks the colour, moves and tints the images and resets the clock _t; Update then advances _t
 * each frame and hands over to Apply, which derives every pose from _t alone. When Duration is
 * reached, Update switches the node off and clears State.
 */
using System.Numerics;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;

namespace Korvo.Client.Ludo.Match;

/// <summary>
/// The board's finish animation: a flash over a colour's finish triangle with a ring and sparks flying out. Its
/// four states are "BlueHome", "RedHome", "GreenHome" and "YellowHome".
/// </summary>
public sealed class FinishBlast : Behaviour
{
    /// <summary>
    /// Length of one run in seconds of Time.DeltaTime.
    /// </summary>
    public const float Duration = 0.9f;

    public Image? Glow;
    public Image? Wave;
    public List<Image> Sparks = [];

    /// <summary>
    /// Seconds into the current run; a negative value means idle and makes Update return at once.
    /// </summary>
    private float _t = -1;

    /// <summary>The state playing now, or "" when idle.</summary>
    public string State { get; private set; } = "";

    public static string? ColourOf(string state) => state switch
    {
        "BlueHome" => LudoColors.Blue,
        "RedHome" => LudoColors.Red,
        "GreenHome" => LudoColors.Green,
        "YellowHome" => LudoColors.Yellow,
        _ => null,
    };

    /// <summary>Starts a state from its beginning; an unknown state plays nothing.</summary>
    public void Play(string state)
    {
        var colour = ColourOf(state);
        if (colour == null)
        {
            return;
        }

        State = state;
        // Playing again during a run simply restarts it from zero.
        _t = 0;
        var (r, g, b) = LudoColors.Rgb(colour);
        var tint = Color.FromBytes(r, g, b);
        Node.LocalPosition = BoardGeometry.DestinationCentre(colour);
        foreach (var image in Sparks.Append(Glow).Append(Wave))
        {
            if (image != null)
            {
                image.Color = Color.Lerp(tint, Color.White, 0.25f);
            }
        }

        Node.SetActive(true);
        // Poses the images at time zero, so the pose left by an earlier run is replaced before
        // Update next runs.
        Apply();
    }

    protected override void Update()
    {
        if (_t < 0)
        {
            return;
        }

        _t += Time.DeltaTime;
        if (_t >= Duration)
        {
            _t = -1;
            State = "";
            Node.SetActive(false);
            return;
        }

        Apply();
    }

    private void Apply()
    {
        var k = Math.Clamp(_t / Duration, 0f, 1f);
        var fade = 1 - (k * k);
        if (Glow != null)
        {
            // Grows from 0.6 to 1.3 and stops growing at k = 1 / 2.2, about 0.41 s in, while the
            // fade goes on.
            var s = 0.6f + (0.7f * MathF.Sin(MathF.Min(k * 2.2f, 1f) * MathF.PI / 2));
            Glow.Node.LocalScale = new Vector3(s, s, 1);
            Glow.Color = Glow.Color.WithAlpha(0.9f * fade);
        }

        if (Wave != null)
        {
            var s = 0.3f + (2.6f * (1 - ((1 - k) * (1 - k))));
            Wave.Node.LocalScale = new Vector3(s, s, 1);
            Wave.Color = Wave.Color.WithAlpha(fade);
        }

        for (var i = 0; i < Sparks.Count; i++)
        {
            var a = (i * MathF.Tau / Sparks.Count) + 0.3f;
            // Fast start, slow end: 1.2 at k = 0, about 6.9 at k = 0.5 and 7.7 at k = 1.
            var reach = 1.2f + (6.5f * (1 - ((1 - k) * (1 - k) * (1 - k))));
            var spark = Sparks[i];
            spark.Node.LocalPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach;
            spark.Node.LocalRotation = k * 360f * (i % 2 == 0 ? 1 : -1);
            var s = 1 - (0.6f * k);
            spark.Node.LocalScale = new Vector3(s, s, 1);
            spark.Color = spark.Color.WithAlpha(fade);
        }
    }
}
