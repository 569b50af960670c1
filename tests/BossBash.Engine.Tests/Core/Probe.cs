/*
 * Supplies behaviours that make the engine's hook calls visible to tests, as ordered journal
 * entries or as a plain count of updates.
 */
using BossBash.Engine.Core;


namespace BossBash.Engine.Tests.Core;

/// <summary>Records every hook it receives into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Each probe starts with a list of its own; give several probes the same list to see their
    /// hooks interleaved in one order. A probe labelled "a" adds "a.start" for OnStart, so labels
    /// tell the sources apart.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "p";

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void OnCreate() => Note("create");

    protected internal override void OnStart() => Note("start");

    protected internal override void OnEnable() => Note("enable");

    protected internal override void OnDisable() => Note("disable");

    protected internal override void OnUpdate() => Note("update");

    protected internal override void OnLateUpdate() => Note("late");

    protected internal override void OnPhysicsStep() => Note("physics");

    protected internal override void OnDestroyed() => Note("destroyed");
}

/// <summary>Overrides nothing: must not join any per-frame list.</summary>
internal sealed class Inert : Behaviour
{
}

internal sealed class Counter : Behaviour
{
    public int Updates;

    protected internal override void OnUpdate() => Updates++;
}
