using System.Collections;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;

namespace BossBash.Game.Weapons;

/// <summary>The fire plate's blast: lifts what it holds for seven seconds while its roar plays out, then is gone.</summary>
public sealed class FireExplosion : HoverVolume
{
    public AudioClip? explosionSound;

    protected override void OnStart() => StartSequence(actions());

    private IEnumerator actions()
    {
        if (source is not null && explosionSound is not null)
        {
            source.PlayOneShot(explosionSound);
        }
        yield return Wait.Seconds(5f);
        yield return Wait.Seconds(2f);
        SceneObject.Destroy(SceneObject);
    }
}
