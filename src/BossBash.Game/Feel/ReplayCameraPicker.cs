using System.Numerics;
using BossBash.Engine.Physics;

namespace BossBash.Game.Feel;

/// <summary>
/// Picks where the replay camera stands relative to the boss: the first of several positions around him from
/// which every sampled point of his path is in plain sight (no scenery on the line), else the least blocked.
/// Light loose bodies (thrown weapons, small props) and the boss's own bones do not count as blocking.
/// </summary>
public sealed class ReplayCameraPicker
{
    /// <summary>Degrees around the boss from the player's side of him, best first: a side view, then the others.</summary>
    private static readonly float[] Angles = { 62f, -62f, 30f, -30f, 100f, -100f, 0f, 145f, -145f, 180f };

    /// <summary>Metres from the pelvis, near first; then above it.</summary>
    private static readonly float[] Distances = { 3.4f, 4.8f };

    private static readonly float[] Heights = { 0.55f, 1.6f };

    /// <summary>For a boss who ends well below where he was (in the water under a quay): from above, looking down.</summary>
    private static readonly float[] LowHeights = { 2.6f, 1.6f };

    /// <summary>Metres his pelvis drops during the replay from which he counts as low (more than falling over, as off a quay).</summary>
    public const float LowDrop = 1.8f;

    /// <summary>Kilograms under which a loose body does not count as blocking the view.</summary>
    public const float LightMass = 4f;

    private readonly List<RaycastHit> _hits = new();

    /// <summary>
    /// The camera's offset from the boss's pelvis. <paramref name="path"/> holds points along the pelvis path;
    /// <paramref name="viewer"/> is where the player's camera stood; <paramref name="isBoss"/> tells the boss's bodies.
    /// </summary>
    public Vector3 Pick(ReadOnlySpan<Vector3> path, Vector3 viewer, Func<Rigidbody, bool> isBoss, out int blocked)
    {
        blocked = int.MaxValue;
        if (path.Length == 0)
        {
            return new Vector3(0f, Heights[0], -Distances[0]);
        }
        var toViewer = viewer - path[0];
        toViewer.Y = 0f;
        var back = toViewer.LengthSquared() > 1e-6f ? Vector3.Normalize(toViewer) : -Vector3.UnitZ;
        var best = Vector3.Zero;
        var top = path[0].Y;
        foreach (var p in path)
        {
            top = MathF.Max(top, p.Y);
        }
        var heights = top - path[^1].Y > LowDrop ? LowHeights : Heights;
        foreach (var distance in Distances)
        {
            foreach (var height in heights)
            {
                foreach (var degrees in Angles)
                {
                    var dir = Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
                    var offset = dir * distance + new Vector3(0f, height, 0f);
                    var count = Blocked(path, offset, isBoss);
                    if (count < blocked)
                    {
                        blocked = count;
                        best = offset;
                        if (count == 0)
                        {
                            return best;
                        }
                    }
                }
            }
        }
        return best;
    }

    /// <summary>
    /// How many of the path's points the camera at this offset cannot see: the pelvis, the head and a body's width
    /// either side, so a crate that would fill half the picture counts too.
    /// </summary>
    public int Blocked(ReadOnlySpan<Vector3> path, Vector3 offset, Func<Rigidbody, bool> isBoss)
    {
        var flat = new Vector3(offset.X, 0f, offset.Z);
        var side = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat)) * 0.7f : Vector3.UnitX * 0.7f;
        var count = 0;
        foreach (var p in path)
        {
            var eye = p + offset;
            if (!Clear(eye, p, isBoss) || !Clear(eye, p + new Vector3(0f, 0.6f, 0f), isBoss) || !Clear(eye, p + side, isBoss) || !Clear(eye, p - side, isBoss))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>True when nothing fixed lies on the line from the eye to the target.</summary>
    public bool Clear(Vector3 eye, Vector3 target, Func<Rigidbody, bool> isBoss)
    {
        _hits.Clear();
        PhysicsWorld.Current?.RaycastBetween(eye, target, _hits);
        foreach (var hit in _hits)
        {
            // Light loose things (thrown weapons, bottles, bricks) come and go; crates and scenery stand in the way.
            if (hit.Rigidbody is { } body && (isBoss(body) || (!body.IsKinematic && body.Mass < LightMass)))
            {
                continue;
            }
            return false;
        }
        return true;
    }
}
