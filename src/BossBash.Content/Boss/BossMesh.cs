using System.Collections.Concurrent;
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Ragdoll.Body;
using B = BossBash.Ragdoll.Body.HumanBones;

namespace BossBash.Content.Boss;

/// <summary>
/// The boss's body as one skinned mesh: the smooth union of his rounded pieces (<see cref="BossShape"/>) turned
/// into triangles by <see cref="ImplicitSurface"/> once per body size, painted, and with every vertex weighted to
/// the bones nearest it so joints bend smoothly. The mesh is made in a spread pose (arms and legs apart) so that no
/// limb fuses with the trunk; the bind poses carry it back onto the ragdoll's bones.
/// </summary>
public sealed class BossMesh
{
    private const float ArmSpreadDeg = 38f;
    private const float LegSpreadDeg = 7f;
    private const float Cell = 0.018f;

    // How far (metres) past the nearest bone another bone still pulls on a vertex: the width of a joint's bend.
    private const float WeightReach = 0.075f;
    private const float SeamReach = 0.015f;

    private static readonly ConcurrentDictionary<HumanoidProportions, Lazy<BossMesh>> Cache = new();

    private readonly Matrix4x4[] _restFromBind;
    private readonly BodyPart[] _parts;
    private readonly (Vector3 Centre, float Radius)[] _bounds;

    private BossMesh(HumanoidProportions p)
    {
        var specs = HumanoidLayout.Create(p);
        Specs = specs;
        Parents = specs.Select(s => s.Parent).ToArray();
        var spread = Spread(specs);
        _restFromBind = spread.Select(m => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity).ToArray();
        InverseBindPoses = new Matrix4x4[specs.Length];
        for (var i = 0; i < specs.Length; i++)
        {
            var bind = Matrix4x4.CreateTranslation(specs[i].Center) * spread[i];
            InverseBindPoses[i] = Matrix4x4.Invert(bind, out var inv) ? inv : Matrix4x4.Identity;
        }
        _parts = BossShape.Parts(p);
        _bounds = _parts.Select(x => x.Bounds).ToArray();
        Mesh = Build(spread);
    }

    /// <summary>The skinned mesh in the spread pose (mesh space is the boss root's space).</summary>
    public Mesh Mesh { get; }

    /// <summary>Per bone, mesh space to the bone's own space.</summary>
    public Matrix4x4[] InverseBindPoses { get; }

    /// <summary>Per bone, its parent's index (-1 for the pelvis).</summary>
    public int[] Parents { get; }

    public BoneSpec[] Specs { get; }

    /// <summary>The body for these proportions, made once and shared by every boss of that size.</summary>
    public static BossMesh For(HumanoidProportions proportions) =>
        Cache.GetOrAdd(proportions, p => new Lazy<BossMesh>(() => new BossMesh(p))).Value;

    /// <summary>Makes the usual boss's body, and his statue for the shop, ahead of time (a level's background preparation calls this).</summary>
    public static void Warm() => _ = BossDresser.Statue;

    // Rest pose to spread pose, per bone: arms swing out about the shoulders, legs about the hips.
    private static Matrix4x4[] Spread(BoneSpec[] specs)
    {
        var m = new Matrix4x4[specs.Length];
        Array.Fill(m, Matrix4x4.Identity);
        foreach (var (first, last, sign) in new[] { (B.UpperArmL, B.LowerArmL, 1f), (B.UpperArmR, B.LowerArmR, -1f) })
        {
            var r = Matrix4x4.CreateRotationZ(sign * ArmSpreadDeg * MathUtil.Deg2Rad, specs[first].Anchor);
            for (var i = first; i <= last; i++)
            {
                m[i] = r;
            }
        }
        foreach (var (first, last, sign) in new[] { (B.UpperLegL, B.FootL, 1f), (B.UpperLegR, B.FootR, -1f) })
        {
            var r = Matrix4x4.CreateRotationZ(sign * LegSpreadDeg * MathUtil.Deg2Rad, specs[first].Anchor);
            for (var i = first; i <= last; i++)
            {
                m[i] = r;
            }
        }
        return m;
    }

