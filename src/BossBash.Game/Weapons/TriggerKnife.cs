using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Game.Boss;
using BossBash.Game.Core;

namespace BossBash.Game.Weapons;

/// <summary>
/// A knife that kills the boss outright on the first frame the boss's pelvis is inside its box: it pins the
/// pelvis where it is, tells the boss to die through the bus and plays a blood sound.
/// </summary>
public sealed class TriggerKnife : Behaviour
{
    public Transform? pawn;
    public AudioClip? blood;
    public bool called;

    private BoxCollider? _box;

    protected override void OnCreate() => WeaponClips.CheckNotEmpty(this, nameof(blood), blood);

    protected override void OnStart()
    {
        _box = SceneObject.GetComponent<BoxCollider>();
        var boss = BossPawn.Instance;
        if (boss is null || boss.IsDestroyed || boss.pelvis is null)
        {
            // No boss in this scene: the knife stays armed but has nothing to watch.
            return;
        }
        pawn = boss.pelvis.Transform;
    }

    protected override void OnUpdate()
    {
        if (called || pawn is null || _box is null || pawn.SceneObject.IsDestroyed)
        {
            return;
        }
        if (!_box.Bounds.Contains(pawn.Position))
        {
            return;
        }
        Log.Info("TRIGGER KNIFE");
        var pelvis = pawn.SceneObject.GetComponent<Rigidbody>();
        if (pelvis is not null)
        {
            pelvis.IsKinematic = true;
        }
        called = true;
        WeaponTally.Add(WeaponTally.KnifeKill);
        NotificationsManager.Instance.PostNotification(this, "KillPawn");
        WeaponClips.PlayAt(blood, Transform.Position);
    }
}
