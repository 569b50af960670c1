using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Ragdoll.Body;
using BossBash.Ragdoll.Components;

namespace BossBash.Ragdoll.Tests;

/// <summary>A headless engine with a floor and one humanoid standing on it, stepped one physics step per frame.</summary>
internal sealed class Fixture : IDisposable
{
    public const float Dt = 0.02f;

    public Fixture(Vector3? feet = null, float headingDeg = 0f, HumanoidProportions? proportions = null, float floorY = 0f)
    {
        Engine = new EngineLoop();
        Time.FixedDeltaTime = Dt;
        Floor = new SceneObject("Floor");
        Floor.Transform.Position = new Vector3(0f, floorY - 0.5f, 0f);
        PhysicsTestKit.AddStaticBox(Floor, new Vector3(200f, 1f, 200f));
        Root = HumanoidBuilder.Build("Boss", feet ?? Vector3.Zero,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDeg * MathF.PI / 180f), proportions);
        Driver = Root.GetComponent<RagdollDriver>()!;
        Balance = Root.GetComponent<BalanceBehaviour>()!;
        Walk = Root.GetComponent<WalkController>()!;
        Animator = Root.GetComponent<PoseAnimator>()!;
        Balance.OnLoseBalance += () => Losses++;
        Balance.OnRegainBalance += () => Regains++;
        Step();
    }

    public EngineLoop Engine { get; }

    public SceneObject Floor { get; }

    public SceneObject Root { get; }

    public RagdollDriver Driver { get; }

    public BalanceBehaviour Balance { get; }

    public WalkController Walk { get; }

    public PoseAnimator Animator { get; }

    public int Losses { get; private set; }

    public int Regains { get; private set; }

    public Rigidbody Pelvis => Driver.Pelvis;

    public Rigidbody Bone(int index) => Driver.Bones[index];

    public void Step(int frames = 1) => Engine.RunFrames(frames, Dt);

    public void Run(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Runs frame by frame, calling <paramref name="each"/> after every frame.</summary>
    public void Run(float seconds, Action each)
    {
        var frames = (int)MathF.Round(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            Step();
            each();
        }
    }

    public float MaxBoneSpeed()
    {
        var m = 0f;
        foreach (var b in Driver.Bones)
        {
            m = MathF.Max(m, PhysicsTestKit.Velocity(b).Length());
        }
        return m;
    }

    /// <summary>Throws a ball of the given mass at a bone from <paramref name="distance"/> away along <paramref name="from"/>.</summary>
    public SceneObject Throw(int bone, float mass, float speed, Vector3 from, float distance = 1.5f)
    {
        var target = PhysicsTestKit.Position(Bone(bone));
        var dir = Vector3.Normalize(from);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = target + dir * distance;
        PhysicsTestKit.AddBall(ball, 0.12f, mass, -dir * speed);
        return ball;
    }

    public void Dispose() => Engine.Dispose();
}
