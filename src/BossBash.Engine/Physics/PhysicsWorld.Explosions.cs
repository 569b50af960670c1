using System.Numerics;
using BossBash.Engine.Core;

namespace BossBash.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A blast: every dynamic body whose centre of mass lies within <paramref name="radius"/> of
    /// <paramref name="centre"/> gets a velocity change away from the centre, tilted upward by
    /// <paramref name="upwardBias"/> (0 none, 1 as much up as out), of <paramref name="speed"/> units per second at
    /// the centre falling off linearly to 0 at the edge. Mass-independent, like a shock wave, so a ragdoll's light
    /// hands and heavy pelvis fly together. Returns how many bodies it pushed. Bodies keep their speed caps.
    /// </summary>
    public int AddRadialVelocity(Vector3 centre, float radius, float speed, float upwardBias = 0f)
    {
        if (!MathUtil.IsFinite(centre) || !float.IsFinite(radius) || !float.IsFinite(speed) || !float.IsFinite(upwardBias) || radius <= 0f)
        {
            return 0;
        }
        var pushed = 0;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsKinematic || rb.IsRefused || rb.IsDestroyed)
            {
                continue;
            }
            var offset = rb.WorldCenterOfMass - centre;
            var distance = offset.Length();
            if (!(distance < radius))
            {
                continue;
            }
            // A body at the very centre goes straight up.
            var outward = distance > 1e-4f ? offset / distance : Vector3.UnitY;
            var direction = outward + Vector3.UnitY * upwardBias;
            var length = direction.Length();
            direction = length > 1e-4f ? direction / length : Vector3.UnitY;
            var push = speed * (1f - distance / radius);
            // A fixed body at the edge of the blast, where the push is no harder than a knock, stays where it lies.
            if (rb.IsRestFrozen && push <= KnockLooseSpeed)
            {
                continue;
            }
            rb.AddForce(direction * push, ForceMode.VelocityChange);
            pushed++;
        }
        return pushed;
    }
}
