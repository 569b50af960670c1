using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Boss;

namespace BossBash.Game.Levels;

/// <summary>
/// A kinematic shark: it cruises between random patrol points and rushes the living boss at twice its speed
/// while the boss's pelvis is in its zone.
/// </summary>
public sealed class SharkController : Behaviour
{
    public SceneObject? pawn;
    public BoxCollider? waterBoundZone;
    public float swimSpeed = 2f;
    public float rotateSpeed = 2f;
    public SceneObject[] points = Array.Empty<SceneObject>();
    public SceneObject? destination;
    public float distanceToSwitch = 1f;
    public float distanceToStopAttack = 0.5f;

    private bool _warnedPoints;
    private bool _warnedZone;

    protected override void OnStart()
    {
        pawn = WaterZone.Pelvis();
        WaterZone.WarnZone(this, waterBoundZone, ref _warnedZone);
    }

    protected override void OnUpdate()
    {
        var step = swimSpeed * Time.DeltaTime;
        if (bPawnInWater())
        {
            var target = pawn!.Transform.Position;
            TurnToward(target);
            if (Vector3.Distance(Transform.Position, target) <= distanceToStopAttack)
            {
                return;
            }
            MoveToward(target, 2f * step);
            return;
        }
        if (destination is null || destination.IsDestroyed)
        {
            return;
        }
        if (Vector3.Distance(Transform.Position, destination.Transform.Position) < distanceToSwitch)
        {
            var next = GetRandomPoint();
            if (next is not null)
            {
                destination.Transform.Position = next.Transform.Position;
            }
        }
        var goal = destination.Transform.Position;
        TurnToward(goal);
        MoveToward(goal, step);
    }

    /// <summary>A patrol point drawn uniformly; null (logged once) when there are none.</summary>
    public SceneObject? GetRandomPoint() => WaypointPick.Random(this, points, ref _warnedPoints);

    public bool bPawnInWater()
    {
        var boss = BossPawn.Instance;
        return boss is not null && !boss.IsDestroyed && boss.health > 0f && WaterZone.Contains(waterBoundZone, pawn);
    }

    private void TurnToward(Vector3 target)
    {
        var look = target - Transform.Position;
        // Standing on the target, or looking straight up or down: no heading to turn to, keep the current one.
        if (look.LengthSquared() < 1e-8f || !MathUtil.IsFinite(look))
        {
            return;
        }
        var wanted = MathUtil.LookRotation(look, Vector3.UnitY);
        var factor = Math.Clamp(rotateSpeed * Time.DeltaTime, 0f, 1f);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, wanted, factor));
    }

    private void MoveToward(Vector3 target, float maxDistance)
    {
        var from = Transform.Position;
        var to = target - from;
        var distance = to.Length();
        if (!float.IsFinite(distance))
        {
            return;
        }
        Transform.Position = distance <= maxDistance ? target : from + to / distance * maxDistance;
    }
}
