using System.Numerics;
using BossBash.Game;

namespace BossBash.Content.UI;

/// <summary>Number keys pick weapons while throwing is armed; each weapon bar slot shows its key.</summary>
public sealed class WeaponKeys : Behaviour
{
    private static readonly Key[] Keys = { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9 };

    public WeaponManager? manager;
    public int count;

    protected override void OnUpdate()
    {
        if (manager is null || !BossGame.bCanShoot)
        {
            return;
        }
        for (var i = 0; i < count && i < Keys.Length; i++)
        {
            if (Input.GetKeyDown(Keys[i]))
            {
                manager.SetWeapon(i);
            }
        }
    }

    /// <summary>Adds key badges to the weapon bar's slots ("Slot1"...) under the game window.</summary>
    public static void AddTo(Transform window, WeaponManager? manager)
    {
        var bar = window.Find("WeaponBar");
        if (bar is null || manager is null)
        {
            return;
        }
        var n = 0;
        for (var i = 0; i < Keys.Length; i++)
        {
            var slot = bar.Find("Slot" + (i + 1));
            if (slot is null)
            {
                break;
            }
            var badge = Widgets.Node("KeyBadge", slot, Widgets.TopLeft, new Vector2(-10f, -10f), new Vector2(44f, 44f));
            Widgets.Image(badge, Theme.Ink, 12f);
            Widgets.Label("Key", badge.Transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30f, Theme.Gold);
            n++;
        }
        bar.SceneObject.AddComponent(new WeaponKeys { manager = manager, count = n });
    }
}
