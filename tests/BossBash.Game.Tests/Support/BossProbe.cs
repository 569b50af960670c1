using BossBash.Ragdoll;

namespace BossBash.Game.Tests.Support;

/// <summary>A bare boss (no ragdoll) with a walking controller, so that waking it can be seen.</summary>
public static class BossProbe
{
    public static BossPawn Boss(float health = 100f)
    {
        var o = new SceneObject("Boss");
        o.AddComponent<WalkController>();
        return o.AddComponent(new BossPawn { health = health, maxHealth = 100f });
    }

    public static bool WasWoken(BossPawn boss) => boss.ai is { Enabled: true };
}
