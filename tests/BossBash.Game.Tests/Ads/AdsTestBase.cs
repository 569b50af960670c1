using BossBash.Engine.Core;
using BossBash.Engine.Inputs;
using BossBash.Engine.Rendering;
using BossBash.Engine.Scenes;
using BossBash.Engine.Services;
using BossBash.Engine.UI;
using BossBash.Game.Tests.Support;
using BossBash.Testing;


namespace BossBash.Game.Tests.Ads;

/// <summary>The game fixture on a 1920 × 1080 screen, with quick simulated ad timings and a scripted pointer.</summary>
public abstract class AdsTestBase : GameFixture
{
    protected AdsTestBase(BuildList? build = null) : base(build)
    {
        Screen.Width = 1920;
        Screen.Height = 1080;
        Input.Device = Pointer;
        Rand.Seed(1234);
        AdNetwork.Configure(new AdNetworkSettings { InitializationTime = 0.5f, LoadTime = 1f, RewardedDuration = 3f, InterstitialDuration = 2f });
    }

    protected ScriptedInputDevice Pointer { get; } = new();

    /// <summary>Builds components as a scene would: all fields set first, then the creation hooks in order.</summary>
    protected T Add<T>(string name, Action<T>? configure = null) where T : Behaviour, new()
    {
        var obj = new SceneObject(name);
        using (Engine.Objects.DeferCreation())
        {
            var c = obj.AddComponent<T>();
            configure?.Invoke(c);
            return c;
        }
    }

    /// <summary>Presses the named button through the pointer, as a player would.</summary>
    protected void ClickButton(string name)
    {
        var button = UISystem.FindButton(name) ?? throw new InvalidOperationException($"no button {name}");
        var r = button.RectTransform!.GetScreenRect();
        Pointer.Click(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Engine.RunFrame(Dt);
    }
}
