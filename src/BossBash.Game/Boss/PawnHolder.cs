/*
 * Makes the root body kinematic at creation, then runs a sequence from start that holds it again a
 * frame later and releases it after half a second. The optional holder is told to hold at both
 * ends of that wait.
 */
using System.Collections;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;

namespace BossBash.Game.Boss;

/// <summary>Holds the ragdoll's root body still for one frame and half a second when a level starts.</summary>
public sealed class PawnHolder : Behaviour
{
    public Rigidbody? root;
    public BossBonesHolder? holder;

    protected override void OnCreate()
    {
        root = SceneObject.GetComponent<Rigidbody>();
        if (root is null)
        {
            Log.Error($"PawnHolder on '{Name}' has no rigid body on its object; the boss is not held at the start.");
            return;
        }
        root.IsKinematic = true;
    }

    protected override void OnStart() => StartSequence(HoldAtStart());

    private IEnumerator HoldAtStart()
    {
        yield return null;
        if (root is not null)
        {
            // Repeated in case something cleared the flag during the first frame.
            root.IsKinematic = true;
        }
        holder?.Hold();
        yield return Wait.Seconds(0.5f);
        // Called before the root is released, while it is still kinematic.
        holder?.Hold();
        if (root is not null)
        {
            root.IsKinematic = false;
        }
    }
}
