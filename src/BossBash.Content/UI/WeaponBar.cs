using System.Numerics;
using BossBash.Game;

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
        for (var k = 0; k < 9 && k < _order.Count; k++)
        {
            if (Input.GetKeyDown(Key.Digit1 + k))
            {
                manager.SetWeapon(_order[k]);
                return;
            }
        }
        var scroll = Input.ScrollDelta;
        if (scroll != 0f)
        {
            var at = _order.IndexOf(BossGame.currentWeaponID);
            var step = scroll > 0f ? -1 : 1;
            var next = at < 0 ? 0 : (at + step + _order.Count) % _order.Count;
            manager.SetWeapon(_order[next]);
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
            keys[_order[k]].Value = k < 9 ? (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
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
        var count = Math.Min(names.Count, WeaponCatalog.Templates.Length);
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
        switch (id)
        {
            case WeaponCatalog.Brick:
                Widgets.Bar("Brick", n, new Vector2(39f, 42f), new Vector2(70f, 36f), Color.FromHex(0xC0553A), 0f, 6f);
                Widgets.Dot("Hole1", n, new Vector2(27f, 42f), 9f, Color.FromHex(0x7A2E1E));
                Widgets.Dot("Hole2", n, new Vector2(51f, 42f), 9f, Color.FromHex(0x7A2E1E));
                break;
            case WeaponCatalog.Baseball:
                Widgets.Dot("Ball", n, new Vector2(39f, 39f), 62f, Color.FromHex(0xF4F1E8));
                Widgets.Bar("SeamL", n, new Vector2(24f, 39f), new Vector2(6f, 44f), Color.FromHex(0xD33A32), 12f, 3f);
                Widgets.Bar("SeamR", n, new Vector2(54f, 39f), new Vector2(6f, 44f), Color.FromHex(0xD33A32), -12f, 3f);
                break;
            case WeaponCatalog.Pistol:
                Widgets.Bar("Slide", n, new Vector2(42f, 28f), new Vector2(58f, 16f), Color.FromHex(0x2E3238), 0f, 3f);
                Widgets.Bar("Grip", n, new Vector2(24f, 48f), new Vector2(16f, 34f), Color.FromHex(0x1C1E21), -14f, 3f);
                Widgets.Bar("Guard", n, new Vector2(38f, 42f), new Vector2(14f, 6f), Color.FromHex(0x1C1E21), 0f, 2f);
                Widgets.Dot("Flash", n, new Vector2(74f, 28f), 14f, Color.FromHex(0xFFC040));
                break;
            case WeaponCatalog.Knife:
                Widgets.Bar("Blade", n, new Vector2(48f, 32f), new Vector2(46f, 14f), Color.FromHex(0xDCE2E8), -35f, 4f);
                Widgets.Bar("Handle", n, new Vector2(22f, 52f), new Vector2(28f, 12f), Color.FromHex(0x3E2414), -35f, 3f);
                break;
            case WeaponCatalog.Pipe:
                Widgets.Bar("Pipe", n, new Vector2(39f, 42f), new Vector2(66f, 16f), Color.FromHex(0x8E969E), 0f, 3f);
                Widgets.Bar("FlangeL", n, new Vector2(8f, 42f), new Vector2(6f, 24f), Color.FromHex(0x5C636B), 0f, 2f);
                Widgets.Bar("FlangeR", n, new Vector2(70f, 42f), new Vector2(6f, 24f), Color.FromHex(0x5C636B), 0f, 2f);
                Widgets.Dot("Valve", n, new Vector2(39f, 24f), 20f, Color.FromHex(0xC8261E));
                break;
            case WeaponCatalog.Toolbox:
                Widgets.Bar("Box", n, new Vector2(39f, 46f), new Vector2(64f, 32f), Color.FromHex(0xD0302A), 0f, 4f);
                Widgets.Bar("Handle", n, new Vector2(39f, 24f), new Vector2(30f, 7f), Color.FromHex(0x1E1E1E), 0f, 3f);
                Widgets.Bar("Hammer", n, new Vector2(58f, 18f), new Vector2(6f, 26f), Color.FromHex(0xA8743E), 30f, 2f);
                break;
            case WeaponCatalog.Toilet:
                Widgets.Bar("Tank", n, new Vector2(28f, 28f), new Vector2(20f, 36f), Color.FromHex(0xF4F6F8), 0f, 3f);
                Widgets.Bar("Bowl", n, new Vector2(48f, 44f), new Vector2(40f, 16f), Color.FromHex(0xF4F6F8), 0f, 7f);
                Widgets.Bar("Base", n, new Vector2(46f, 58f), new Vector2(20f, 16f), Color.FromHex(0xDCE2E8), 0f, 3f);
                break;
            case WeaponCatalog.MusicBox:
                Widgets.Bar("Box", n, new Vector2(39f, 50f), new Vector2(56f, 28f), Color.FromHex(0x7A3E1C), 0f, 3f);
                Widgets.Bar("Lid", n, new Vector2(30f, 26f), new Vector2(44f, 8f), Color.FromHex(0x7A3E1C), -40f, 2f);
                Widgets.Dot("Dancer", n, new Vector2(52f, 30f), 12f, Color.FromHex(0xF5A8C8));
                Widgets.Dot("Note", n, new Vector2(66f, 16f), 10f, Color.FromHex(0xE0B848));
                break;
            case WeaponCatalog.FuelCan:
                Widgets.Bar("Can", n, new Vector2(39f, 44f), new Vector2(40f, 52f), Color.FromHex(0xC81E18), 0f, 4f);
                Widgets.Bar("Cross1", n, new Vector2(39f, 44f), new Vector2(5f, 50f), Color.FromHex(0x8A1410), 35f, 2f);
                Widgets.Bar("Cross2", n, new Vector2(39f, 44f), new Vector2(5f, 50f), Color.FromHex(0x8A1410), -35f, 2f);
                Widgets.Dot("Cap", n, new Vector2(54f, 16f), 10f, Color.FromHex(0xF2C200));
                break;
            default:
                Widgets.Dot("Ball", n, new Vector2(39f, 39f), 66f, Color.FromHex(0x27336B));
                Widgets.Dot("Hole1", n, new Vector2(31f, 27f), 10f, Color.FromHex(0x0E1330));
                Widgets.Dot("Hole2", n, new Vector2(45f, 25f), 10f, Color.FromHex(0x0E1330));
                Widgets.Dot("Hole3", n, new Vector2(40f, 39f), 10f, Color.FromHex(0x0E1330));
                break;
        }
    }
}
