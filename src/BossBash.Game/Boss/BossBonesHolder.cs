using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Game.Boss;

/// <summary>Stops every listed bone dead on request.</summary>
public sealed class BossBonesHolder : Behaviour
{
    public Rigidbody[] parts = Array.Empty<Rigidbody>();

    protected override void OnCreate() => Hold();

    protected override void OnStart() => Hold();

    public void Hold()
    {
        foreach (var part in parts)
        {
            if (part is null || part.IsDestroyed)
            {
                continue;
            }
            part.Velocity = Vector3.Zero;
            part.AngularVelocity = Vector3.Zero;
        }
    }
}
