using System.Collections.Concurrent;
using System.Numerics;
using BossBash.Ragdoll;
using B = BossBash.Ragdoll.Body.HumanBones;

namespace BossBash.Content.Boss;

/// <summary>
/// The boss's body as one skinned mesh: a smooth implicit surface of rounded pieces (suit, shirt, skin, shoes)
/// polygonised once per body size, with every vertex weighted to the bones nearest it so joints bend smoothly.
/// The mesh is made in a spread pose (arms and legs apart) so that no limb fuses with the trunk; the bind poses
/// carry it back onto the ragdoll's bones.
/// </summary>
public sealed class BossBody
{
    private const float ArmSpreadDeg = 38f;
    private const float LegSpreadDeg = 7f;
    private const float Cell = 0.018f;

    // How far (metres) past the nearest bone another bone still pulls on a vertex: the width of a joint's bend.
    private const float WeightReach = 0.075f;
    private const float SeamReach = 0.015f;

    private static readonly ConcurrentDictionary<HumanoidProportions, Lazy<BossBody>> Cache = new();

    private readonly Matrix4x4[] _restFromBind;
    private readonly BodyPart[] _parts;
    private readonly (Vector3 Centre, float Radius)[] _bounds;

    private BossBody(HumanoidProportions p)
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
        _parts = BossFigure.Parts(p);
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
    public static BossBody For(HumanoidProportions proportions) =>
        Cache.GetOrAdd(proportions, p => new Lazy<BossBody>(() => new BossBody(p))).Value;

    /// <summary>Makes the usual boss's body, and his statue for the shop, ahead of time (a level's background preparation calls this).</summary>
    public static void Warm() => _ = BossAppearance.Statue;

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

    private float Field(Vector3 p) => Field(p, out _);

