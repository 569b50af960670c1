/*
 * Each frame the distance from character to currentPoint is tested, and inside the threshold the
 * marker takes over the position of a randomly picked point.
 */
using System.Numerics;
using BossBash.Engine.Core;

namespace BossBash.Game.Levels;

/// <summary>Moves a marker to a random point whenever the watched object comes near it.</summary>
public sealed class WaypointSystem : Behaviour
{
    public SceneObject[] points = Array.Empty<SceneObject>();
    public SceneObject? currentPoint;
    public SceneObject? character;
    public float distanceToSwitch = 1f;

    /// <summary>
    /// Set by the pick once it has logged that points is empty, so later tries stay silent.
    /// </summary>
    private bool _warned;

    protected override void OnStart() => MoveOn();

    protected override void OnUpdate()
    {
        if (currentPoint is null || character is null || currentPoint.IsDestroyed || character.IsDestroyed)
        {
            return;
        }
        // Strictly less: at the default 1, a distance of 0.9 moves the marker and exactly 1 does
        // not.
        if (Vector3.Distance(character.Transform.Position, currentPoint.Transform.Position) < distanceToSwitch)
        {
            MoveOn();
        }
    }

    public SceneObject? GetRandomPoint() => WaypointPick.Random(this, points, ref _warned);

    private void MoveOn()
    {
        if (currentPoint is null || currentPoint.IsDestroyed)
        {
            return;
        }
        var next = GetRandomPoint();
        // Null leaves the marker in place, so a character still in range triggers another pick
        // next frame.
        if (next is not null)
        {
            currentPoint.Transform.Position = next.Transform.Position;
        }
    }
}
