using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;


namespace BossBash.Game.Levels;

/// <summary>
/// The mountain cart: four wheels driven straight ahead at full torque once it has been started, with the tyre
/// meshes following the wheels. It has no brake and no steering.
/// </summary>
public sealed class CarControl : Behaviour
{
    public WheelCollider?[] wheelColliders = new WheelCollider?[4];
    public SceneObject?[] tyreMeshes = new SceneObject?[4];
    public float maxTorque = 50f;
    public SceneObject? centerOfMass;
    public AudioSource? source;
    public bool bGo;

    private Rigidbody? _body;

    protected override void OnStart()
    {
        var missing = 0;
        for (var i = 0; i < 4; i++)
        {
            if (Wheel(i) is null)
            {
                missing++;
            }
        }
        if (missing > 0)
        {
            Log.Warning($"CarControl on '{Name}' has {missing} of its 4 wheel slots empty; those wheels stay still.");
        }
        SetCenterOfMass();
    }

    public void StartForward() => bGo = true;

    protected override void OnPhysicsStep()
    {
        Wheel(0)?.SteerAngle = 0f;
        Wheel(1)?.SteerAngle = 0f;
        source?.Volume = bGo ? 1f : 0f;
        var torque = bGo ? maxTorque : 0f;
        for (var i = 0; i < 4; i++)
        {
            Wheel(i)?.MotorTorque = torque;
        }
    }

    protected override void OnUpdate()
    {
        for (var i = 0; i < 4; i++)
        {
            var wheel = Wheel(i);
            var tyre = i < tyreMeshes.Length ? tyreMeshes[i] : null;
            if (wheel is null || tyre is null || tyre.IsDestroyed)
            {
                continue;
            }
            wheel.GetWorldPose(out var position, out var rotation);
            tyre.Transform.SetPositionAndRotation(position, rotation);
        }
    }

    private WheelCollider? Wheel(int i) =>
        i < wheelColliders.Length && wheelColliders[i] is { IsDestroyed: false } w ? w : null;

    /// <summary>Moves the cart body's centre of mass to the marker (low, so the cart does not tip over).</summary>
    private void SetCenterOfMass()
    {
        _body = SceneObject.GetComponent<Rigidbody>();
        if (_body is null || centerOfMass is null || centerOfMass.IsDestroyed)
        {
            return;
        }
        _body.CenterOfMass = Transform.InverseTransformPoint(centerOfMass.Transform.Position);
    }
}
