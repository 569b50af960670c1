namespace BossBash.Engine.Core;

/// <summary>
/// The one instance of a type a loop keeps in a class-wide slot (a manager's "Instance"): each loop has its own
/// slot per type, empty when the loop starts.
/// </summary>
public static class LoopSingleton
{
    public static T? Get<T>() where T : class => EngineState.Current.Local<Slot<T>>().Value;

    public static void Set<T>(T? value) where T : class => EngineState.Current.Local<Slot<T>>().Value = value;

    private sealed class Slot<T> where T : class
    {
        public T? Value;
    }
}
