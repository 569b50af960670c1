using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Ragdoll.Components;

namespace BossBash.Content.Boss;

/// <summary>
/// The boss's face, on a child of his head: smug at first, angry when hit, pained by hard hits and low health,
/// dizzy while he is down, crosses for eyes once dead, and a blink now and then. It only reads the pawn and the
/// balance; a drop in health is how it sees a hit.
/// </summary>
public sealed class BossFace : Behaviour
{
    public BossPawn? pawn;
    public BalanceBehaviour? balance;

    /// <summary>Health lost in one frame that counts as a hard hit (squared bone speed).</summary>
    public float hardHit = 30f;

    /// <summary>Seconds a light hit keeps him angry, and a hard one pained.</summary>
    public float angerTime = 2.2f;
    public float painTime = 0.9f;

    private readonly Transform[] _eyes = new Transform[2];
    private readonly Transform[] _lids = new Transform[2];
    private readonly Transform[] _pupils = new Transform[2];
    private readonly MeshRenderer[] _pupilRenderers = new MeshRenderer[2];
    private readonly Transform[] _brows = new Transform[2];
    private MeshRenderer? _mouth;
    private Transform? _mouthTransform;

    private float _lastHealth = float.NaN;
    private float _sinceHit = float.MaxValue;
    private float _sinceHardHit = float.MaxValue;
    private float _nextBlink = 2.5f;
    private float _blink = -1f;
    private float _clock;
    // Its own little random stream: blinking must not move the game's seeded draws.
    private RandomSequence _blinks = new(20);
    private float _lid;
    private Vector2 _browLift;
    private Vector2 _browTilt;

    /// <summary>The expression showing now.</summary>
    public Expression Current { get; private set; } = Expression.Smug;

    /// <summary>Whether the eyes are shut for a blink this frame.</summary>
    public bool Blinking => _blink >= 0f;

    /// <summary>Builds the face's pieces under <paramref name="head"/>; <paramref name="scale"/> is the body's height over 1.8 m.</summary>
    public static BossFace Build(Transform head, float scale, Material material, BossPawn? pawn, BalanceBehaviour? balance)
    {
        var root = new SceneObject("Face", head);
        root.Transform.LocalScale = new Vector3(scale);
        var face = root.AddComponent(new BossFace { pawn = pawn, balance = balance });
        for (var side = 0; side < 2; side++)
        {
            var sx = side == 0 ? 1f : -1f;
            var eye = Piece(root.Transform, side == 0 ? "EyeL" : "EyeR", FaceParts.EyeWhite, material, FaceParts.Eye * new Vector3(sx, 1f, 1f));
            face._eyes[side] = eye.Transform;
            face._pupils[side] = Piece(eye.Transform, "Pupil", FaceParts.Pupil, material, new Vector3(0f, 0f, FaceParts.EyeRadii.Z * 0.9f)).Transform;
            face._pupilRenderers[side] = face._pupils[side].SceneObject.GetComponent<MeshRenderer>()!;
            face._lids[side] = Piece(eye.Transform, "Lid", FaceParts.Lid, material, Vector3.Zero).Transform;
            face._brows[side] = Piece(root.Transform, side == 0 ? "BrowL" : "BrowR", FaceParts.BrowMesh, material, FaceParts.Brow * new Vector3(sx, 1f, 1f)).Transform;
        }
        Piece(root.Transform, "Moustache", FaceParts.Moustache, material, Vector3.Zero);
        var mouth = Piece(root.Transform, "Mouth", FaceParts.Mouths[0], material, FaceParts.Mouth);
        face._mouth = mouth;
        face._mouthTransform = mouth.Transform;
        face.Apply(Expression.Smug, snap: true);
        return face;
    }

    /// <summary>A smug face's pieces merged into <paramref name="b"/>, placed by the head's frame <paramref name="head"/>.</summary>
    internal static void AddSmug(MeshBuilder b, Matrix4x4 head)
    {
        var (lid, lift, tilt) = Shape(Expression.Smug);
        var pupil = new Vector3(0.009f, -0.006f, FaceParts.EyeRadii.Z * 0.9f);
        for (var side = 0; side < 2; side++)
        {
            var sx = side == 0 ? 1f : -1f;
            var eye = FaceParts.Eye * new Vector3(sx, 1f, 1f);
            b.Add(FaceParts.EyeWhite, Matrix4x4.CreateTranslation(eye) * head, Color.White);
            b.Add(FaceParts.Pupil, Matrix4x4.CreateTranslation(eye + pupil) * head, Color.White);
            var lidAt = eye + new Vector3(0f, FaceParts.EyeRadii.Y * 1.08f * (1f - lid), 0.0015f);
            b.Add(FaceParts.Lid, Matrix4x4.CreateScale(1f, lid, 1f) * Matrix4x4.CreateTranslation(lidAt) * head, Color.White);
            var browAt = FaceParts.Brow * new Vector3(sx, 1f, 1f) + new Vector3(0f, side == 0 ? lift.X : lift.Y, 0f);
            var turn = Matrix4x4.CreateRotationZ(sx * (side == 0 ? tilt.X : tilt.Y));
            b.Add(FaceParts.BrowMesh, turn * Matrix4x4.CreateTranslation(browAt) * head, Color.White);
        }
        b.Add(FaceParts.Moustache, head, Color.White);
        b.Add(FaceParts.Mouths[(int)Expression.Smug], Matrix4x4.CreateTranslation(FaceParts.Mouth) * head, Color.White);
    }

    /// <summary>Shows an expression at once (the frame's own choice takes over again next frame).</summary>
    public void Show(Expression expression) => Apply(expression, snap: true);

