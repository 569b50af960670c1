using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Game.Core;


namespace BossBash.Game.Weapons;

/// <summary>Holds the weapon templates by item ID and loads the selected one into the launcher.</summary>
public sealed class WeaponManager : Behaviour
{
    /// <summary>One template per weapon, indexed by the weapon's item ID; a gap is a null entry.</summary>
    public ObjectTemplate?[] weapon = Array.Empty<ObjectTemplate?>();

    public WeaponShooter? shooter;

    protected override void OnCreate()
    {
        SetWeapon(BossGame.currentWeaponID);
        // A saved ID the table no longer holds would leave the launcher empty for good: fall back to the first weapon.
        if (shooter is not null && shooter.ball is null)
        {
            var first = FirstWeaponID();
            if (first >= 0)
            {
                SetWeapon(first);
            }
        }
    }

    public void SetWeapon(int id)
    {
        if (!HasWeapon(id))
        {
            Log.Info($"SetWeapon: no weapon template for id {id}; keeping weapon {BossGame.currentWeaponID}");
            return;
        }
        BossGame.currentWeaponID = id;
        if (shooter is not null)
        {
            shooter.ball = weapon[id];
        }
    }

    public bool HasWeapon(int id) => id >= 0 && id < weapon.Length && weapon[id] is not null;

    private int FirstWeaponID()
    {
        for (var i = 0; i < weapon.Length; i++)
        {
            if (weapon[i] is not null)
            {
                return i;
            }
        }
        return -1;
    }
}
