using System.Numerics;
using Korvo.Platform.Behaviours;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>
/// Spins its object about the vertical axis at 100° per second. On the flat canvas a turn about the vertical axis
/// shows as the width following the cosine of the angle (the object's own x scale is the full width).
/// </summary>
public sealed class Rotate : Behaviour
{
    public float angle_x;
    public float angle_y;
    public float angle_z;

    private float _baseScaleX = 1f;

    protected override void Start()
    {
        angle_x = 0f;
        angle_y = 0f;
        angle_z = Node.LocalRotation;
        _baseScaleX = Node.LocalScale.X;
    }

    protected override void Update()
    {
        angle_y += Time.DeltaTime * 100f;
        SetEulerAngles(angle_x, angle_y, angle_z);
    }

    private void SetEulerAngles(float x, float y, float z)
    {
        var s = Node.LocalScale;
        var turn = MathF.Cos(y * MathF.PI / 180f) * MathF.Cos(x * MathF.PI / 180f);
        Node.LocalScale = new Vector3(_baseScaleX * turn, s.Y, s.Z);
        Node.LocalRotation = z;
    }
}
