namespace BossBash.Game.Boss;

public enum BOSS_STATE
{
    ALIVE = 0,
    RAGDOLL = 1,
    DEATH = 2,
}
