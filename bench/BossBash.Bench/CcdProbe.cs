/*
 * Times Jitter2's narrow phase on 120 bricks in a bare world, for each combination of layout,
 * swept collision, spin and speed. Each of the 16 combinations runs in eight freshly built worlds,
 * and one printed line gives the median and the maximum of their timings.
 */
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BossBash.Bench;

/// <summary>A heap of bricks, swept or not, spinning or not: what the narrow phase costs a step.</summary>
internal static class CcdProbe
{
    public static int Run()
    {
        foreach (var stream in new[] { true, false })
        foreach (var share in new[] { 0, 120 })
        {
            foreach (var spin in new[] { 0f, 15f })
            {
                foreach (var speed in new[] { 0f, 22f })
                {
                    var narrow = new List<double>();
                    for (var r = 0; r < 8; r++)
                    {
                        var world = new World { SubstepCount = 4, SolverIterations = (8, 4), CcdIterations = 1, SolveMode = SolveMode.Deterministic };
                        var ground = world.CreateRigidBody();
                        ground.AddShape(new BoxShape(20f, 1f, 20f));
                        ground.Position = new JVector(0, -0.5f, 0);
                        ground.MotionType = MotionType.Static;
                        // The run number is the seed, so within one layout run r draws the same
                        // spins at each speed and sweep setting. The heap also draws sideways
                        // velocities first, so its spins differ from the stream's.
                        var random = new Random(r);
                        for (var i = 0; i < 120; i++)
                        {
                            var b = world.CreateRigidBody();
                            b.AddShape(new BoxShape(0.3f, 0.1f, 0.15f));
                            // The heap is layers of 5 by 5, the lowest resting on the ground's top
                            // at y = 0: brick 119 lands in column 4, row 3, layer 4. Stream bricks
                            // stand 0.44 m apart, which is what 22 m/s covers in one 0.02 s step.
                            b.Position = stream ? new JVector(0f, 5f, 0.44f * i) : new JVector(0.32f * (i % 5), 0.05f + 0.1f * (i / 25), 0.17f * (i / 5 % 5));
                            b.Velocity = stream ? new JVector(0f, 0f, speed) : new JVector((float)random.NextDouble() - 0.5f, speed, (float)random.NextDouble() - 0.5f);
                            b.AngularVelocity = new JVector(spin * (float)random.NextDouble(), spin * (float)random.NextDouble(), spin * (float)random.NextDouble());
                            b.EnableCcd = i < share;
                        }
                        world.Step(0.02f, false);
                        world.Step(0.02f, false);
                        // Read after the second step, so the first step in a new world is left out
                        // of the figure.
                        narrow.Add(world.DebugTimings[(int)World.Timings.NarrowPhase]);
                    }
                    narrow.Sort();
                    // With eight sorted values, index 4 is the upper of the two middle ones.
                    Console.WriteLine($"swept {share,3} spin {spin,4:F0} rad/s up {speed,4:F0} m/s: narrow phase median {narrow[narrow.Count / 2]:F3} ms, max {narrow[^1]:F3} ms (120 bricks in a {(stream ? "stream" : "heap")})");
                }
            }
        }
        return 0;
    }
}
