/*
 * Drops boxes on a floor, runs the engine for 11 simulated seconds and compares the frame time of
 * the first second with that of the last. The samples go into two lists, which are reduced to
 * means and medians for printing, along with the awake body counts.
 */
using System.Diagnostics;
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Bench;

/// <summary>
/// 500 boxes dropped on a floor: the cost of a physics step while they tumble (first second) against the cost once
/// they have settled (after ten seconds). Sleeping should make the second a small fraction of the first.
/// </summary>
internal static class PhysicsSleepBench
{
    private const int Boxes = 500;
    private const float Step = 0.02f;

    public static int Run()
    {
        using var engine = new EngineLoop();
        Time.FixedDeltaTime = Step;
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);

        // The fixed seed gives the same boxes each run. Draws are taken in sequence, so adding or
        // moving one changes the boxes after it.
        var random = new Random(1234);
        // The root of 500 is about 22.4, so the grid is 23 wide. At 1.6 m spacing x runs from
        // -18.4 to 16.8, well inside the floor's 40 m half-width.
        var side = (int)MathF.Ceiling(MathF.Sqrt(Boxes));
        for (var i = 0; i < Boxes; i++)
        {
            var obj = new SceneObject("Box" + i);
            obj.Transform.Position = new Vector3((i % side - side / 2f) * 1.6f, 1f + (float)random.NextDouble() * 4f, (i / side - side / 2f) * 1.6f);
            obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 6f, (float)random.NextDouble(), (float)random.NextDouble());
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.6f + (float)random.NextDouble() * 0.6f, 0.4f + (float)random.NextDouble() * 0.5f, 0.8f);
            obj.AddComponent<Rigidbody>().Mass = 1f + (float)random.NextDouble() * 4f;
        }

        // The first step pays for the JIT; it stays out of the average.
        var stopwatch = new Stopwatch();
        var steps = (int)(11f / Step);
        var motion = new List<double>();
        var settled = new List<double>();
        var awakeInMotion = 0;
        for (var i = 0; i < steps; i++)
        {
            stopwatch.Restart();
            // The frame is as long as the physics step, and the stopwatch covers the whole engine
            // frame, not the physics alone.
            engine.RunFrame(Step);
            var ms = stopwatch.Elapsed.TotalMilliseconds;
            // Simulated time at the end of this step. Steps 1 to 49 count as motion and 500 to 549
            // as settled; those between are run but not recorded.
            var t = (i + 1) * Step;
            if (i > 0 && t <= 1f)
            {
                motion.Add(ms);
                // Keeps the peak over the first second, whereas the settled count is a single
                // reading after the last step.
                awakeInMotion = Math.Max(awakeInMotion, engine.Physics.AwakeBodyCount);
            }
            else if (t > 10f)
            {
                settled.Add(ms);
            }
        }
        var awakeSettled = engine.Physics.AwakeBodyCount;
        var motionMean = Mean(motion);
        var settledMean = Mean(settled);
        Console.WriteLine($"physics-sleep: {Boxes} boxes, step {Step * 1000f:F0} ms, {engine.Physics.SubstepCount} substeps");
        Console.WriteLine($"  in motion (first second): {motionMean:F3} ms per step (median {Median(motion):F3}), up to {awakeInMotion} awake");
        Console.WriteLine($"  settled (after 10 s):     {settledMean:F3} ms per step (median {Median(settled):F3}), {awakeSettled} awake");
        Console.WriteLine($"  settled / in motion:      {settledMean / motionMean:P1}");
        return 0;
    }

    private static double Mean(List<double> values)
    {
        var sum = 0.0;
        foreach (var v in values)
        {
            sum += v;
        }
        // An empty list gives 0 instead of dividing by zero.
        return values.Count > 0 ? sum / values.Count : 0.0;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0.0;
        }
        // Sorts a copy, so the caller's list keeps its time order.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        // For an even count this is the upper middle value: index 25 of the 50 settled samples.
        return sorted[sorted.Length / 2];
    }
}
