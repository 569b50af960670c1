/*
 * Derives an object's whole pose on each update from one stored angle, so centre, radius and
 * height can change while it runs and no error builds up.
 */
using System.Numerics;
using BossBash.Engine.Core;

namespace BossBash.Content.Levels;

/// <summary>Circles its object slowly around a point, looking at it (the start scene's backdrop).</summary>
public sealed class CameraOrbit : Behaviour
{
    public Vector3 centre;
    public float radius = 8f;
    public float height = 3f;
    public float degreesPerSecond = 5f;
    public float startDegrees;

    private float _angle;

    protected override void OnCreate()
    {
        _angle = startDegrees;
        Place();
    }

    protected override void OnUpdate()
    {
        // Unscaled time keeps the circle going when game time is slowed or stopped; at 5 degrees
        // per second a turn takes 72 seconds.
        _angle = MathUtil.Wrap360(_angle + degreesPerSecond * Time.UnscaledDeltaTime);
        Place();
    }

    private void Place()
    {
        var a = _angle * MathUtil.Deg2Rad;
        var position = centre + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        Transform.SetPositionAndRotation(position, MathUtil.LookRotation(centre - position, Vector3.UnitY));
    }
}
