using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;

namespace BossBash.Game.Boss;

/// <summary>One patch of blood where the boss was hit, fixed to a spot on a bone.</summary>
public struct BloodMark
{
    /// <summary>The bone it sits on; it follows that bone however the body moves.</summary>
    public Transform Bone;

    /// <summary>Its centre in the bone's own frame (metres).</summary>
    public Vector3 Local;

    /// <summary>Radius on the skin, metres.</summary>
    public float Radius;

    /// <summary>How soaked it is: 0 a trace, 1 solid blood.</summary>
    public float Heaviness;

    /// <summary>Hits it took, the first included.</summary>
    public int Hits;

    /// <summary>Gives each mark its own ragged outline.</summary>
    public float Seed;
}

/// <summary>
/// The blood on the boss's body: a mark where each hit landed, a fixed few of them. A hit near a mark soaks that
/// mark (larger, darker) rather than adding one beside it, so a spot struck again and again reads as the place
/// he is hurt; when all are used, the faintest gives way to the new wound.
/// </summary>
public sealed class BloodMarks
{
    /// <summary>Most marks at once: as many as the skin can paint.</summary>
    public const int Capacity = SkinnedMeshRenderer.MaxMarks;

    /// <summary>Radius of a fresh mark from the lightest hit (metres); a hard one adds <see cref="FreshSpread"/>.</summary>
    public const float FreshRadius = 0.05f;

    public const float FreshSpread = 0.03f;

    /// <summary>Widest a mark grows, however often the spot is struck (metres).</summary>
    public const float MaxRadius = 0.12f;

    /// <summary>A hit this far beyond a mark's edge on the same bone still soaks that mark (metres).</summary>
    public const float Reach = 0.03f;

    private readonly BloodMark[] _marks = new BloodMark[Capacity];
    private int _count;
    private int _stamps;

    public int Count => _count;

    public ReadOnlySpan<BloodMark> All => _marks.AsSpan(0, _count);

    /// <summary>
    /// Records a hit at <paramref name="local"/>, a point in <paramref name="bone"/>'s own frame; <paramref name="strength"/>
    /// 0 (a graze) to 1 (the heaviest) sets how much blood it brings. Returns the index of the mark it made or soaked.
    /// </summary>
    public int Stamp(Transform bone, Vector3 local, float strength)
    {
        var s = float.IsFinite(strength) ? Math.Clamp(strength, 0f, 1f) : 0f;
        _stamps++;
        var near = Nearest(bone, local);
        if (near >= 0)
        {
            ref var m = ref _marks[near];
            m.Hits++;
            // The centre drifts a little toward the new blow; the patch spreads and soaks through.
            m.Local += (local - m.Local) / (m.Hits + 1);
            m.Radius = MathF.Min(MaxRadius, m.Radius + 0.01f + 0.012f * s);
            m.Heaviness = MathF.Min(1f, m.Heaviness + 0.1f + 0.05f * s);
            return near;
        }
        var slot = _count < Capacity ? _count++ : Faintest();
        _marks[slot] = new BloodMark
        {
            Bone = bone,
            Local = local,
            Radius = FreshRadius + FreshSpread * s,
            Heaviness = 0.6f + 0.2f * s,
            Hits = 1,
            Seed = _stamps * 7.31f % 97f,
        };
        return slot;
    }

    public void Clear()
    {
        Array.Clear(_marks, 0, _count);
        _count = 0;
    }

    // The mark on the same bone whose edge is within reach of the point, nearest edge first.
    private int Nearest(Transform bone, Vector3 local)
    {
        var best = -1;
        var bestGap = Reach;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var m = ref _marks[i];
            if (!ReferenceEquals(m.Bone, bone))
            {
                continue;
            }
            var gap = Vector3.Distance(m.Local, local) - m.Radius;
            if (gap <= bestGap)
            {
                best = i;
                bestGap = gap;
            }
        }
        return best;
    }

    // The least blood on show; among equals the oldest slot.
    private int Faintest()
    {
        var best = 0;
        for (var i = 1; i < _count; i++)
        {
            if (_marks[i].Radius * _marks[i].Heaviness < _marks[best].Radius * _marks[best].Heaviness)
            {
                best = i;
            }
        }
        return best;
    }
}
