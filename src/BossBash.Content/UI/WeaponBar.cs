using System.Numerics;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Engine.Inputs;
using BossBash.Engine.UI;
using BossBash.Game.Core;
using BossBash.Game.Weapons;

namespace BossBash.Content.UI;

/// <summary>
/// Quick weapon choice at the bottom of the game window: one button per owned weapon, in the order they were
/// gained, the selected one raised and ringed in gold. Keys 1–9 pick the first nine, the mouse wheel steps
/// through them. The launcher ignores a press that a button took, so choosing never throws.
/// </summary>
public sealed class WeaponBar : Behaviour
{
    private const float SlotSize = 132f;
    private const float Gap = 22f;

    public WeaponManager? manager;
    public RectTransform? bar;

    /// <summary>One slot per weapon of the table, by weapon id; only owned ones show.</summary>
    public RectTransform[] slots = Array.Empty<RectTransform>();
    public Image[] rings = Array.Empty<Image>();
    public Text[] keys = Array.Empty<Text>();

    private readonly List<int> _order = new();
    private float _slotScale = 1f;
    private int _shown = -1;
    private int _inventorySeen = int.MinValue;

    /// <summary>Weapon ids on the bar, left to right.</summary>
    public IReadOnlyList<int> Order => _order;

    protected override void OnUpdate()
    {
        var inv = Inventory.Live;
        var version = inv?.Version ?? -1;
        if (version != _inventorySeen)
        {
            _inventorySeen = version;
            Layout(inv);
            _shown = -1;
        }
        HandleShortcuts();
        var selected = BossGame.currentWeaponID;
        if (selected == _shown)
        {
            return;
        }
        _shown = selected;
        for (var i = 0; i < slots.Length; i++)
        {
            var on = i == selected;
            slots[i].LocalScale = (on ? 1.12f : 1f) * _slotScale;
            rings[i].Opacity = on ? 1f : 0f;
        }
    }

    // Shortcuts work only where throwing does: on the game window.
    private void HandleShortcuts()
    {
        if (manager is null || _order.Count == 0 || !BossGame.bCanShoot)
        {
            return;
        }
        // With Ctrl held the wheel zooms the view instead.
        var wheel = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl) ? 0f : Input.ScrollDelta;
        var pick = WeaponKeys.Pick(_order, BossGame.currentWeaponID, WeaponKeys.PressedDigit(), wheel);
        if (pick >= 0)
        {
            manager.SetWeapon(pick);
        }
    }

    private void Layout(Inventory? inv)
    {
        _order.Clear();
        if (inv is not null)
        {
            foreach (var item in inv.items)
            {
                if (item.itemID >= 0 && item.itemID < slots.Length && manager?.HasWeapon(item.itemID) != false)
                {
                    _order.Add(item.itemID);
                }
            }
        }
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i].SceneObject.SetActive(false);
        }
        // A large arsenal shrinks the slots so the bar stays within the bottom of the screen.
        _slotScale = _order.Count > 5 ? 104f / SlotSize : 1f;
        var size = SlotSize * _slotScale;
        var gap = _order.Count > 5 ? 12f : Gap;
        for (var k = 0; k < _order.Count; k++)
        {
            var slot = slots[_order[k]];
            slot.SceneObject.SetActive(true);
            slot.AnchoredPosition = new Vector2(18f + k * (size + gap) + size / 2f, 0f);
            keys[_order[k]].Value = WeaponKeys.Caption(k);
        }
        if (bar is not null)
        {
            bar.SizeDelta = new Vector2(_order.Count * size + Math.Max(0, _order.Count - 1) * gap + 36f, size + 36f);
        }
    }

    /// <summary>Adds the bar to the game window; call after the launcher exists.</summary>
    public static WeaponBar Build(GameHudParts hud, WeaponManager manager)
    {
        var windowRoot = hud.Window.tran!.Transform;
        var names = WeaponCatalog.Names;
        var count = names.Count;
        var bar = Widgets.Node("WeaponBar", windowRoot, Widgets.BottomLeft, new Vector2(28f, -28f), new Vector2(SlotSize + 36f, SlotSize + 36f));
        Widgets.Image(bar, Theme.Hud, 40f, takesPointer: true);
        var slots = new RectTransform[count];
        var rings = new Image[count];
        var keys = new Text[count];
        for (var i = 0; i < count; i++)
        {
            var id = i;
            var holder = Widgets.Node("Slot" + (i + 1), bar.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(SlotSize, SlotSize));
            holder.Pivot = Widgets.Centre;
            rings[i] = Widgets.Image(Widgets.Fill("Ring", holder.Transform, -8f), Theme.Gold, 36f);
            var parts = Widgets.Button("Weapon" + (i + 1), holder.Transform, Widgets.Centre, Vector2.Zero, new Vector2(SlotSize, SlotSize), Theme.PanelFill, Theme.PanelEdge, 30f);
            var icon = Widgets.Node("Icon", parts.Content, Widgets.Centre, new Vector2(0f, -8f), new Vector2(78f, 78f));
            WeaponIcon(i, icon.Transform);
            Widgets.Label("Caption", parts.Content, Widgets.Bottom, new Vector2(0f, -4f), new Vector2(SlotSize - 8f, 30f), names[i].ToUpperInvariant(), names[i].Length > 9 ? 18f : 22f, Theme.White);
            keys[i] = Widgets.Label("Key", parts.Content, Widgets.TopLeft, new Vector2(8f, 4f), new Vector2(30f, 30f), "", 24f, Theme.Gold, TextAlignment.Left);
            parts.Button.OnClick.AddListener(() => manager.SetWeapon(id));
            slots[i] = holder;
            holder.SceneObject.SetActive(false);
        }
        return bar.SceneObject.AddComponent(new WeaponBar { manager = manager, bar = bar, slots = slots, rings = rings, keys = keys });
    }

    private static void WeaponIcon(int id, Transform n)
    {
        foreach (var part in WeaponCatalog.Row(id).Icon)
        {
            Widgets.Bar(part.Name, n, part.Centre, part.Size, part.Color, part.Degrees, part.Radius);
        }
    }
}
