using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;

namespace BossBash.Content.Boss;

/// <summary>
/// The boss's red tie: a short chain of points hanging from the knot under gravity, kept off his chest and belly,
/// that poses the bones of a small skinned blade. Drawn only: it collides with nothing in the world.
/// </summary>
public sealed class TieChain : Behaviour
{
    public const int Segments = 6;

    /// <summary>The bone the knot sits on, and the knot in its space.</summary>
    public Transform? chest;
    public Vector3 knot;

    /// <summary>The bone carrying the belly the tie drapes over.</summary>
    public Transform? spine;

    /// <summary>Ellipsoids the tie stays outside of: the chest's (in the chest's space) and the belly's (in the spine's).</summary>
    public Vector3 chestCentre, chestRadii, bellyCentre, bellyRadii;

    /// <summary>Length of one link at the boss's own size, metres.</summary>
    public float segmentLength = 0.06f;

    /// <summary>Velocity kept per step: below 1 so a swing dies down.</summary>
    public float damping = 0.93f;

    private readonly Vector3[] _points = new Vector3[Segments + 1];
    private readonly Vector3[] _previous = new Vector3[Segments + 1];
    private Transform[] _bones = Array.Empty<Transform>();
    private SkinnedMeshRenderer? _blade;
    private bool _resting;
    private Quaternion _restRotation;
    private bool _settled;

    /// <summary>The chain's points this frame, knot first (world space).</summary>
    public ReadOnlySpan<Vector3> Points => _points;

    /// <summary>The bone objects the blade is skinned to, top first.</summary>
    public IReadOnlyList<Transform> Bones => _bones;

    /// <summary>Builds the tie under <paramref name="parent"/>: the chain, its bones and its skinned blade.</summary>
    public static TieChain Build(Transform parent, Material material, float scale)
    {
        var o = new SceneObject("Tie", parent);
        var tie = o.AddComponent<TieChain>();
        tie.segmentLength = 0.06f * scale;
        tie._bones = new Transform[Segments];
        var inverseBind = new Matrix4x4[Segments];
        var parents = new int[Segments];
        for (var i = 0; i < Segments; i++)
        {
            tie._bones[i] = new SceneObject("TieBone" + i, o.Transform).Transform;
            inverseBind[i] = Matrix4x4.CreateTranslation(0f, i * tie.segmentLength, 0f);
            parents[i] = i - 1;
        }
        var skin = o.AddComponent<SkinnedMeshRenderer>();
        // Shown once the chain has hung from a sound knot; until then its bones say nothing.
        skin.Enabled = false;
        tie._blade = skin;
        skin.Mesh = Blade(tie.segmentLength, scale);
        skin.Material = material;
        skin.Bones = tie._bones;
        skin.BindPoses = inverseBind;
        skin.Parents = parents;
        return tie;
    }

    protected override void OnLateUpdate()
    {
        if (chest is null || chest.SceneObject.IsDestroyed)
        {
            return;
        }
        var anchor = chest.TransformPoint(knot);
        if (!MathUtil.IsFinite(anchor))
        {
            return;
        }
        // A tie at rest under a still chest stays as it is: nothing to move, nothing to pose.
        var rotation = chest.Rotation;
        if (_resting && anchor == _points[0] && rotation == _restRotation)
        {
            return;
        }
        var down = Vector3.Transform(-Vector3.UnitY, rotation);
        var dt = Math.Clamp(Time.DeltaTime, 0f, 1f / 30f);
        // A boss shown shrunk (a shop's diorama) has a shorter tie in the world.
        var scale = chest.LossyScale.Y;
        var segment = segmentLength * (float.IsFinite(scale) && scale > 0f ? scale : 1f);
        // Teleported, flung apart or broken: hang straight again rather than whip across the level.
        if (!_settled || Vector3.DistanceSquared(anchor, _points[0]) > 1f || !Finite())
        {
            for (var i = 0; i <= Segments; i++)
            {
                _points[i] = _previous[i] = anchor + down * (i * segment);
            }
            _settled = true;
        }
        var gravity = new Vector3(0f, -9.81f, 0f) * (dt * dt);
        for (var i = 1; i <= Segments; i++)
        {
            var p = _points[i];
            _points[i] += (p - _previous[i]) * damping + gravity;
            _previous[i] = p;
        }
        _points[0] = anchor;
        _previous[0] = anchor;
        // The two bones' frames once per frame, not once per point and pass.
        var chestToWorld = chest.LocalToWorld;
        var hasBelly = spine is not null && !spine.SceneObject.IsDestroyed;
        var bellyToWorld = hasBelly ? spine!.LocalToWorld : Matrix4x4.Identity;
        if (!Matrix4x4.Invert(chestToWorld, out var worldToChest) || !Matrix4x4.Invert(bellyToWorld, out var worldToBelly))
        {
            return;
        }
        for (var pass = 0; pass < 4; pass++)
        {
            for (var i = 1; i <= Segments; i++)
            {
                var d = _points[i] - _points[i - 1];
                var len = d.Length();
                _points[i] = _points[i - 1] + (len > 1e-6f ? d / len : down) * segment;
                _points[i] = PushOut(_points[i], worldToChest, chestToWorld, chestCentre, chestRadii);
                if (hasBelly)
                {
                    _points[i] = PushOut(_points[i], worldToBelly, bellyToWorld, bellyCentre, bellyRadii);
                }
            }
        }
        var moved = 0f;
        for (var i = 1; i <= Segments; i++)
        {
            moved = MathF.Max(moved, Vector3.DistanceSquared(_points[i], _previous[i]));
        }
        _resting = moved < 1e-12f;
        _restRotation = rotation;
        Pose(Vector3.Transform(Vector3.UnitZ, rotation));
        if (_blade is { Enabled: false })
        {
            _blade.Enabled = true;
        }
    }

