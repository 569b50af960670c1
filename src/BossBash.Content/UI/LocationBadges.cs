using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.UI;
using BossBash.Game.Core;

namespace BossBash.Content.UI;

/// <summary>One location card's lock: a veil over its picture and a pill saying what opens it.</summary>
public sealed record LocationBadge(int MapID, SceneObject Root, Text Caption, SceneObject PriceIcon, SceneObject VideoIcon);

/// <summary>
/// The start scene's location cards show what each map costs: owned ones plain, the rest veiled with a padlock and
/// the price, or a video badge. They follow the inventory, which loads after the cards are built.
/// </summary>
public sealed class LocationBadges : Behaviour
{
    public LocationBadge[] cards = Array.Empty<LocationBadge>();

    private int _seen = int.MinValue;

    protected override void OnStart() => Refresh();

    protected override void OnUpdate()
    {
        if ((Inventory.Live?.Version ?? -1) != _seen)
        {
            Refresh();
        }
    }

    public void Refresh()
    {
        var inv = Inventory.Live;
        _seen = inv?.Version ?? -1;
        foreach (var card in cards)
        {
            var record = inv is null || card.MapID < 0 ? null : inv.GetMapByID(card.MapID);
            var locked = record is not null && !inv!.isHaveMap(card.MapID);
            card.Root.SetActive(locked);
            if (!locked)
            {
                continue;
            }
            card.Caption.Value = record!.ADS ? "VIDEO" : record.price + "$";
            card.PriceIcon.SetActive(!record.ADS);
            card.VideoIcon.SetActive(record.ADS);
        }
    }

    /// <summary>The badge of one card, over a picture of <paramref name="picture"/> at the top of the card's content.</summary>
    public static LocationBadge Build(Transform content, int mapID, Vector2 picture)
    {
        var root = Widgets.Node("Lock", content, Widgets.Top, new Vector2(0f, 22f), picture);
        Widgets.Image(root, Theme.Dim, 18f);
        var pill = Widgets.Node("LockPill", root.Transform, Widgets.Centre, Vector2.Zero, new Vector2(MathF.Min(picture.X - 16f, 260f), 96f));
        Widgets.Image(pill, Theme.Ink.WithAlpha(0.85f), 48f);
        var priceIcon = Widgets.Node("Padlock", pill.Transform, new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(64f, 64f));
        Padlock(priceIcon.Transform, 64f);
        var videoIcon = Widgets.Node("VideoBadge", pill.Transform, new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(64f, 64f));
        Icons.Video(videoIcon.Transform, 64f, Theme.Purple);
        var caption = Widgets.Label("LockCaption", pill.Transform, new Vector2(0f, 0.5f), new Vector2(94f, 0f), new Vector2(pill.SizeDelta.X - 104f, 80f), "", 46f, Theme.Cash, TextAlignment.Left);
        root.SceneObject.SetActive(false);
        return new LocationBadge(mapID, root.SceneObject, caption, priceIcon.SceneObject, videoIcon.SceneObject);
    }

    /// <summary>A padlock: a ring for the shackle over a gold body with a keyhole.</summary>
    private static void Padlock(Transform n, float s)
    {
        Widgets.Dot("Shackle", n, new Vector2(s * 0.5f, s * 0.36f), s * 0.56f, Theme.PanelText);
        Widgets.Dot("ShackleHole", n, new Vector2(s * 0.5f, s * 0.38f), s * 0.34f, Theme.Ink);
        Widgets.Bar("Body", n, new Vector2(s * 0.5f, s * 0.68f), new Vector2(s * 0.8f, s * 0.56f), Theme.Gold, 0f, s * 0.1f);
        Widgets.Dot("Keyhole", n, new Vector2(s * 0.5f, s * 0.64f), s * 0.16f, Theme.GoldShade);
    }
}
