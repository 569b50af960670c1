using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Game.Core;


namespace BossBash.Game.Boss;

/// <summary>One particle system that jumps to every struck bone and bursts blood there, more for faster hits.</summary>
public sealed class BloodEmitter : Behaviour
{
    public ParticleSystem? particles;
    public int emission = 2;
    public float emissionImpulseAdd = 0.01f;
    public int maxEmission = 7;

    protected override void OnStart() => NotificationsManager.Instance.AddListener(this, "OnHit");

    public void OnHit(CollisionBroadcaster comp)
    {
        var bone = comp.Transform;
        Transform.SetPositionAndRotation(bone.Position, bone.Rotation);
        var n = emission + (int)(emissionImpulseAdd * comp.speed);
        particles?.Emit(Math.Min(n, maxEmission));
    }
}
