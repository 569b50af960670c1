using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Ragdoll.Components;

namespace BossBash.Game.Tests.Support;

/// <summary>A bare boss (no ragdoll) with a walking controller, so that waking it can be seen.</summary>
public static class BossProbe
{
    public static BossPawn Boss(float health = 100f)
    {
        var o = new SceneObject("Boss");
        o.AddComponent<WalkController>();
        return o.AddComponent(Dressed(new BossPawn { health = health, maxHealth = 100f }));
    }

    public static bool WasWoken(BossPawn boss) => boss.ai is { Enabled: true };

    /// <summary>
    /// Gives a test's pawn the look and voice a level gives every boss (a skin, the four blood stages, one clip per
    /// sound list) where it has none, so the pawn has nothing to complain of and a test's error check stays clean.
    /// </summary>
    public static BossPawn Dressed(BossPawn pawn)
    {
        pawn.bossMaterial ??= new Material("probe skin", Color.White);
        if (pawn.bloodTextures.Length < 4)
        {
            pawn.bloodTextures = [new("blood0", 2, 2), new("blood1", 2, 2), new("blood2", 2, 2), new("blood3", 2, 2)];
        }
        if (pawn.hitSounds.Length == 0)
        {
            pawn.hitSounds = [Clip("probe hit")];
        }
        if (pawn.hurtSounds.Length == 0)
        {
            pawn.hurtSounds = [Clip("probe hurt")];
        }
        if (pawn.fallScreams.Length == 0)
        {
            pawn.fallScreams = [Clip("probe scream")];
        }
        return pawn;
    }

    private static AudioClip Clip(string name) => new(name, new float[220], 1, 22050);
}
