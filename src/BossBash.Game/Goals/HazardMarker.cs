using BossBash.Engine.Core;
using BossBash.Game.Weapons;

namespace BossBash.Game.Goals;

/// <summary>
/// Marks a level hazard for the challenges and the hints: which hazard it is, where it stands, and whether it
/// went off (a hydrant or plate struck loose, the knife trap sprung).
/// </summary>
public sealed class HazardMarker : Behaviour
{
    /// <summary>The hazards of the running scene.</summary>
    public static readonly List<HazardMarker> Live = new();

    public Hazard hazard;

    private HazardProp? _prop;
    private TriggerKnife? _knife;

    public bool WentOff => _prop is { isBroken: true } || _knife is { called: true };

    protected override void OnCreate()
    {
        _prop = SceneObject.GetComponent<HazardProp>();
        _knife = SceneObject.GetComponent<TriggerKnife>();
        Live.RemoveAll(static m => m.IsDestroyed);
        Live.Add(this);
    }

    protected override void OnDestroyed() => Live.Remove(this);
}
