namespace BossBash.Engine;

/// <summary>Advances running tweens. (Skeleton: the tween library fills this in.)</summary>
public sealed class TweenRunner
{
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
    }
}
