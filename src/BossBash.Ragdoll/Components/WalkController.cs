using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Ragdoll.Body;

namespace BossBash.Ragdoll.Components;

/// <summary>
/// While enabled and standing, walks the ragdoll slowly toward <see cref="target"/> (or <see cref="targetPoint"/>):
/// it turns toward the goal, moves its support point and steps after it. With no goal it walks straight ahead.
/// </summary>
public sealed class WalkController : Behaviour
{
    public Transform? target;

    /// <summary>Goal used when <see cref="target"/> is not set and <see cref="useTargetPoint"/> is true.</summary>
    public Vector3 targetPoint;

    public bool useTargetPoint;

    /// <summary>Units per second.</summary>
    public float speed = 0.6f;

    /// <summary>Degrees per second.</summary>
    public float turnSpeed = 90f;

    /// <summary>Stops this close to the goal (on the floor plane).</summary>
    public float stopDistance = 0.5f;

    /// <summary>True while it moved toward its goal in the last physics step.</summary>
    public bool IsWalking { get; private set; }

    public void WalkTo(Vector3 point)
    {
        target = null;
        targetPoint = point;
        useTargetPoint = true;
    }

    internal void Step(float dt, BalanceBehaviour balance)
    {
        IsWalking = false;
        if (!balance.IsBalanced)
        {
            return;
        }
        var anchor = balance.Anchor;
        float tx, tz;
        if (target is not null && !target.SceneObject.IsDestroyed)
        {
            var p = target.Position;
            (tx, tz) = (p.X - anchor.X, p.Z - anchor.Z);
        }
        else if (useTargetPoint)
        {
            (tx, tz) = (targetPoint.X - anchor.X, targetPoint.Z - anchor.Z);
        }
        else
        {
            (tx, tz) = (MathF.Sin(balance.Heading) * 10f, MathF.Cos(balance.Heading) * 10f);
        }
        var dist = MathF.Sqrt(tx * tx + tz * tz);
        if (dist <= stopDistance)
        {
            return;
        }
        var turn = JitterMath.WrapAngle(MathF.Atan2(tx, tz) - balance.Heading);
        var maxTurn = turnSpeed * MathF.PI / 180f * dt;
        var heading = JitterMath.WrapAngle(balance.Heading + Math.Clamp(turn, -maxTurn, maxTurn));
        balance.Heading = heading;
        // Turn on the spot first; walk once roughly facing the goal.
        var step = MathF.Min(dist - stopDistance, speed * MathF.Max(0f, MathF.Cos(turn)) * dt);
        balance.Anchor = anchor + new Vector3(MathF.Sin(heading) * step, 0f, MathF.Cos(heading) * step);
        IsWalking = step > 0f;
    }
}
