using System.Numerics;
using BossBash.Engine.Core;

namespace BossBash.Engine.Rendering;

/// <summary>
/// Draws a mesh bent by bones: each vertex follows its bones' transforms, blended by the mesh's <see cref="SkinWeights"/>.
/// The host calls <see cref="UpdateSkin"/> once per frame and draws the mesh with <see cref="SkinMatrices"/>, which
/// take mesh space straight to world space (the object's own transform is not applied again).
/// </summary>
public sealed class SkinnedMeshRenderer : Behaviour
{
    private Matrix4x4[] _palette = Array.Empty<Matrix4x4>();
    private bool[] _sound = Array.Empty<bool>();
    private Vector3[] _bindCentres = Array.Empty<Vector3>();
    private Matrix4x4[]? _centresOf;
    private Color[] _boneEmission = Array.Empty<Color>();
    private readonly Vector4[] _markSpots = new Vector4[MaxMarks];
    private readonly Vector2[] _markLooks = new Vector2[MaxMarks];
    private int _markCount;
    private bool _hasPose;

    /// <summary>Most marks (blood, say) painted on the skin at once.</summary>
    public const int MaxMarks = 24;

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The bones, by the indices the skin uses. A missing or destroyed bone follows its parent.</summary>
    public Transform?[] Bones { get; set; } = Array.Empty<Transform?>();

    /// <summary>Per bone, mesh space to the bone's own space in the pose the mesh was made in (inverse bind matrices).</summary>
    public Matrix4x4[] BindPoses { get; set; } = Array.Empty<Matrix4x4>();

    /// <summary>Per bone, the parent's index or -1; parents come before children. Lets a broken bone follow its parent.</summary>
    public int[] Parents { get; set; } = Array.Empty<int>();

    /// <summary>Light the whole mesh gives off on top of its material's (a flash, a glow); black is none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>
    /// Slack in metres before a bone counts as torn from its parent: beyond it the bone is drawn following its parent,
    /// so a joint that came apart never stretches the skin into a spike.
    /// </summary>
    public float TearSlack { get; set; } = 0.3f;

    /// <summary>Skin matrices of the last <see cref="UpdateSkin"/> that succeeded, one per bone.</summary>
    public ReadOnlySpan<Matrix4x4> SkinMatrices => _palette;

    /// <summary>Per-bone emission, blended like the skin (black when never set).</summary>
    public ReadOnlySpan<Color> BoneEmission => _boneEmission;

    /// <summary>Bones that were drawn following their parent in the last update (broken, torn or missing).</summary>
    public int BrokenBones { get; private set; }

    /// <summary>
    /// Marks painted on the skin, in the mesh's own space (so they bend with it): xyz the centre, w the radius in
    /// metres. Parallel to <see cref="MarkLooks"/>.
    /// </summary>
    public ReadOnlySpan<Vector4> MarkSpots => _markSpots.AsSpan(0, _markCount);

    /// <summary>Per mark: x how heavy it is (0 none, 1 solid), y a seed that gives each its own ragged shape.</summary>
    public ReadOnlySpan<Vector2> MarkLooks => _markLooks.AsSpan(0, _markCount);

    /// <summary>
    /// Adds a mark at <paramref name="boneLocal"/>, a point in the bone's own frame, carried into mesh space through
    /// the bone's bind pose so it stays on that spot of the skin however the bone moves. False when the bone is
    /// unknown or <see cref="MaxMarks"/> are already shown.
    /// </summary>
    public bool AddMark(int bone, Vector3 boneLocal, float radius, float heaviness, float seed)
    {
        if (_markCount >= MaxMarks || (uint)bone >= (uint)BindPoses.Length || !Matrix4x4.Invert(BindPoses[bone], out var toMesh))
        {
            return false;
        }
        _markSpots[_markCount] = new Vector4(Vector3.Transform(boneLocal, toMesh), radius);
        _markLooks[_markCount] = new Vector2(Math.Clamp(heaviness, 0f, 1f), seed);
        _markCount++;
        return true;
    }

    /// <summary>
    /// The point of the skin nearest <paramref name="boneLocal"/> (in the bone's own frame, rest pose) among the
    /// vertices that <paramref name="bone"/> carries, in that same frame: a hit's contact point lies on the bone's
    /// collider, which may sit inside the skin or stand proud of it. The point itself when there is no such vertex.
    /// Looks only at the bone's own vertices (a few hundred of the boss's many thousand): hits come several a step.
    /// </summary>
    public Vector3 NearestOnSkin(int bone, Vector3 boneLocal)
    {
        var mesh = Mesh;
        var skin = mesh?.Skin;
        if (mesh is null || skin is null || (uint)bone >= (uint)BindPoses.Length || !Matrix4x4.Invert(BindPoses[bone], out var toMesh))
        {
            return boneLocal;
        }
        var target = Vector3.Transform(boneLocal, toMesh);
        var best = float.MaxValue;
        var found = -1;
        var positions = mesh.Positions;
        foreach (var v in skin.VerticesCarriedBy(bone))
        {
            if (v >= positions.Length)
            {
                break;
            }
            var d = Vector3.DistanceSquared(positions[v], target);
            if (d < best)
            {
                best = d;
                found = v;
            }
        }
        return found < 0 ? boneLocal : Vector3.Transform(mesh.Positions[found], BindPoses[bone]);
    }


