using BossBash.Engine.Core;
using BossBash.Engine.UI;


namespace BossBash.Game.UI;

/// <summary>Spins a loading icon about its depth axis.</summary>
public sealed class LoadingRotator : Behaviour
{
    public RectTransform? img;
    public float rotateSpeed = -200f;

    protected override void OnUpdate()
    {
        if (img is null)
        {
            return;
        }
        // A negative speed turns clockwise (as about a depth axis pointing at the viewer); screen rotation is clockwise-positive.
        img.Rotation = MathUtil.Wrap360(img.Rotation - rotateSpeed * Time.DeltaTime);
    }
}