    private bool Finite()
    {
        foreach (var p in _points)
        {
            if (!MathUtil.IsFinite(p))
            {
                return false;
            }
        }
        return true;
    }

    private void Pose(Vector3 forward)
    {
        for (var i = 0; i < Segments; i++)
        {
            var along = _points[i + 1] - _points[i];
            var y = along.LengthSquared() > 1e-10f ? -Vector3.Normalize(along) : Vector3.UnitY;
            var z = forward - y * Vector3.Dot(forward, y);
            z = z.LengthSquared() > 1e-8f ? Vector3.Normalize(z) : Vector3.Cross(y, Vector3.UnitX);
            if (z.LengthSquared() < 1e-8f)
            {
                z = Vector3.UnitZ;
            }
            z = Vector3.Normalize(z);
            var x = Vector3.Cross(y, z);
            var basis = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
            _bones[i].SetPositionAndRotation(_points[i], Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis)));
        }
    }

    // Moves a point out of an ellipsoid given in a bone's space, to just above its surface.
    private static Vector3 PushOut(Vector3 world, in Matrix4x4 worldToBone, in Matrix4x4 boneToWorld, Vector3 centre, Vector3 radii)
    {
        var local = Vector3.Transform(world, worldToBone) - centre;
        var scaled = local / radii;
        var r = scaled.Length();
        if (r >= 1f || r < 1e-5f)
        {
            return world;
        }
        return Vector3.Transform(centre + scaled / r * radii, boneToWorld);
    }

    // A blade hanging down -Y from the knot: narrow at the top, widest near the pointed tip.
    internal static Mesh Blade(float segment, float scale)
    {
        var b = new MeshBuilder();
        var length = segment * Segments;
        const int Rows = 25;
        const int Around = 10;
        var ids = new List<byte>();
        var weights = new List<float>();
        for (var row = 0; row <= Rows; row++)
        {
            var t = (float)row / Rows;
            var tipT = Math.Clamp((t - 0.9f) / 0.1f, 0f, 1f);
            var width = (0.042f + 0.03f * t) * scale * (1f - tipT * 0.92f);
            var y = -t * length;
            for (var a = 0; a <= Around; a++)
            {
                var angle = 2f * MathF.PI * a / Around;
                var n = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                // Flat: thin front to back, and nudged forward at the centre line like a folded tie.
                var p = new Vector3(n.X * width * 0.5f, y - tipT * 0.012f * scale * (1f - MathF.Abs(n.X)), n.Z * 0.004f * scale + 0.003f * scale);
                b.AddVertex(p, Vector3.Normalize(new Vector3(n.X * 0.3f, 0f, n.Z)), new Vector2(p.X * 1.7f, -y * 1.7f), BossPalette.Tie);
                var f = Math.Clamp(-y / segment - 0.5f, 0f, Segments - 1f);
                var i0 = Math.Min((int)f, Segments - 2);
                var w1 = Math.Clamp(f - i0, 0f, 1f);
                ids.AddRange([(byte)i0, (byte)(i0 + 1), 0, 0]);
                weights.AddRange([1f - w1, w1, 0f, 0f]);
            }
        }
        const int Stride = Around + 1;
        for (var row = 0; row < Rows; row++)
        {
            for (var a = 0; a < Around; a++)
            {
                var i = row * Stride + a;
                b.AddTriangle(i, i + 1, i + Stride);
                b.AddTriangle(i + 1, i + Stride + 1, i + Stride);
            }
        }
        var m = b.Build("BossTie");
        return new Mesh(m.Name, m.Positions, m.Normals, m.Uvs, m.Indices, m.Colors)
        {
            Skin = new SkinWeights([.. ids], [.. weights], Segments),
        };
    }
}
