using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Ragdoll.Body;
using BossBash.Ragdoll.Poses;
using Jitter2.LinearMath;

namespace BossBash.Ragdoll.Components;

/// <summary>
/// The boss's animation controller: named float parameters choose the clip the muscles follow.
/// "FallAnimID" (0..2) picks the fall played while off balance; "DanceID" 1 or 2 plays a dance, 0 none.
/// Targets ease toward each new clip, so a change never snaps the body.
/// </summary>
public sealed class PoseAnimator : Behaviour
{
    public const string FallAnimID = "FallAnimID";
    public const string DanceID = "DanceID";

    /// <summary>Seconds to ease most of the way from one pose to the next.</summary>
    public float blendTime = 0.2f;

    public float hipSwingDeg = 24f;
    public float kneeLiftDeg = 40f;
    public float armSwingDeg = 18f;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal) { [FallAnimID] = 0f, [DanceID] = 0f };
    private readonly JQuaternion[] _targets = new JQuaternion[HumanBones.Count];
    private readonly Vector3[] _angles = new Vector3[HumanBones.Count];
    private float _time;
    private bool _started;

    public PoseAnimator()
    {
        for (var i = 0; i < _targets.Length; i++)
        {
            _targets[i] = JQuaternion.Identity;
        }
        CurrentClip = PoseLibrary.Idle;
    }

    /// <summary>The clip the muscles followed at the last physics step.</summary>
    public PoseClip CurrentClip { get; private set; }

    /// <summary>How far the current pose lowers the pelvis below standing height.</summary>
    public float Drop { get; private set; }

    /// <summary>0..1: how far down on one knee the legs are posed (a staggering hit, or pushing up from the ground).</summary>
    public float Kneel { get; internal set; }

    /// <summary>How far the pelvis sinks on one knee, metres.</summary>
    public float kneelDrop = 0.42f;

    internal ReadOnlySpan<JQuaternion> Targets => _targets;

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The parameter's value; 0 for a name never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Target rotation of a bone relative to its parent (the pelvis: relative to the heading).</summary>
    public Quaternion GetTarget(int bone) => _targets[bone].ToNumerics();

    /// <summary>The clip for the current parameters: a fall while off balance, else a dance or the idle.</summary>
    public PoseClip ChooseClip(bool fallen, bool stepping)
    {
        if (fallen)
        {
            var fall = (int)MathF.Round(GetFloat(FallAnimID));
            return PoseLibrary.Falls[Math.Clamp(fall, 0, PoseLibrary.Falls.Count - 1)];
        }
        var dance = (int)MathF.Round(GetFloat(DanceID));
        if (!stepping && dance >= 1 && dance <= PoseLibrary.Dances.Count)
        {
            return PoseLibrary.Dances[dance - 1];
        }
        return PoseLibrary.Idle;
    }

    /// <summary>Advances the clip and eases the targets toward it; called by the ragdoll once per physics step.</summary>
    internal void Sample(float dt, bool fallen, in Gait gait)
    {
        var clip = ChooseClip(fallen, gait.Amount > 0.05f);
        CurrentClip = clip;
        _time += dt;
        clip.Sample(_time, _angles, out var drop);
        if (gait.Amount > 0f)
        {
            AddGait(gait);
        }
        if (Kneel > 0f && !fallen)
        {
            AddKneel(Kneel);
            drop += kneelDrop * Kneel;
        }
        var a = _started ? 1f - MathF.Exp(-dt / MathF.Max(1e-3f, blendTime)) : 1f;
        _started = true;
        for (var i = 0; i < _targets.Length; i++)
        {
            var q = PoseLibrary.ToRotation(_angles[i]).ToJ();
            _targets[i] = a >= 1f ? q : JitterMath.Nlerp(_targets[i], q, a);
        }
        Drop += (drop - Drop) * a;
    }

    private void AddGait(in Gait g)
    {
        float s = MathF.Sin(g.Phase), c = MathF.Cos(g.Phase);
        // Swinging a leg toward the direction of travel (dx, dz) turns it about (-dz, 0, dx): X -= dz·θ, Z += dx·θ.
        var hip = hipSwingDeg * g.Amount;
        float dx = g.Direction.X, dz = g.Direction.Y;
        Swing(HumanBones.UpperLegL, hip * s, dx, dz);
        Swing(HumanBones.UpperLegR, -hip * s, dx, dz);
        // The leg swinging forward lifts its foot.
        _angles[HumanBones.LowerLegL].X += kneeLiftDeg * g.Amount * MathF.Max(0f, c);
        _angles[HumanBones.LowerLegR].X += kneeLiftDeg * g.Amount * MathF.Max(0f, -c);
        var arm = armSwingDeg * g.Amount * s * dz;
        _angles[HumanBones.UpperArmL].X += arm;
        _angles[HumanBones.UpperArmR].X -= arm;
    }

    // Left foot planted forward, right knee towards the ground, a slight lean, hands out to catch the fall.
    private void AddKneel(float k)
    {
        _angles[HumanBones.UpperLegL].X -= 80f * k;
        _angles[HumanBones.LowerLegL].X += 85f * k;
        _angles[HumanBones.UpperLegR].X -= 10f * k;
        _angles[HumanBones.LowerLegR].X += 100f * k;
        _angles[HumanBones.UpperArmL].X -= 30f * k;
        _angles[HumanBones.UpperArmR].X -= 30f * k;
    }

    private void Swing(int bone, float deg, float dx, float dz)
    {
        _angles[bone].X -= dz * deg;
        _angles[bone].Z += dx * deg;
    }
}
