using System.Numerics;
using BossBash.Engine;

namespace BossBash.Game;

/// <summary>Spins a loading icon about its depth axis.</summary>
public sealed class LoadingRotator : Behaviour
{
    public RectTransform? img;
    public float rotateSpeed = -200f;

    protected override void OnUpdate()
    {
        if (img is null)
        {
            return;
        }
        var angle = rotateSpeed * Time.DeltaTime * MathUtil.Deg2Rad;
        img.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }
}
