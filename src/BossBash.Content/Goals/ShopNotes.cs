using System.Numerics;
using BossBash.Content.Shop;
using BossBash.Content.UI;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Goals;
using BossBash.Game.UI;

namespace BossBash.Content.Goals;

/// <summary>
/// What the shop cards explain: a weapon's line and its power, reach or blast, and special bars, measured from the
/// weapon itself; a map's stars, its hazard and its rule for the end of the match.
/// </summary>
public static class ShopNotes
{
    public static void Build(LevelUIParts ui)
    {
        WeaponNote(ui.WeaponShop);
        MapNote(ui.MapShop);
    }

    /// <summary>The facts of a weapon for its shop card.</summary>
    public static ShopNoteFacts? WeaponFactsOf(int itemID) => WeaponFacts.For(itemID) is { } f
        ? new ShopNoteFacts(f.Line, "", [f.Power, f.Reach, f.Special], ["POWER", f.IsBlast ? "BLAST" : "REACH", "SPECIAL"])
        : null;

    /// <summary>The facts of a map for its shop card.</summary>
    public static ShopNoteFacts? MapFactsOf(int itemID) => MapGoals.For(itemID) is { } g
        ? new ShopNoteFacts("Hazard: " + g.Hazard, g.EndRule, [], [])
        : null;

    private static void WeaponNote(WeaponShop shop)
    {
        if (shop.SceneObject.Transform.FindDeep("Stage") is not { } stage)
        {
            return;
        }
        var panel = Panel(stage, new Vector2(640f, 180f));
        var line = Line(panel, "WhatItDoes", 12f, 44f);
        var bars = new Image[3];
        var names = new Text[3];
        for (var i = 0; i < bars.Length; i++)
        {
            var y = 62f + i * 38f;
            names[i] = Widgets.Label("BarName" + i, panel, Widgets.TopLeft, new Vector2(22f, y), new Vector2(150f, 34f), "", 26f, Theme.PanelText, TextAlignment.Left, outline: false);
            var back = Widgets.Node("BarBack" + i, panel, Widgets.TopLeft, new Vector2(180f, y + 5f), new Vector2(430f, 24f));
            Widgets.Image(back, Theme.PanelEdge, 12f);
            var fill = Widgets.Node("Bar" + i, back.Transform);
            fill.Stretch(0f, 0f, 0f, 0f);
            bars[i] = Widgets.Image(fill, i == 0 ? Theme.Red : i == 1 ? Theme.Orange : Theme.Purple, 12f);
            bars[i].FillMethod = FillMethod.Horizontal;
        }
        // Measured once, the first time a shop is built; later levels read the cache.
        _ = WeaponFacts.All;
        panel.SceneObject.AddComponent(new ShopNote { shop = shop, facts = WeaponFactsOf, line = line, bars = bars, barNames = names });
    }

    private static void MapNote(MapShop shop)
    {
        if (shop.SceneObject.Transform.FindDeep("Stage") is not { } stage)
        {
            return;
        }
        var panel = Panel(stage, new Vector2(640f, 180f));
        var stars = GoalsLayer.Stars(panel, Widgets.TopLeft, new Vector2(110f, 40f), 52f);
        var hazard = Line(panel, "Hazard", 78f, 44f);
        var end = Line(panel, "EndRule", 124f, 44f);
        end.Color = Theme.PanelText;
        panel.SceneObject.AddComponent(new ShopNote { shop = shop, facts = MapFactsOf, line = hazard, secondLine = end });
        panel.SceneObject.AddComponent(new StarRow { shop = shop, stars = stars });
    }

    private static Transform Panel(Transform stage, Vector2 size)
    {
        var panel = Widgets.Node("ShopNote", stage, Widgets.TopLeft, new Vector2(22f, 22f), size);
        Widgets.Image(panel, new Color(0.04f, 0.06f, 0.14f, 0.72f), 26f);
        return panel.Transform;
    }

    private static Text Line(Transform panel, string name, float y, float height)
    {
        var t = Widgets.Label(name, panel, Widgets.TopLeft, new Vector2(22f, y), new Vector2(600f, height), "", 30f, Theme.White, TextAlignment.Left, outline: false);
        return t;
    }
}
