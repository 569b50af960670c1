using System.Numerics;
using BossBash.Engine.Core;

namespace BossBash.Game.Levels;

/// <summary>Spins a part (a rotor) about its own axes by <see cref="spinV"/> × <see cref="speed"/> degrees per second.</summary>
public sealed class HelicopterSpinner : Behaviour
{
    public SceneObject? spin;
    public Vector3 spinV;
    public float speed = 1f;

    protected override void OnUpdate()
    {
        if (spin is null || spin.IsDestroyed)
        {
            return;
        }
        var turn = spinV * speed * Time.DeltaTime;
        if (MathUtil.IsFinite(turn))
        {
            spin.Transform.Rotate(turn);
        }
    }
}
