using System.Numerics;
using BossBash.Engine.Core;

namespace BossBash.Game.Levels;

/// <summary>Turns its own object steadily about its right axis, then its up axis (fans, radar dishes).</summary>
public sealed class Rotator : Behaviour
{
    public float rightSpeed = 10f;
    public float upSpeed = 10f;

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        var right = rightSpeed * dt * MathUtil.Deg2Rad;
        var up = upSpeed * dt * MathUtil.Deg2Rad;
        if (!float.IsFinite(right) || !float.IsFinite(up))
        {
            return;
        }
        // Local axes: right is -X in this engine, up is +Y.
        var r = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(-Vector3.UnitX, right);
        Transform.LocalRotation = Quaternion.Normalize(r * Quaternion.CreateFromAxisAngle(Vector3.UnitY, up));
    }
}
