using System.Numerics;
using Korvo.Platform.Behaviours;

namespace Korvo.Game.Ludo.Match;

/// <summary>Moves its object back and forth along <see cref="Direction"/> around where it was placed.</summary>
public sealed class Bob : Behaviour
{
    public Vector2 Direction = new(0, 10);
    public float Period = 0.7f;

    private Vector2 _home;
    private float _t;

    protected override void OnEnable()
    {
        _home = Node.LocalPosition;
        _t = 0;
    }

    protected override void OnDisable() => Node.LocalPosition = _home;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        Node.LocalPosition = _home + (Direction * MathF.Sin(_t * MathF.Tau / Period));
    }
}
