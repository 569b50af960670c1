using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Game.Weapons;

/// <summary>
/// On a pistol's muzzle flash: each time the flash lights, a bullet leaves the muzzle along the pistol's forward
/// axis. The pistol fires on impact, so its first shot goes into whatever it was thrown at.
/// </summary>
public sealed class MuzzleShot : Behaviour, IReusable
{
    public ObjectTemplate? bullet;

    /// <summary>Muzzle speed, world units per second.</summary>
    public float speed = 40f;

    /// <summary>The pistol's colliders, which the bullet must not hit on its way out.</summary>
    public Collider[] owner = Array.Empty<Collider>();

    /// <summary>Bullets fired so far.</summary>
    public int Fired { get; private set; }

    public void ResetForReuse() => Fired = 0;

    protected override void OnEnable()
    {
        if (bullet is null)
        {
            return;
        }
        var forward = Transform.Forward;
        var shot = bullet.Instantiate(Transform.Position + forward * 0.05f, Transform.Rotation);
        Fired++;
        var body = shot.GetComponent<Rigidbody>();
        var hit = shot.GetComponent<Collider>();
        var world = PhysicsWorld.Current;
        if (hit is not null && world is not null)
        {
            foreach (var c in owner)
            {
                world.IgnoreCollision(hit, c);
            }
        }
        if (body is not null)
        {
            body.FreezeWhenResting = true;
            body.Velocity = forward * speed;
        }
    }
}

/// <summary>A bullet goes a moment after its first contact, or after a second and a half in the air.</summary>
public sealed class BulletLife : Behaviour
{
    private bool _hit;

    protected override void OnStart() => SceneObject.Destroy(SceneObject, 1.5f);

    protected override void OnContactBegin(Contact contact)
    {
        if (_hit)
        {
            return;
        }
        _hit = true;
        SceneObject.Destroy(SceneObject, 0.1f);
    }
}
