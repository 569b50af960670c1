using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Game.Core;

namespace BossBash.Game.Feel;

/// <summary>
/// Shakes the camera it sits on after a hit. Shake comes from "trauma" that hits add and real time drains;
/// the offset grows with its square, so small hits barely move the view and big ones rattle it. It offsets
/// the camera's own pose each frame and takes the offset back first, so whatever else places the camera wins.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public static CameraShake? Instance { get => LoopSingleton.Get<CameraShake>(); set => LoopSingleton.Set(value); }

    /// <summary>Largest sideways and vertical offset, in metres.</summary>
    public float maxOffset = 0.16f;

    /// <summary>Largest roll, in degrees.</summary>
    public float maxRoll = 2.2f;

    /// <summary>Trauma lost per real second.</summary>
    public float recovery = 1.8f;

    private float _trauma;
    private float _clock;
    private Vector3 _offset;
    private Quaternion _roll = Quaternion.Identity;

    public float Trauma => _trauma;

    /// <summary>While set (a replay flies the camera), the shake is off and its offset taken back.</summary>
    public bool Suspended { get; set; }

    protected override void OnCreate() => Instance = this;

    /// <summary>Adds trauma (0 to 1). Nothing happens while the player has switched shake off.</summary>
    public void AddTrauma(float amount)
    {
        if (!BossGame.bCameraShake || Suspended || !float.IsFinite(amount) || amount <= 0f)
        {
            return;
        }
        _trauma = MathF.Min(1f, _trauma + amount);
    }

    /// <summary>Takes the current offset back at once.</summary>
    public void Settle()
    {
        if (_offset != Vector3.Zero || _roll != Quaternion.Identity)
        {
            Transform.LocalPosition -= _offset;
            Transform.LocalRotation *= Quaternion.Inverse(_roll);
            _offset = Vector3.Zero;
            _roll = Quaternion.Identity;
        }
    }

    protected override void OnLateUpdate()
    {
        Settle();
        if (_trauma <= 0f)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        _trauma = MathF.Max(0f, _trauma - recovery * dt);
        if (Suspended || !BossGame.bCameraShake || TimeScaleArbiter.Halted)
        {
            _trauma = Suspended || !BossGame.bCameraShake ? 0f : _trauma;
            return;
        }
        _clock += dt;
        var shake = _trauma * _trauma;
        // Three detuned sines per axis read as noise without a random draw per frame.
        var x = Wobble(_clock, 23.1f, 0f) * shake * maxOffset;
        var y = Wobble(_clock, 19.7f, 1.7f) * shake * maxOffset;
        var roll = Wobble(_clock, 15.3f, 3.1f) * shake * maxRoll;
        var rotation = Transform.LocalRotation;
        _offset = Vector3.Transform(new Vector3(x, y, 0f), rotation);
        _roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f);
        Transform.LocalPosition += _offset;
        Transform.LocalRotation = rotation * _roll;
    }

    protected override void OnDisable() => Settle();

    private static float Wobble(float t, float f, float phase) =>
        (MathF.Sin(t * f + phase) + 0.6f * MathF.Sin(t * f * 1.73f + phase * 2.1f) + 0.3f * MathF.Sin(t * f * 2.91f + phase * 0.7f)) / 1.9f;
}