    /// <summary>Wipes every mark off the skin.</summary>
    public void ClearMarks() => _markCount = 0;

    /// <summary>Makes one bone glow, say for a moment after it was struck; black switches it off.</summary>
    public void SetBoneEmission(int bone, Color color)
    {
        var n = Mesh?.Skin?.BoneCount ?? 0;
        if ((uint)bone >= (uint)n)
        {
            return;
        }
        if (_boneEmission.Length != n)
        {
            Array.Resize(ref _boneEmission, n);
        }
        _boneEmission[bone] = color;
    }

    /// <summary>
    /// Computes this frame's skin matrices. Returns false when there is nothing sound to draw (no skin, too few bones,
    /// or a root bone that was never sound); otherwise every matrix is finite. A bone whose pose is not finite, absurdly
    /// far away or torn from its parent is drawn following its parent; a broken root keeps the last sound pose.
    /// </summary>
    public bool UpdateSkin()
    {
        var skin = Mesh?.Skin;
        if (skin is null || Bones.Length < skin.BoneCount || BindPoses.Length < skin.BoneCount)
        {
            return false;
        }
        var n = skin.BoneCount;
        if (_palette.Length != n)
        {
            _palette = new Matrix4x4[n];
            _sound = new bool[n];
            _hasPose = false;
        }
        if (!ReferenceEquals(_centresOf, BindPoses))
        {
            CacheBindCentres(n);
        }
        var broken = 0;
        for (var i = 0; i < n; i++)
        {
            var parent = i < Parents.Length && Parents[i] < i ? Parents[i] : -1;
            var t = Bones[i];
            var ok = t is not null && !t.SceneObject.IsDestroyed;
            var m = Matrix4x4.Identity;
            if (ok)
            {
                m = BindPoses[i] * t!.LocalToWorld;
                ok = IsSound(m) && (parent < 0 || !_sound[parent] || Holds(i, parent, m));
            }
            if (ok)
            {
                _palette[i] = m;
                _sound[i] = true;
                continue;
            }
            broken++;
            if (parent >= 0)
            {
                _palette[i] = _palette[parent];
                _sound[i] = _sound[parent];
            }
            else if (!_hasPose)
            {
                BrokenBones = broken;
                return false;
            }
            // A broken root keeps last frame's matrix, which is still in the palette.
        }
        BrokenBones = broken;
        _hasPose = true;
        return true;
    }

    protected internal override void OnEnable() => SceneObject.Engine.Render.SkinnedRenderers.Add(this);

    protected internal override void OnDisable() => SceneObject.Engine.Render.SkinnedRenderers.Remove(this);

    private void CacheBindCentres(int n)
    {
        _centresOf = BindPoses;
        _bindCentres = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            _bindCentres[i] = Matrix4x4.Invert(BindPoses[i], out var bind) ? bind.Translation : Vector3.Zero;
        }
    }

    // A sound joint keeps the child's centre within its reach of where the parent alone would carry it.
    private bool Holds(int child, int parent, in Matrix4x4 m)
    {
        var c = _bindCentres[child];
        var reach = 2f * Vector3.Distance(c, _bindCentres[parent]) + TearSlack;
        return Vector3.DistanceSquared(Vector3.Transform(c, m), Vector3.Transform(c, _palette[parent])) <= reach * reach;
    }

    private const float FarAway = 1e4f;

    private static bool IsSound(in Matrix4x4 m)
    {
        if (!(float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M14)
            && float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M23) && float.IsFinite(m.M24)
            && float.IsFinite(m.M31) && float.IsFinite(m.M32) && float.IsFinite(m.M33) && float.IsFinite(m.M34)
            && float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43) && float.IsFinite(m.M44)))
        {
            return false;
        }
        if (m.Translation.LengthSquared() > FarAway * FarAway)
        {
            return false;
        }
        // Bones carry no scale; a squashed or blown-up axis means a broken transform.
        return InRange(new Vector3(m.M11, m.M12, m.M13).LengthSquared())
            && InRange(new Vector3(m.M21, m.M22, m.M23).LengthSquared())
            && InRange(new Vector3(m.M31, m.M32, m.M33).LengthSquared());
    }

    private static bool InRange(float lengthSquared) => lengthSquared is > 0.01f and < 100f;
}
