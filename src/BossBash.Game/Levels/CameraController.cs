using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Game.Core;

namespace BossBash.Game.Levels;

/// <summary>
/// A level camera that always turns toward its target and, once the boss has fallen, slides along a camera path
/// in step with how far the target has got from <see cref="startP"/>.
/// </summary>
public sealed class CameraController : Behaviour
{
    public PathUnits m_PositionUnits = PathUnits.Distance;
    public CameraPath? m_Path;
    public float distanceToFocus = 1f;
    public float m_Speed;
    public float lookAtSpeed = 1f;
    public float m_Position;
    public float targetPosZ;
    public SceneObject? startP;
    public SceneObject? endPoint;
    public SceneObject? target;
    public float cameraMovespeed;
    public bool bFallow;

    protected override void OnStart()
    {
        NotificationsManager.Instance.AddListener(this, "OnBossFall");
        SetCartPosition(0f);
    }

    protected override void OnPhysicsStep()
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        var dt = Time.DeltaTime;
        var look = target.Transform.Position - Transform.Position;
        if (look.LengthSquared() > 1e-8f && MathUtil.IsFinite(look))
        {
            var wanted = MathUtil.LookRotation(look, Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, Math.Clamp(lookAtSpeed * dt, 0f, 1f));
        }
        if (!bFallow || startP is null || startP.IsDestroyed)
        {
            return;
        }
        var d = Vector3.Distance(target.Transform.Position, startP.Transform.Position);
        SetCartPosition(d * distanceToFocus + cameraMovespeed * dt);
    }

    public void OnBossFall() => bFallow = true;

    public void SetCartPosition(float distanceAlongPath)
    {
        if (m_Path is null || m_Path.IsDestroyed || !float.IsFinite(distanceAlongPath))
        {
            return;
        }
        m_Position = m_Path.StandardizeUnit(distanceAlongPath, m_PositionUnits);
        Transform.Position = m_Path.EvaluatePositionAtUnit(m_Position, m_PositionUnits);
    }
}
