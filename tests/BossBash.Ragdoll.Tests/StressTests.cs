using System.Numerics;
using BossBash.Ragdoll.Body;

namespace BossBash.Ragdoll.Tests;

public sealed class StressTests
{
    [Fact]
    public void Ten_thousand_random_hits_never_break_it()
    {
        using var f = new Fixture();
        var rng = new Random(7);
        var limitV = f.Driver.maxLinearSpeed + 0.5f;
        var limitW = f.Driver.maxAngularSpeed + 0.5f;
        var worstGap = 0f;
        for (var hit = 0; hit < 10_000; hit++)
        {
            // What a 1-3 kg object at 10-40 units/s delivers to the bone it strikes (reduced mass, a little bounce).
            var bone = f.Bone(rng.Next(HumanBones.Count));
            var mass = 1f + 2f * rng.NextSingle();
            var speed = 10f + 30f * rng.NextSingle();
            var impulse = mass * bone.Mass / (mass + bone.Mass) * speed * 1.3f;
            var at = PhysicsTestKit.Position(bone) + RandomUnit(rng) * 0.05f;
            PhysicsTestKit.Impulse(bone, RandomUnit(rng) * impulse, at);
            f.Step(2);
            foreach (var b in f.Driver.Bones)
            {
                var p = PhysicsTestKit.Position(b);
                var v = PhysicsTestKit.Velocity(b);
                var w = PhysicsTestKit.AngularVelocity(b);
                Assert.True(float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z + w.X + w.Y + w.Z), $"not finite after hit {hit}");
                Assert.True(v.Length() <= limitV, $"{b.Name} at {v.Length()} after hit {hit}");
                Assert.True(w.Length() <= limitW, $"{b.Name} spins at {w.Length()} after hit {hit}");
                Assert.True(p.Y > -0.15f && MathF.Abs(p.X) < 90f && MathF.Abs(p.Z) < 90f, $"{b.Name} out of bounds at {p} after hit {hit}");
            }
            worstGap = MathF.Max(worstGap, f.Driver.Rig!.MaxJointGap());
        }
        Assert.True(worstGap < 0.3f, $"a joint opened by {worstGap}");
        // Left alone afterwards, it settles and gets back up.
        f.Run(15f);
        Assert.True(f.Balance.IsBalanced);
        Assert.True(f.MaxBoneSpeed() < 1f);
    }

    private static Vector3 RandomUnit(Random r)
    {
        while (true)
        {
            var v = new Vector3(r.NextSingle() * 2f - 1f, r.NextSingle() * 2f - 1f, r.NextSingle() * 2f - 1f);
            var l = v.LengthSquared();
            if (l is > 0.01f and <= 1f)
            {
                return v / MathF.Sqrt(l);
            }
        }
    }
}
