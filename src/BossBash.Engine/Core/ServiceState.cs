using System.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Services;
using BossBash.Engine.Storage;

namespace BossBash.Engine.Core;

/// <summary>One loop's store, analytics, ad network, debug console, browser opener and quit request.</summary>
// The store is the host's to close (a memory store holds nothing to release); the loop only points at it.
#pragma warning disable CA1001
internal sealed class ServiceState
#pragma warning restore CA1001
{
    public IKeyValueStore Store = new MemoryKeyValueStore();
    public Analytics Analytics = new MemoryAnalytics();
    public AdNetworkSettings AdSettings = new();
    public AdNetworkRunner? AdRunner;
    public readonly List<object> DebugContainers = new();
    public readonly List<DebugAction> DebugActions = new();
    public DebugConsoleHost? DebugHost;
    public Key DebugToggleKey = Key.F1;
    public Func<ProcessStartInfo, bool>? BrowserLauncher;
    public bool QuitRequested;
}

/// <summary>One loop's physics settings that outlive its scenes' worlds.</summary>
internal sealed class PhysicsSettings
{
    public System.Numerics.Vector3 Gravity = new(0f, -9.81f, 0f);
}
