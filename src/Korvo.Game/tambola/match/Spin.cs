using Korvo.Platform.Behaviours;

namespace Korvo.Game.Tambola.Match;

/// <summary>Turns its object slowly (the rays behind a claim banner).</summary>
public sealed class Spin : Behaviour
{
    public float DegreesPerSecond = 40f;

    protected override void Update() => Node.LocalRotation += DegreesPerSecond * Time.DeltaTime;
}