    private Vector3 Gradient(Vector3 p)
    {
        const float e = Cell * 0.35f;
        var g = new Vector3(
            Field(p + new Vector3(e, 0, 0)) - Field(p - new Vector3(e, 0, 0)),
            Field(p + new Vector3(0, e, 0)) - Field(p - new Vector3(0, e, 0)),
            Field(p + new Vector3(0, 0, e)) - Field(p - new Vector3(0, 0, e)));
        return g / (2f * e);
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
        min -= new Vector3(2f * Cell);
        max += new Vector3(2f * Cell);
        var nx = (int)MathF.Ceiling((max.X - min.X) / Cell) + 1;
        var ny = (int)MathF.Ceiling((max.Y - min.Y) / Cell) + 1;
        var nz = (int)MathF.Ceiling((max.Z - min.Z) / Cell) + 1;
        var f = new float[nx * ny * nz];
        int Index(int x, int y, int z) => (z * ny + y) * nx + x;
        Vector3 Point(int x, int y, int z) => min + new Vector3(x, y, z) * Cell;
        Parallel.For(0, nz, z =>
        {
            for (var y = 0; y < ny; y++)
            {
                for (var x = 0; x < nx; x++)
                {
                    f[Index(x, y, z)] = Field(Point(x, y, z));
                }
            }
        });

        // Surface nets: one vertex per cell the surface crosses, one quad per crossed grid edge.
        var cellVertex = new int[nx * ny * nz];
        Array.Fill(cellVertex, -1);
        var positions = new List<Vector3>();
        Span<float> corner = stackalloc float[8];
        for (var z = 0; z < nz - 1; z++)
        {
            for (var y = 0; y < ny - 1; y++)
            {
                for (var x = 0; x < nx - 1; x++)
                {
                    var inside = 0;
                    for (var k = 0; k < 8; k++)
                    {
                        corner[k] = f[Index(x + (k & 1), y + ((k >> 1) & 1), z + ((k >> 2) & 1))];
                        if (corner[k] < 0f)
                        {
                            inside++;
                        }
                    }
                    if (inside is 0 or 8)
                    {
                        continue;
                    }
                    var sum = Vector3.Zero;
                    var count = 0;
                    for (var k = 0; k < 8; k++)
                    {
                        for (var axis = 0; axis < 3; axis++)
                        {
                            var j = k | (1 << axis);
                            if (j == k || (corner[k] < 0f) == (corner[j] < 0f))
                            {
                                continue;
                            }
                            var t = corner[k] / (corner[k] - corner[j]);
                            var a = new Vector3(k & 1, (k >> 1) & 1, (k >> 2) & 1);
                            var b = new Vector3(j & 1, (j >> 1) & 1, (j >> 2) & 1);
                            sum += Vector3.Lerp(a, b, t);
                            count++;
                        }
                    }
                    cellVertex[Index(x, y, z)] = positions.Count;
                    positions.Add(Point(x, y, z) + sum / count * Cell);
                }
            }
        }

        // Settle each vertex onto the true surface, so the smooth shape shows and not the grid.
        var pos = positions.ToArray();
        var normals = new Vector3[pos.Length];
        var nearest = new int[pos.Length];
        Parallel.For(0, pos.Length, i =>
        {
            var p = pos[i];
            for (var step = 0; step < 3; step++)
            {
                var g = Gradient(p);
                var gg = g.LengthSquared();
                if (gg < 1e-8f)
                {
                    break;
                }
                var move = Field(p) * g / gg;
                // Never wander out of the neighbourhood of the cell: keeps thin creases from collapsing.
                var len = move.Length();
                p -= len > Cell ? move * (Cell / len) : move;
            }
            pos[i] = p;
            var n = Gradient(p);
            normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            Field(p, out nearest[i]);
        });

        var indices = new List<int>();
        void Quad(int a, int b, int c, int d)
        {
            if (a < 0 || b < 0 || c < 0 || d < 0)
            {
                return;
            }
            // Split along the shorter diagonal; wind each triangle to face along the surface normal.
            if (Vector3.DistanceSquared(pos[a], pos[c]) <= Vector3.DistanceSquared(pos[b], pos[d]))
            {
                Triangle(a, b, c);
                Triangle(a, c, d);
            }
            else
            {
                Triangle(a, b, d);
                Triangle(b, c, d);
            }
        }
        void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f)
            {
                (b, c) = (c, b);
            }
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }
        int V(int x, int y, int z) => cellVertex[Index(x, y, z)];
        for (var z = 1; z < nz - 1; z++)
        {
            for (var y = 1; y < ny - 1; y++)
            {
                for (var x = 1; x < nx - 1; x++)
                {
                    var here = f[Index(x, y, z)] < 0f;
                    if (here != f[Index(x + 1, y, z)] < 0f)
                    {
                        Quad(V(x, y - 1, z - 1), V(x, y, z - 1), V(x, y, z), V(x, y - 1, z));
                    }
                    if (here != f[Index(x, y + 1, z)] < 0f)
                    {
                        Quad(V(x - 1, y, z - 1), V(x, y, z - 1), V(x, y, z), V(x - 1, y, z));
                    }
                    if (here != f[Index(x, y, z + 1)] < 0f)
                    {
                        Quad(V(x - 1, y - 1, z), V(x, y - 1, z), V(x, y, z), V(x - 1, y, z));
                    }
                }
            }
        }

        SmoothNormals(normals, indices);
        var colors = new Color[pos.Length];
        var uvs = new Vector2[pos.Length];
        for (var i = 0; i < pos.Length; i++)
        {
            var part = _parts[nearest[i]];
            var rest = Vector3.Transform(pos[i], _restFromBind[part.Bone]);
            var restNormal = Vector3.TransformNormal(normals[i], _restFromBind[part.Bone]);
            colors[i] = BossFigure.Paint(part, rest, restNormal, Specs);
            // A slanted planar projection: the blood layer and the cloth grain run over the whole body without seams.
            uvs[i] = new Vector2(rest.X * 2.4f + rest.Z * 1.3f, -rest.Y * 2.4f + rest.Z * 0.6f);
        }
        var skin = Weights(pos, spread);
        return new Mesh("BossBody", pos, normals, uvs, indices.ToArray(), colors) { Skin = skin };
    }

    // Two passes of averaging with the neighbours: surface nets place vertices unevenly round a limb, and the
    // evened-out normals keep highlights from breaking into rings.
    private static void SmoothNormals(Vector3[] normals, List<int> indices)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            var sum = (Vector3[])normals.Clone();
            for (var t = 0; t < indices.Count; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                sum[a] += normals[b] + normals[c];
                sum[b] += normals[a] + normals[c];
                sum[c] += normals[a] + normals[b];
            }
            for (var i = 0; i < normals.Length; i++)
            {
                var len = sum[i].Length();
                normals[i] = len > 1e-8f ? sum[i] / len : normals[i];
            }
        }
    }

    // Bone pieces that weights measure against: a few segments per bone, in the spread pose.
    private SkinWeights Weights(Vector3[] pos, Matrix4x4[] spread)
    {
        var segments = BossFigure.WeightSegments(Specs);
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
