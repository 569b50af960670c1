using BossBash.Engine.Audio;
using BossBash.Engine.Storage;

namespace BossBash.Game.Core;

/// <summary>What differs between the users of <see cref="HeadlessBootstrap"/>.</summary>
public sealed record HeadlessOptions
{
    /// <summary>The store the game saves to; null gives a fresh one in memory.</summary>
    public IKeyValueStore? Store { get; init; }

    /// <summary>Seeds every random draw; null leaves the streams as they are.</summary>
    public int? Seed { get; init; }

    /// <summary>Off only for a window, where preparation in the background keeps frames smooth.</summary>
    public bool PrepareOnMainThread { get; init; } = true;

    /// <summary>The debug console and the result-window key, for testing (the host's --debug).</summary>
    public bool Debug { get; init; }

    /// <summary>The device to play into; null gives a silent one that keeps no history.</summary>
    public NullAudioDevice? Audio { get; init; }
}
