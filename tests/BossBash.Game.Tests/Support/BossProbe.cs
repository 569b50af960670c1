using BossBash.Engine;

namespace BossBash.Game.Tests.Support;

/// <summary>A bare boss, and what the tests observe of the parts the launcher touches.</summary>
public static class BossProbe
{
    public static BossPawn Boss(float health = 100f)
    {
        var o = new SceneObject("Boss");
        return o.AddComponent(new BossPawn { health = health, maxHealth = 100f });
    }

    public static bool WasWoken(BossPawn boss) => boss.aiEnabled > 0;
}
