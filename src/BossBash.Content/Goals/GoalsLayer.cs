using System.Numerics;
using BossBash.Content.UI;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Goals;
using BossBash.Game.UI;

namespace BossBash.Content.Goals;

/// <summary>
/// The goals in a level: the match's judge, the challenges on the pause panel, "NEW RECORD" and the stars on the
/// result window, the records page behind the main menu, the hazard hints, and the shops' explanations.
/// </summary>
public static class GoalsLayer
{
    public static MatchGoals Build(int buildIndex, MatchParts match)
    {
        var mapID = MapGoals.MapOfLevel(buildIndex);
        var goal = MapGoals.For(mapID);
        var challenges = goal?.Challenges ?? [];
        var goals = new SceneObject("MatchGoals").AddComponent(new MatchGoals { mapID = mapID, challenges = challenges });

        var canvas = match.UI.Canvas.Transform;
        PausePanel(canvas, mapID, challenges);
        ResultLines(match.UI, goals);
        RecordsBuilder.Build(canvas, match.UI.Windows[GUIManager.MainMenuId]);
        var window = match.UI.Hud.Window.tran!.Transform;
        var hint = Widgets.Label("HazardHint", window, Widgets.Top, new Vector2(0f, 330f), new Vector2(1200f, 80f), "", 58f, Theme.Gold);
        window.SceneObject.AddComponent(new HazardHints { hint = hint });
        ShopNotes.Build(match.UI);
        return goals;
    }

    /// <summary>Three stars side by side on a dark pill, centred on a point relative to an anchor of the parent.</summary>
    public static Text[] Stars(Transform parent, Vector2 anchor, Vector2 centre, float size)
    {
        var pill = Widgets.Node("StarPill", parent, anchor, centre, new Vector2(size * 3.5f, size * 1.15f));
        pill.Pivot = Widgets.Centre;
        Widgets.Image(pill, new Color(0.04f, 0.06f, 0.14f, 0.6f), size * 0.55f);
        var stars = new Text[GoalsStore.ChallengesPerMap];
        for (var i = 0; i < stars.Length; i++)
        {
            var x = centre.X + (i - 1) * size * 1.05f;
            stars[i] = Widgets.Label("Star" + (i + 1), parent, anchor, new Vector2(x, centre.Y), new Vector2(size, size), "\u2605", size * 0.95f, StarRow.Missing);
            stars[i].RectTransform!.Pivot = Widgets.Centre;
        }
        return stars;
    }

    // The pause card moves left; the map's challenges stand on a card of their own beside it.
    private static void PausePanel(Transform canvas, int mapID, Challenge[] challenges)
    {
        var pauseCard = canvas.FindDeep("PauseCard");
        if (pauseCard is null || challenges.Length == 0)
        {
            return;
        }
        var rect = pauseCard.SceneObject.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = new Vector2(-400f, rect.AnchoredPosition.Y);
        var window = pauseCard.Parent!;
        var card = Widgets.Card("ChallengesCard", window, new Vector2(720f, 600f), "CHALLENGES", 0f);
        card.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(400f, 0f);
        var lines = new Text[challenges.Length];
        var stars = new Text[challenges.Length];
        for (var i = 0; i < challenges.Length; i++)
        {
            var y = 150f + i * 140f;
            var row = Widgets.Node("Challenge" + (i + 1), card, Widgets.Top, new Vector2(0f, y), new Vector2(640f, 120f));
            Widgets.Image(row, Theme.PanelEdge, 24f);
            stars[i] = Widgets.Label("Star", row.Transform, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(90f, 90f), "\u2605", 80f, StarRow.Missing);
            stars[i].RectTransform!.Pivot = new Vector2(0f, 0.5f);
            var text = Widgets.Label("Text", row.Transform, new Vector2(0f, 0.5f), new Vector2(124f, 0f), new Vector2(360f, 100f), "", 34f, Theme.White, TextAlignment.Left, outline: false);
            var prize = Widgets.Label("Prize", row.Transform, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(150f, 60f), "+" + challenges[i].prize + "$", 36f, Theme.Cash, TextAlignment.Right);
            prize.RectTransform!.Pivot = new Vector2(1f, 0.5f);
            text.RectTransform!.Pivot = new Vector2(0f, 0.5f);
            text.WordWrap = true;
            lines[i] = text;
        }
        card.SceneObject.AddComponent(new ChallengeList { mapID = mapID, challenges = challenges, lines = lines, stars = stars });
    }

    // A gold "NEW RECORD" tag over each stat box that can set a record, and the stars line at the card's foot.
    private static void ResultLines(LevelUIParts ui, MatchGoals goals)
    {
        var card = ui.Result.SceneObject.Transform.Find("ResultCard");
        if (card is null)
        {
            return;
        }
        Text? Tag(string box)
        {
            var b = card.Find(box);
            if (b is null)
            {
                return null;
            }
            var t = Widgets.Label("NewRecord", b, Widgets.Top, new Vector2(0f, -24f), new Vector2(220f, 40f), ResultGoals.NewRecord, 28f, Theme.Gold);
            t.RectTransform!.Rotation = -4f;
            return t;
        }
        var note = Widgets.Label("StarNote", card, Widgets.Top, new Vector2(0f, 748f), new Vector2(960f, 46f), "", 34f, Theme.Gold);
        // Beside the card, clear of the ad-free button under it.
        var share = Widgets.IconButton("SaveGifButton", ui.Result.SceneObject.Transform, Widgets.BottomRight, new Vector2(-30f, -24f), new Vector2(380f, 96f), Theme.Blue, Theme.BlueShade,
            Icons.Go, "SAVE GIF (G)", 34f, iconLeft: true);
        share.OnClick.AddListener(KnockoutShare.Request);
        card.SceneObject.AddComponent(new ResultGoals
        {
            goals = goals,
            throwsRecord = Tag("ThrowsBox"),
            hitRecord = Tag("BiggestHitBox"),
            timeRecord = Tag("TimeBox"),
            starNote = note,
            shareButton = share.SceneObject,
        });
    }
}
