using System.Numerics;
using BossBash.Ragdoll.Body;

namespace BossBash.Ragdoll.Components;

/// <summary>Turns the support point's travel over the ground into stepping legs for the pose animator.</summary>
internal sealed class GaitTracker
{
    private Vector3 _lastAnchor;
    private Gait _gait;

    public Gait Current => _gait;

    /// <summary>The support point jumped (bound to a body, getting up): no steps for the jump.</summary>
    public void Restart(Vector3 anchor) => _lastAnchor = anchor;

    /// <param name="groundMoved">How far the ground carried the support point this step; carrying is not stepping.</param>
    /// <param name="stepping">False while down or getting up: the legs come to rest.</param>
    public void Update(Vector3 anchor, Vector3 groundMoved, float heading, bool stepping, float stride, float dt)
    {
        float dx = anchor.X - _lastAnchor.X - groundMoved.X, dz = anchor.Z - _lastAnchor.Z - groundMoved.Z;
        _lastAnchor = anchor;
        var dist = MathF.Sqrt(dx * dx + dz * dz);
        var speed = dt > 0f ? dist / dt : 0f;
        var want = stepping ? Math.Clamp(speed / 0.3f, 0f, 1f) : 0f;
        _gait.Amount += (want - _gait.Amount) * (1f - MathF.Exp(-dt / 0.15f));
        if (dist > 1e-6f)
        {
            float c = MathF.Cos(heading), s = MathF.Sin(heading);
            _gait.Direction = new Vector2((dx * c - dz * s) / dist, (dx * s + dz * c) / dist);
            _gait.Phase = JitterMath.WrapAngle(_gait.Phase + dist / stride * MathF.PI);
        }
    }
}
