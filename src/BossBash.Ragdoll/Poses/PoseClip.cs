using System.Numerics;

namespace BossBash.Ragdoll.Poses;

/// <summary>A looping sequence of key poses, eased from key to key.</summary>
public sealed class PoseClip
{
    public PoseClip(string name, float period, params Pose[] keys)
    {
        if (keys.Length == 0 || !(period > 0f))
        {
            throw new ArgumentException("A clip needs at least one key and a positive period.");
        }
        Name = name;
        Period = period;
        Keys = keys;
    }

    public string Name { get; }

    public float Period { get; }

    public IReadOnlyList<Pose> Keys { get; }

    public void Sample(float time, Vector3[] angles, out float drop)
    {
        if (Keys.Count == 1)
        {
            Array.Copy(Keys[0].Angles, angles, angles.Length);
            drop = Keys[0].Drop;
            return;
        }
        var u = time / Period;
        u -= MathF.Floor(u);
        var k = u * Keys.Count;
        var a = Math.Min((int)k, Keys.Count - 1);
        var b = (a + 1) % Keys.Count;
        var t = k - a;
        t = t * t * (3f - 2f * t);
        var ka = Keys[a].Angles;
        var kb = Keys[b].Angles;
        for (var i = 0; i < angles.Length; i++)
        {
            angles[i] = Vector3.Lerp(ka[i], kb[i], t);
        }
        drop = Keys[a].Drop + (Keys[b].Drop - Keys[a].Drop) * t;
    }
}
