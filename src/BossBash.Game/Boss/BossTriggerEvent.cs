/*
 * Polls each frame whether the pelvis found at start lies inside the box collider's bounds, then
 * runs the event list and destroys its own object.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Engine.UI;
using BossBash.Game.Feel;


namespace BossBash.Game.Boss;

/// <summary>Runs its scene actions once, when the boss's pelvis enters the box of its own box collider.</summary>
public sealed class BossTriggerEvent : Behaviour
{
    public EventList MyEvent = new();
    public SceneObject? pawn;
    public bool called;

    private BoxCollider? _box;
    private bool _fired;

    protected override void OnStart()
    {
        _box = SceneObject.GetComponent<BoxCollider>();
        // Looked up once: without a live pelvis at start, the trigger stays idle.
        var pelvis = BossPawn.Instance?.pelvis;
        pawn = pelvis is null || pelvis.IsDestroyed ? null : pelvis.SceneObject;
    }

    protected override void OnUpdate()
    {
        // Setting called from outside also disables the trigger.
        if (called || _fired || pawn is null || pawn.IsDestroyed || _box is null || KnockoutReplay.Showing)
        {
            return;
        }
        if (_box.Bounds.Contains(pawn.Transform.Position))
        {
            // Set before the actions run, so one that throws cannot make a later frame run them
            // again.
            _fired = true;
            MyEvent.Invoke();
            Log.Info("STARTED");
            SceneObject.Destroy(SceneObject);
        }
    }
}
