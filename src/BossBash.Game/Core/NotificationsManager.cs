using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Scenes;


namespace BossBash.Game.Core;

/// <summary>
/// The one loose-coupling channel: listeners register under a name, a post calls the handler of that name on
/// every registered listener's object, synchronously, in registration order. Lives across scene loads.
/// </summary>
public sealed class NotificationsManager : Behaviour
{
    public Dictionary<string, List<Component>> Listeners = new();

    public static NotificationsManager? instance { get => LoopSingleton.Get<NotificationsManager>(); set => LoopSingleton.Set(value); }

    // Cached so a post does not build its log line each time.
    private readonly Dictionary<string, string> _logLines = new(StringComparer.Ordinal);
    private SceneManager? _scenes;

    /// <summary>The live bus; creates one on an object of its own when there is none.</summary>
    public static NotificationsManager Instance
    {
        get
        {
            if (IsLive(instance))
            {
                return instance!;
            }
            var bus = new SceneObject("NotificationManager").AddComponent<NotificationsManager>();
            // While a scene is being built, creation hooks wait; claim the slot now so callers get this bus.
            if (!IsLive(instance))
            {
                bus.Claim();
            }
            return instance!;
        }
    }

    private static bool IsLive(NotificationsManager? bus) =>
        bus is { IsDestroyed: false } && ReferenceEquals(bus.SceneObject.Engine, EngineLoop.Current);

    protected override void OnCreate()
    {
        _scenes = SceneObject.Engine.Scenes;
        _scenes.SceneLoaded += myDeg;
        if (IsLive(instance) && !ReferenceEquals(instance, this))
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        Claim();
    }

    protected override void OnDestroyed()
    {
        if (_scenes is not null)
        {
            _scenes.SceneLoaded -= myDeg;
        }
    }

    private void Claim()
    {
        instance = this;
        SceneObject.KeepAcrossLoads();
    }

    public void AddListener(Component Sender, string NotificationName)
    {
        if (!Listeners.TryGetValue(NotificationName, out var list))
        {
            list = new List<Component>();
            Listeners.Add(NotificationName, list);
        }
        list.Add(Sender);
        if (Sender.IsAttached)
        {
            Messaging.Prepare(Sender.SceneObject, NotificationName);
        }
    }

    public void RemoveListener(Component Sender, string NotificationName)
    {
        if (!Listeners.TryGetValue(NotificationName, out var list))
        {
            return;
        }
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], Sender))
            {
                list.RemoveAt(i);
            }
        }
    }

    public void PostNotification(Component Sender, string NotificationName)
    {
        if (!_logLines.TryGetValue(NotificationName, out var line))
        {
            line = "Notification-" + NotificationName;
            _logLines[NotificationName] = line;
        }
        Log.Info(line);
        if (!Listeners.TryGetValue(NotificationName, out var list))
        {
            return;
        }
        // Walks the live list: a handler that registers under this name during delivery is served too.
        for (var i = 0; i < list.Count; i++)
        {
            var listener = list[i];
            // Destroyed since the last sweep: it has nothing left to react with.
            if (listener.IsDestroyed || !listener.IsAttached)
            {
                continue;
            }
            listener.SceneObject.SendMessage(NotificationName, Sender);
        }
    }

    public void ClearListeners() => Listeners.Clear();

    public void RemoveRedundancies()
    {
        var next = new Dictionary<string, List<Component>>();
        foreach (var (name, list) in Listeners)
        {
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].IsDestroyed)
                {
                    list.RemoveAt(i);
                }
            }
            if (list.Count > 0)
            {
                next.Add(name, list);
            }
        }
        Listeners = next;
    }

    /// <summary>Scene-loaded handler: sweeps listeners of the scene that went away.</summary>
    public void myDeg(int scene) => RemoveRedundancies();
}
