using BossBash.Engine.Physics;
using Jitter2;
using Jitter2.Dynamics;

namespace BossBash.Bench;

/// <summary>Who is awake in a long match's pile: by name, by height, and what their contacts touch.</summary>
internal static class AwakeCensus
{
    public static string Of(World world)
    {
        var byName = new Dictionary<string, int>();
        var byHeight = new SortedDictionary<int, int>();
        var islands = new Dictionary<object, int>();
        int slow = 0, floating = 0, fixedOnes = 0;
        var bySpeed = new SortedDictionary<int, int>();
        foreach (var body in world.RigidBodies)
        {
            if (!body.IsActive || body.MotionType != MotionType.Dynamic)
            {
                continue;
            }
            var name = body.Tag is Rigidbody rb ? rb.Name : "?";
            byName[name] = byName.GetValueOrDefault(name) + 1;
            var h = (int)MathF.Floor(body.Position.Y);
            byHeight[h] = byHeight.GetValueOrDefault(h) + 1;
            islands[body.Island] = islands.GetValueOrDefault(body.Island) + 1;
            var speed = body.Velocity.Length();
            var bucket = speed < 0.25f ? 0 : speed < 1f ? 1 : speed < 3f ? 3 : speed < 10f ? 10 : 99;
            bySpeed[bucket] = bySpeed.GetValueOrDefault(bucket) + 1;
            if (speed < 0.25f && body.AngularVelocity.Length() < 1f)
            {
                slow++;
            }
            if (body.Contacts.Count == 0)
            {
                floating++;
            }
        }
        foreach (var body in world.RigidBodies)
        {
            if (body.MotionType == MotionType.Static && body.Tag is Rigidbody)
            {
                fixedOnes++;
            }
        }
        var names = string.Join(" ", byName.OrderByDescending(p => p.Value).Take(8).Select(p => $"{p.Key}:{p.Value}"));
        var heights = string.Join(" ", byHeight.Select(p => $"{p.Key}m:{p.Value}"));
        var biggest = string.Join(" ", islands.Values.OrderDescending().Take(5));
        var speeds = string.Join(" ", bySpeed.Select(p => $"<{p.Key}:{p.Value}"));
        return $"speeds {speeds}; slow {slow}, touching nothing {floating}, fixed {fixedOnes}; awake by name {names}; by height {heights}; biggest islands {biggest}";
    }
}
