using System.Globalization;
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;

namespace BossBash.Game.Levels;

/// <summary>
/// Sets the world's gravity for the level when it starts. Gravity is engine-wide, so every level carries one
/// (most with the default): a level never inherits the gravity of the one before.
/// </summary>
public sealed class LevelGravitySetup : Behaviour
{
    public static readonly Vector3 Default = new(0f, -9.81f, 0f);

    public Vector3 grav = Default;

    protected override void OnStart() => PhysicsWorld.Gravity = Usable(grav, Name);

    /// <summary>
    /// The gravity to use for a wanted value: it must be a number and pull down, since the boss's balance and every
    /// end-of-match rule expect things to settle. Anything else gives the default and one log line.
    /// </summary>
    public static Vector3 Usable(Vector3 wanted, string owner)
    {
        if (MathUtil.IsFinite(wanted) && wanted.Y < 0f)
        {
            return wanted;
        }
        var shown = string.Create(CultureInfo.InvariantCulture, $"({wanted.X}, {wanted.Y}, {wanted.Z})");
        Log.Warning($"LevelGravitySetup on '{owner}': gravity {shown} does not pull down; using the default.");
        return Default;
    }
}
