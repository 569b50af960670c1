/*
 * Builds the in-game weapon buttons and keeps their highlight in step with the selected weapon.
 * Build lays out one slot per weapon and hands the slot and ring arrays to the behaviour. A click
 * only calls the manager; OnUpdate then polls BossGame.currentWeaponID, so a selection changed
 * elsewhere shows as well. A slot's index doubles as the weapon id throughout, so the catalogue's
 * order must match its ids.
 */
using System.Numerics;
using BossBash.Engine;
using BossBash.Game;

namespace BossBash.Content;

/// <summary>
/// Quick weapon choice at the bottom of the game window: one button per weapon in the table, the selected one
/// raised and ringed in gold. The launcher ignores a press that a button took, so choosing never throws.
/// </summary>
public sealed class WeaponBar : Behaviour
{
    public WeaponManager? manager;
    /// <summary>
    /// Runs parallel to rings: OnUpdate indexes both with the same i, so they need equal lengths.
    /// </summary>
    public RectTransform[] slots = Array.Empty<RectTransform>();
    public Image[] rings = Array.Empty<Image>();

    /// <summary>
    /// Weapon id last drawn; -1 matches no slot, so the first update with a valid id styles the
    /// bar.
    /// </summary>
    private int _shown = -1;

    protected override void OnUpdate()
    {
        var selected = BossGame.currentWeaponID;
        if (selected == _shown)
        {
            return;
        }
        _shown = selected;
        // Restyles every slot, which also clears the previous highlight; an id outside the array
        // leaves none raised.
        for (var i = 0; i < slots.Length; i++)
        {
            var on = i == selected;
            slots[i].LocalScale = on ? 1.12f : 1f;
            rings[i].Opacity = on ? 1f : 0f;
        }
    }

    /// <summary>Adds the bar to the game window; call after the launcher exists.</summary>
    public static WeaponBar Build(GameHudParts hud, WeaponManager manager)
    {
        var windowRoot = hud.Window.tran!.Transform;
        var names = WeaponCatalog.Names;
        // The shorter list decides, so no slot lacks a name or a template.
        var count = Math.Min(names.Count, WeaponCatalog.Templates.Length);
        const float size = 132f;
        const float gap = 22f;
        // Gaps lie only between slots: three weapons give 3 × 132 + 2 × 22 = 440, and the bar adds
        // 18 of padding at each end for 476.
        var width = count * size + (count - 1) * gap;
        var bar = Kit.Node("WeaponBar", windowRoot, Kit.BottomLeft, new Vector2(28f, -28f), new Vector2(width + 36f, size + 36f));
        Kit.Image(bar, Theme.Hud, 40f, takesPointer: true);
        var slots = new RectTransform[count];
        var rings = new Image[count];
        for (var i = 0; i < count; i++)
        {
            // A copy per pass: the click handler below would otherwise capture the shared loop
            // variable and see its final value, count.
            var id = i;
            var x = 18f + i * (size + gap);
            var holder = Kit.Node("Slot" + (i + 1), bar.Transform, new Vector2(0f, 0.5f), new Vector2(x + size / 2f, 0f), new Vector2(size, size));
            // A centred pivot lets the selected slot's 1.12 scale grow evenly on all sides; the
            // position is then given for that centre.
            holder.Pivot = Kit.Centre;
            holder.AnchoredPosition = new Vector2(x + size / 2f, 0f);
            rings[i] = Kit.Image(Kit.Fill("Ring", holder.Transform, -8f), Theme.Gold, 36f);
            var parts = Kit.Button("Weapon" + (i + 1), holder.Transform, Kit.Centre, Vector2.Zero, new Vector2(size, size), Theme.PanelFill, Theme.PanelEdge, 30f);
            var icon = Kit.Node("Icon", parts.Content, Kit.Centre, new Vector2(0f, -8f), new Vector2(78f, 78f));
            WeaponIcon(i, icon.Transform);
            Kit.Label("Caption", parts.Content, Kit.Bottom, new Vector2(0f, -4f), new Vector2(size - 8f, 30f), names[i].ToUpperInvariant(), 22f, Theme.White);
            parts.Button.OnClick.AddListener(() => manager.SetWeapon(id));
            slots[i] = holder;
        }
        return bar.SceneObject.AddComponent(new WeaponBar { manager = manager, slots = slots, rings = rings });
    }

    /// <summary>
    /// Draws with fixed numbers on the 78 × 78 icon node. Ids other than Brick and Baseball get the
    /// bowling ball, so a new weapon needs its own case to look different.
    /// </summary>
    private static void WeaponIcon(int id, Transform n)
    {
        switch (id)
        {
            case WeaponCatalog.Brick:
                Kit.Bar("Brick", n, new Vector2(39f, 42f), new Vector2(70f, 36f), Color.FromHex(0xC0553A), 0f, 6f);
                Kit.Dot("Hole1", n, new Vector2(27f, 42f), 9f, Color.FromHex(0x7A2E1E));
                Kit.Dot("Hole2", n, new Vector2(51f, 42f), 9f, Color.FromHex(0x7A2E1E));
                break;
            case WeaponCatalog.Baseball:
                Kit.Dot("Ball", n, new Vector2(39f, 39f), 62f, Color.FromHex(0xF4F1E8));
                Kit.Bar("SeamL", n, new Vector2(24f, 39f), new Vector2(6f, 44f), Color.FromHex(0xD33A32), 12f, 3f);
                Kit.Bar("SeamR", n, new Vector2(54f, 39f), new Vector2(6f, 44f), Color.FromHex(0xD33A32), -12f, 3f);
                break;
            default:
                Kit.Dot("Ball", n, new Vector2(39f, 39f), 66f, Color.FromHex(0x27336B));
                Kit.Dot("Hole1", n, new Vector2(31f, 27f), 10f, Color.FromHex(0x0E1330));
                Kit.Dot("Hole2", n, new Vector2(45f, 25f), 10f, Color.FromHex(0x0E1330));
                Kit.Dot("Hole3", n, new Vector2(40f, 39f), 10f, Color.FromHex(0x0E1330));
                break;
        }
    }
}
