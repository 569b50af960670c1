using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Inputs;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Core;

namespace BossBash.Game.Weapons;

/// <summary>The launcher: a tap inside the launch area throws the selected weapon along the camera ray.</summary>
public sealed class WeaponShooter : Behaviour
{
    /// <summary>The value of <see cref="keyCode"/> that stands for the primary pointer button (a touch counts).</summary>
    public const Key PrimaryButton = Key.None;

    public Key keyCode = PrimaryButton;
    public ObjectTemplate? ball;
    public Vector3 spawnOffset = new(0f, 0.5f, 0f);
    public Vector3 force = new(0f, 0f, 7f);
    public RectTransform? recte;
    public float delayShoot;
    public bool bFire;

    /// <summary>Thrown weapons kept in the level before a throw retires the oldest one at rest.</summary>
    public int keepLimit = ThrownPile.DefaultLimit;

    private ThrownPile? _pile;

    /// <summary>The thrown weapons kept in the level and the pool of retired ones (made at the first throw).</summary>
    public ThrownPile Pile => _pile ??= new ThrownPile(keepLimit);

    /// <summary>The weapon created by the last launch (for the level's own checks and tests).</summary>
    public SceneObject? LastLaunched { get; private set; }

    /// <summary>Launches since the launcher was created.</summary>
    public int LaunchCount { get; private set; }

    protected override void OnUpdate()
    {
        _pile?.Update(Time.DeltaTime);
        if (!BossGame.bCanShoot || bFire || BossIsDead() || !FireWentDown())
        {
            return;
        }
        // A press that an interface element took (a button) is never a throw, whatever the launch area covers.
        if (Input.PressConsumedByUI)
        {
            return;
        }
        var pointer = Input.PointerPosition;
        if (recte is null || !recte.ContainsScreenPoint(pointer))
        {
            return;
        }
        Launch(pointer);
    }

    private void Launch(Vector2 pointer)
    {
        if (ball is null)
        {
            return;
        }
        var boss = BossPawn.Instance;
        if (boss is not null && !boss.IsDestroyed)
        {
            boss.EnableAI();
        }
        var rotation = Transform.Rotation;
        var position = Transform.Position + Vector3.Transform(spawnOffset, rotation);
        Pile.Limit = keepLimit;
        var instance = Pile.Throw(ball, position, rotation);
        LastLaunched = instance;
        LaunchCount++;
        if (instance.GetComponent<SpreadWeapon>() is { } spread)
        {
            spread.pile = Pile;
        }
        var body = instance.GetComponent<Rigidbody>();
        // Thrown weapons stay where they land; once still they become scenery, so the pile costs nothing.
        if (body is not null)
        {
            body.FreezeWhenResting = true;
        }
        fire();
        var camera = Camera.Main;
        if (body is null || camera is null)
        {
            return;
        }
        var ray = camera.ScreenPointToRay(pointer);
        var aim = MathUtil.LookRotation(ray.Direction, Vector3.UnitY);
        body.AddForce(Vector3.Transform(force, aim), ForceMode.VelocityChange);
    }

    // The cooldown: a timer rather than a sequence, so a throw allocates nothing for it.
    private void fire()
    {
        bFire = true;
        StartTimer(delayShoot);
    }

    protected override void OnTimer(int tag) => bFire = false;

    private bool FireWentDown() => keyCode == PrimaryButton ? Input.PrimaryPressed : Input.GetKeyDown(keyCode);

    private static bool BossIsDead()
    {
        var boss = BossPawn.Instance;
        return boss is not null && !boss.IsDestroyed && boss.currentState == BOSS_STATE.DEATH;
    }
}
