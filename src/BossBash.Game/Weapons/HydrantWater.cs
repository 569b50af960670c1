using System.Collections;
using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Tweens;

namespace BossBash.Game.Weapons;

/// <summary>The hydrant's water jet: lifts what it holds, sounds, fades out at five seconds and is gone at seven.</summary>
public sealed class HydrantWater : HoverVolume
{
    public ObjectTemplate? waterFX;
    public AudioClip? waterClip;

    protected override void OnStart() => StartSequence(actions());

    private IEnumerator actions()
    {
        if (source is not null && waterClip is not null)
        {
            source.PlayOneShot(waterClip);
        }
        waterFX?.Instantiate(Transform.Position, Quaternion.Identity);
        yield return Wait.Seconds(5f);
        source?.TweenVolume(0f, 1f);
        yield return Wait.Seconds(2f);
        SceneObject.Destroy(SceneObject);
    }
}