    /// <summary>Signed distance of the whole body at a spread-pose point; also the piece nearest to it.</summary>
    private float Field(Vector3 p, out int nearest)
    {
        var d = float.MaxValue;
        var best = float.MaxValue;
        nearest = 0;
        for (var i = 0; i < _parts.Length; i++)
        {
            ref readonly var part = ref _parts[i];
            var (c, r) = _bounds[i];
            var q = Vector3.Transform(p, _restFromBind[part.Bone]);
            // A piece whose bounding sphere is farther than the blend cannot change the union.
            var lower = Vector3.Distance(q, c) - r;
            if (lower > d + part.Blend && lower > best)
            {
                continue;
            }
            var di = part.Distance(q);
            if (di < best)
            {
                best = di;
                nearest = i;
            }
            d = BodyPart.SmoothMin(d, di, part.Blend);
        }
        return d;
    }

    private Mesh Build(Matrix4x4[] spread)
    {
        // The grid covers every piece in the spread pose.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in _parts)
        {
            var (c, r) = part.Bounds;
            var w = Vector3.Transform(c, spread[part.Bone]);
            min = Vector3.Min(min, w - new Vector3(r));
            max = Vector3.Max(max, w + new Vector3(r));
        }
        var surface = ImplicitSurface.Build(Field, min, max, Cell);
        var pos = surface.Positions;
        var normals = surface.Normals;
        var colors = new Color[pos.Length];
        var uvs = new Vector2[pos.Length];
        for (var i = 0; i < pos.Length; i++)
        {
            var part = _parts[surface.Nearest[i]];
            var rest = Vector3.Transform(pos[i], _restFromBind[part.Bone]);
            var restNormal = Vector3.TransformNormal(normals[i], _restFromBind[part.Bone]);
            colors[i] = BossShape.Paint(part, rest, restNormal, Specs);
            // A slanted planar projection: the cloth grain runs over the whole body without seams.
            uvs[i] = new Vector2(rest.X * 2.4f + rest.Z * 1.3f, -rest.Y * 2.4f + rest.Z * 0.6f);
        }
        var skin = Weights(pos, spread);
        return new Mesh("BossBody", pos, normals, uvs, surface.Indices, colors) { Skin = skin };
    }

    // Bone pieces that weights measure against: a few segments per bone, in the spread pose.
    private SkinWeights Weights(Vector3[] pos, Matrix4x4[] spread)
    {
        var segments = BossShape.WeightSegments(Specs);
        var n = Specs.Length;
        var ids = new byte[pos.Length * 4];
        var weights = new float[pos.Length * 4];
        Span<float> dist = stackalloc float[n];
        Span<float> w = stackalloc float[n];
        for (var v = 0; v < pos.Length; v++)
        {
            dist.Fill(float.MaxValue);
            foreach (var (bone, a, b) in segments)
            {
                var d = SegmentDistance(pos[v], Vector3.Transform(a, spread[bone]), Vector3.Transform(b, spread[bone]));
                dist[bone] = MathF.Min(dist[bone], d);
            }
            var near = 0;
            for (var i = 1; i < n; i++)
            {
                if (dist[i] < dist[near])
                {
                    near = i;
                }
            }
            w.Clear();
            for (var i = 0; i < n; i++)
            {
                // Another limb pulls only right at the seam between the two, so an inner thigh never follows the
                // other leg, yet the weights stay continuous over the surface (no step, so no tear).
                var reach = Limb(i) != Limb(near) && Limb(i) != 0 && Limb(near) != 0 ? SeamReach : WeightReach;
                var t = 1f - (dist[i] - dist[near]) / reach;
                w[i] = t > 0f ? t * t * (3f - 2f * t) : 0f;
            }
            // The four strongest, normalised.
            var total = 0f;
            for (var slot = 0; slot < 4; slot++)
            {
                var pick = -1;
                for (var i = 0; i < n; i++)
                {
                    if (w[i] > 0f && (pick < 0 || w[i] > w[pick]))
                    {
                        pick = i;
                    }
                }
                ids[v * 4 + slot] = (byte)(pick < 0 ? near : pick);
                weights[v * 4 + slot] = pick < 0 ? 0f : w[pick];
                total += pick < 0 ? 0f : w[pick];
                if (pick >= 0)
                {
                    w[pick] = 0f;
                }
            }
            for (var slot = 0; slot < 4; slot++)
            {
                weights[v * 4 + slot] /= total;
            }
        }
        return new SkinWeights(ids, weights, n);
    }

    // 0 for the trunk and head, then one number per arm and leg.
    private static int Limb(int bone) => bone switch
    {
        B.UpperArmL or B.LowerArmL => 1,
        B.UpperArmR or B.LowerArmR => 2,
        B.UpperLegL or B.LowerLegL or B.FootL => 3,
        B.UpperLegR or B.LowerLegR or B.FootR => 4,
        _ => 0,
    };

    private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
