using BossBash.Engine.Audio;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Rendering;

namespace BossBash.Engine.Core;

/// <summary>
/// Everything the engine's static facades (<see cref="Time"/>, <see cref="Inputs.Input"/>, <see cref="Rendering.Screen"/>,
/// <see cref="Storage.Prefs"/>, <see cref="Diagnostics.Log"/>, the listener, the ad network and the rest) read and
/// write. Each <see cref="EngineLoop"/> makes a fresh one, so a new loop is a complete reset, and two loops on two
/// threads (tests side by side) never share a value.
/// </summary>
public sealed class EngineState
{
    // Code that runs before any loop on its thread (a host's first lines, a test of a bare type) writes here.
    [ThreadStatic]
    private static EngineState? t_detached;

    private object?[] _slots = new object?[8];

    internal readonly TimeState Time = new();
    internal readonly TimeScaleState Scales = new();
    internal readonly InputState Input = new();
    internal readonly DisplayState Display = new();
    internal readonly ListenerState Listener = new();
    internal readonly LogState Log = new();
    internal readonly ServiceState Services = new();
    internal readonly PhysicsSettings Physics = new();

    /// <summary>The state of the loop that runs on this flow of control, or this thread's own before any did.</summary>
    public static EngineState Current => EngineLoop.Latest?.State ?? (t_detached ??= new EngineState());

    /// <summary>Error lines logged while this state was current (exceptions included).</summary>
    public int LoggedErrors => Volatile.Read(ref Log.Errors);

    /// <summary>Exceptions logged while this state was current.</summary>
    public int LoggedExceptions => Volatile.Read(ref Log.Exceptions);

    /// <summary>
    /// This state's one instance of <typeparamref name="T"/>, made on first use: how the layers above keep their
    /// class-wide values per loop rather than per process.
    /// </summary>
    public T Local<T>() where T : class, new()
    {
        var id = SlotId<T>.Value;
        if (id >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(id + 1, _slots.Length * 2));
        }
        return (T)(_slots[id] ??= new T());
    }

    private static int s_slotCount;

    private static class SlotId<T>
    {
        public static readonly int Value = Interlocked.Increment(ref s_slotCount) - 1;
    }
}
