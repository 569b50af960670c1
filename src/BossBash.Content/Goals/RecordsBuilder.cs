/*
 * Builds the records table and its opening button once, as widgets under the menu window, and
 * leaves the figures to a RecordsPage component. Build first looks up the menu's button column,
 * then lays out the page from the shop catalogue's maps and weapons, writing placeholder text into
 * each value cell. The ids and cells go into parallel arrays handed to RecordsPage, so their order
 * is what ties a figure to its map or weapon. The open and back buttons are wired last, because
 * their handlers are methods of that component.
 */
using System.Numerics;
using BossBash.Content.Shop;
using BossBash.Content.UI;
using BossBash.Engine.Core;
using BossBash.Engine.UI;
using BossBash.Game.Goals;
using BossBash.Game.UI;

namespace BossBash.Content.Goals;

/// <summary>The main menu's RECORDS button and the page it opens: a table of every map's records and each weapon's wins.</summary>
public static class RecordsBuilder
{
    /// <summary>
    /// Headings follow the cell order within a map's row. Their count sizes the header and the row
    /// bands, while RecordsPage.MapColumns sizes the cells, so the two must agree or headings and
    /// values part company.
    /// </summary>
    private static readonly string[] Columns = ["STARS", "FEWEST THROWS", "BIGGEST HIT", "FASTEST WIN", "KNOCKOUTS"];

    public static RecordsPage? Build(Transform canvas, GameWindow menu)
    {
        var root = menu.tran?.Transform;
        var column = root?.Find("MenuButtons");
        if (root is null || column is null)
        {
            // Returning before the first widget is made means a menu without its button column
            // gets neither button nor page, and the caller receives null.
            return null;
        }
        var open = Widgets.IconButton("RecordsButton", column, Widgets.Top, new Vector2(142f, 462f), new Vector2(276f, 100f), Theme.Gold, Theme.GoldShade,
            (n, s) => Widgets.Label("StarIcon", n, "\u2605", s, Theme.White), "RECORDS", 40f, iconLeft: true);

        var page = Widgets.Fill("RecordsPage", root);
        Widgets.Veil(page.Transform);
        var card = Widgets.Card("RecordsCard", page.Transform, new Vector2(1600f, 980f), "RECORDS", 20f);
        const float left = 90f;
        const float nameWidth = 300f;
        const float cellWidth = 230f;
        var header = 150f;
        for (var c = 0; c < Columns.Length; c++)
        {
            Widgets.Label("Head" + c, card, Widgets.TopLeft, new Vector2(left + nameWidth + c * cellWidth, header), new Vector2(cellWidth, 40f), Columns[c], 26f, Theme.PanelText, TextAlignment.Center, outline: false);
        }
        var maps = ShopCatalogue.Maps;
        var mapIDs = new int[maps.Count];
        var cells = new Text[maps.Count * RecordsPage.MapColumns];
        for (var i = 0; i < maps.Count; i++)
        {
            // Rows step by 76 and bands are 68 tall, leaving a gap of 8: the first three start at
            // 200, 276 and 352.
            var y = header + 50f + i * 76f;
            var band = Widgets.Node("Row" + (i + 1), card, Widgets.TopLeft, new Vector2(left - 20f, y), new Vector2(nameWidth + Columns.Length * cellWidth + 40f, 68f));
            Widgets.Image(band, i % 2 == 0 ? Theme.PanelEdge : Theme.PanelFill, 20f);
            mapIDs[i] = maps[i].Item.itemID;
            Widgets.Label("Name", card, Widgets.TopLeft, new Vector2(left, y + 5f), new Vector2(nameWidth, 58f), maps[i].Item.itemName.ToUpperInvariant(), 40f, Theme.White, TextAlignment.Left);
            for (var c = 0; c < RecordsPage.MapColumns; c++)
            {
                // Cells are stored row by row: with five columns, map 2's column 3 is at 2 * 5 + 3
                // = 13. The extra 20 in x cancels the band's start 20 left of the margin, so
                // column 0 lands at 70 + 320 = 390, right under its heading.
                cells[i * RecordsPage.MapColumns + c] = Widgets.Label("Cell" + c, band.Transform, Widgets.TopLeft, new Vector2(nameWidth + 20f + c * cellWidth, 5f), new Vector2(cellWidth, 58f), RecordsPage.None, 42f, c == 0 ? Theme.Gold : Theme.White);
            }
        }

        // The weapon block starts below the last map row, so each added map pushes it down by 76
        // within a card of fixed height.
        var weaponsTop = header + 60f + maps.Count * 76f + 20f;
        Widgets.Label("WeaponsTitle", card, Widgets.TopLeft, new Vector2(left, weaponsTop), new Vector2(800f, 44f), "MATCHES WON WITH EACH WEAPON", 30f, Theme.PanelText, TextAlignment.Left, outline: false);
        var weapons = ShopCatalogue.Weapons;
        var weaponIDs = new int[weapons.Count];
        var weaponCells = new Text[weapons.Count];
        const int perRow = 5;
        const float weaponWidth = 284f;
        for (var i = 0; i < weapons.Count; i++)
        {
            var x = left + (i % perRow) * weaponWidth;
            // Integer division picks the row and the remainder the column: weapon 7 goes to column
            // 2 of row 1, at x = 90 + 2 * 284 = 658.
            var y = weaponsTop + 52f + (i / perRow) * 70f;
            var chip = Widgets.Node("Weapon" + (i + 1), card, Widgets.TopLeft, new Vector2(x - 10f, y), new Vector2(weaponWidth - 16f, 60f));
            Widgets.Image(chip, Theme.PanelEdge, 20f);
            weaponIDs[i] = weapons[i].Item.itemID;
            Widgets.Label("Name", chip.Transform, Widgets.TopLeft, new Vector2(16f, 6f), new Vector2(190f, 48f), weapons[i].Item.itemName.ToUpperInvariant(), 28f, Theme.White, TextAlignment.Left, outline: false);
            weaponCells[i] = Widgets.Label("Wins", chip.Transform, Widgets.TopRight, new Vector2(-14f, 6f), new Vector2(60f, 48f), "0", 36f, Theme.Gold, TextAlignment.Right);
        }
        var back = Widgets.IconButton("RecordsBackButton", card, Widgets.Bottom, new Vector2(0f, -40f), new Vector2(320f, 110f), Theme.Red, Theme.RedShade, Icons.Back, "BACK", 44f, iconLeft: true);

        var records = root.SceneObject.AddComponent(new RecordsPage
        {
            page = page.SceneObject,
            window = menu,
            mapIDs = mapIDs,
            mapCells = cells,
            weaponIDs = weaponIDs,
            weaponCells = weaponCells,
        });
        open.OnClick.AddListener(records.Open);
        back.OnClick.AddListener(records.Close);
        return records;
    }
}
