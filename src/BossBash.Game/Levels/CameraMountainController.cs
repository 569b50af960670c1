using BossBash.Engine.Core;
using BossBash.Game.Feel;


namespace BossBash.Game.Levels;

/// <summary>A camera that keeps the offset to <see cref="player"/> it had when the level started.</summary>
public sealed class CameraMountainController : Behaviour
{
    public SceneObject? player;

    private System.Numerics.Vector3 offset;

    protected override void OnStart()
    {
        if (player is not null)
        {
            offset = Transform.Position - player.Transform.Position;
        }
    }

    protected override void OnLateUpdate()
    {
        // The replay flies this camera itself.
        if (player is null || player.IsDestroyed || KnockoutReplay.Instance is { IsPlaying: true })
        {
            return;
        }
        var p = player.Transform.Position + offset;
        if (MathUtil.IsFinite(p))
        {
            Transform.Position = p;
        }
    }
}
