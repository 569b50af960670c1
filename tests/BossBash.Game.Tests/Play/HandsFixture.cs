using System.Numerics;
using BossBash.Content;
using BossBash.Engine.Inputs;
using BossBash.Engine.Physics;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Levels;
using BossBash.Game.Play;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Play;

/// <summary>The real levels, with the player's right button and pointer driven frame by frame.</summary>
public abstract class HandsFixture : GameFixture
{
    protected HandsFixture() : base(GameContent.CreateBuildList())
    {
    }

    public override void Dispose()
    {
        base.Dispose();
        PhysicsWorld.Gravity = LevelGravitySetup.Default;
        PlayMode.Reset();
    }

    /// <summary>Right button down at <paramref name="from"/>, moved evenly by <paramref name="delta"/> over the seconds, then up.</summary>
    protected void RightDrag(Vector2 from, Vector2 delta, float seconds)
    {
        Input.InjectSecondary(from, held: true);
        Frames(1);
        var n = Math.Max(1, (int)MathF.Round(seconds / Dt));
        for (var i = 1; i <= n; i++)
        {
            Input.InjectSecondary(from + delta * (i / (float)n), held: true);
            Frames(1);
        }
        Input.InjectSecondary(from + delta, held: false);
        Frames(1);
    }

    protected static int PaidSoFar => BossGame.moneyEearn;

    protected static List<Rigidbody> Bones()
    {
        var bones = new List<Rigidbody>();
        BossPawn.Instance!.SceneObject.GetComponentsInChildren(bones);
        return bones;
    }
}