    protected override void OnLateUpdate()
    {
        var dt = Math.Clamp(Time.DeltaTime, 0f, 0.1f);
        _clock += dt;
        SeeHits(dt);
        Blink(dt);
        Apply(Choose(), snap: false, dt);
    }

    private void SeeHits(float dt)
    {
        _sinceHit += dt;
        _sinceHardHit += dt;
        if (pawn is null || pawn.IsDestroyed)
        {
            return;
        }
        var health = pawn.health;
        if (float.IsFinite(_lastHealth) && health < _lastHealth)
        {
            var loss = _lastHealth - health;
            _sinceHit = 0f;
            if (loss >= hardHit)
            {
                _sinceHardHit = 0f;
            }
        }
        _lastHealth = health;
    }

    private Expression Choose()
    {
        if (pawn is null || pawn.IsDestroyed)
        {
            return Expression.Smug;
        }
        if (pawn.currentState == BOSS_STATE.DEATH || pawn.health <= 0f)
        {
            return Expression.Dead;
        }
        var ratio = pawn.maxHealth > 0f ? pawn.health / pawn.maxHealth : 1f;
        if (_sinceHardHit < painTime)
        {
            return Expression.Pained;
        }
        if (balance is not null && !balance.IsDestroyed && !balance.IsBalanced)
        {
            return Expression.Dizzy;
        }
        if (ratio < 0.3f)
        {
            return Expression.Pained;
        }
        return _sinceHit < angerTime || ratio < 0.7f ? Expression.Angry : Expression.Smug;
    }

    private void Blink(float dt)
    {
        if (_blink >= 0f)
        {
            _blink += dt;
            if (_blink > 0.13f)
            {
                _blink = -1f;
            }
            return;
        }
        _nextBlink -= dt;
        if (_nextBlink <= 0f)
        {
            _blink = 0f;
            _nextBlink = 2f + 3.5f * (float)_blinks.NextDouble();
        }
    }

    private void Apply(Expression e, bool snap, float dt = 0f)
    {
        var (lid, lift, tilt) = Shape(e);
        var dead = e == Expression.Dead;
        if (Blinking && !dead)
        {
            lid = 1f;
        }
        // A face at rest in its expression needs no new poses (only dizzy eyes keep rolling).
        if (!snap && e == Current && e != Expression.Dizzy && MathF.Abs(lid - _lid) < 1e-3f
            && Vector2.DistanceSquared(lift, _browLift) < 1e-8f && Vector2.DistanceSquared(tilt, _browTilt) < 1e-6f)
        {
            return;
        }
        Current = e;
        var k = snap ? 1f : 1f - MathF.Exp(-dt * 16f);
        _lid += (lid - _lid) * (Blinking ? 1f : k);
        _browLift += (lift - _browLift) * k;
        _browTilt += (tilt - _browTilt) * k;
        for (var side = 0; side < 2; side++)
        {
            var sx = side == 0 ? 1f : -1f;
            // The lid drops from above the eye: its top stays put while it grows down over the eye.
            var cover = Math.Clamp(_lid, 0f, 1f);
            var lidT = _lids[side];
            // An open lid tucks away inside the head rather than switching off (no list churn every blink).
            lidT.LocalScale = new Vector3(1f, MathF.Max(0.02f, cover), 1f);
            lidT.LocalPosition = cover > 0.02f ? new Vector3(0f, FaceParts.EyeRadii.Y * 1.08f * (1f - cover), 0.0015f) : new Vector3(0f, 0f, -0.04f);
            _pupilRenderers[side].Mesh = dead ? FaceParts.Cross : FaceParts.Pupil;
            _pupils[side].LocalPosition = PupilOffset(e, side) + new Vector3(0f, 0f, FaceParts.EyeRadii.Z * (dead ? 0.95f : 0.9f));
            _pupils[side].LocalRotation = Quaternion.Identity;
            var brow = _brows[side];
            brow.LocalPosition = FaceParts.Brow * new Vector3(sx, 1f, 1f) + new Vector3(0f, side == 0 ? _browLift.X : _browLift.Y, 0f);
            // Positive tilt drops the inner end, toward the nose.
            brow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sx * (side == 0 ? _browTilt.X : _browTilt.Y));
        }
        if (_mouth is not null)
        {
            _mouth.Mesh = FaceParts.Mouths[(int)e];
            _mouthTransform!.LocalRotation = e == Expression.Dizzy ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.12f * MathF.Sin(_clock * 5f)) : Quaternion.Identity;
        }
    }

    private Vector3 PupilOffset(Expression e, int side) => e switch
    {
        Expression.Smug => new Vector3(0.009f, -0.006f, 0f),
        Expression.Dizzy => new Vector3(MathF.Cos(_clock * 7f + side * MathF.PI), MathF.Sin(_clock * 7f + side * MathF.PI), 0f) * 0.011f,
        Expression.Pained => new Vector3(0f, 0.004f, 0f),
        _ => Vector3.Zero,
    };

    // Lid cover 0..1, brow lift (left, right) in metres, brow tilt (left, right) in radians.
    private static (float Lid, Vector2 Lift, Vector2 Tilt) Shape(Expression e) => e switch
    {
        Expression.Smug => (0.42f, new Vector2(0.012f, -0.002f), new Vector2(-0.12f, 0.18f)),
        Expression.Angry => (0.22f, new Vector2(-0.008f, -0.008f), new Vector2(0.5f, 0.5f)),
        Expression.Pained => (0.62f, new Vector2(0.01f, 0.01f), new Vector2(-0.45f, -0.45f)),
        Expression.Dizzy => (0.15f, new Vector2(0.014f, -0.004f), new Vector2(0.2f, -0.3f)),
        _ => (0f, new Vector2(-0.002f, -0.002f), Vector2.Zero),
    };

    private static MeshRenderer Piece(Transform parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
        return r;
    }
}
