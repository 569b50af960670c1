using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;

namespace BossBash.Engine.Services;

/// <summary>
/// The full-screen advertisement: a house ad card with title, tagline and call to action, a countdown, a
/// progress bar and the close button (AdCloseButton), on a canvas above everything, kept across scene loads.
/// </summary>
internal sealed class AdOverlay
{
    private readonly SceneObject _root;
    private readonly Text _countdown;
    private readonly Text _closeCaption;
    private readonly Image _progress;
    private readonly bool _rewarded;
    private int _shownSeconds = -1;

    public AdOverlay(HouseAd ad, bool rewarded, AdNetworkSettings settings, Action onCallToAction, Action onClose)
    {
        _rewarded = rewarded;
        _root = new SceneObject("AdOverlay");
        _root.KeepAcrossLoads();
        var canvas = _root.AddComponent<Canvas>();
        canvas.SortOrder = settings.SortOrder;

        var back = Element("AdBackground", _root.Transform).Stretch();
        var backImage = back.SceneObject.AddComponent<Image>();
        backImage.Color = ad.Background;

        // Diagonal stripes of the accent colour, faint, so the screen reads as an ad and not a game window.
        for (var i = 0; i < 6; i++)
        {
            var stripe = Element("AdStripe" + i, back.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                new Vector2(-900f + i * 360f, 0f), new Vector2(120f, 2600f));
            stripe.Rotation = 30f;
            var img = stripe.SceneObject.AddComponent<Image>();
            img.Color = ad.Accent.WithAlpha(0.08f);
            img.RaycastTarget = false;
        }

        Label("AdHeader", back.Transform, rewarded ? "Sponsored · rewarded video" : "Sponsored", 34f, ad.TextColor.WithAlpha(0.8f), TextAlignment.Left)
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(48f, 36f), new Vector2(700f, 60f));

        var card = Element("AdCard", back.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1160f, 620f));
        var cardImage = card.SceneObject.AddComponent<Image>();
        cardImage.Color = ad.Accent;
        cardImage.CornerRadius = 48f;

        var title = Label("AdTitle", card.Transform, ad.Title, 120f, ad.TextColor, TextAlignment.Center);
        title.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1080f, 170f));
        var titleText = title.SceneObject.GetComponent<Text>()!;
        titleText.Bold = true;
        titleText.AutoSize = true;
        titleText.ShadowColor = Color.Black.WithAlpha(0.35f);
        titleText.ShadowOffset = new Vector2(4f, 4f);

        Label("AdTagline", card.Transform, ad.Tagline, 52f, ad.TextColor, TextAlignment.Center)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(1040f, 150f));

        var cta = Element("AdCallToAction", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(520f, 120f));
        var ctaImage = cta.SceneObject.AddComponent<Image>();
        ctaImage.Color = ad.TextColor;
        ctaImage.CornerRadius = 60f;
        cta.SceneObject.AddComponent<Button>().OnClick.AddListener(onCallToAction);
        var ctaText = Label("AdCallToActionText", cta.Transform, "PLAY NOW", 56f, ad.Background, TextAlignment.Center).Stretch();
        ctaText.SceneObject.GetComponent<Text>()!.Bold = true;

        var countdown = Label("AdCountdown", back.Transform, "", 40f, ad.TextColor, TextAlignment.Right);
        countdown.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-190f, 40f), new Vector2(700f, 60f));
        _countdown = countdown.SceneObject.GetComponent<Text>()!;

        var close = Element("AdCloseButton", back.Transform).Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 24f), new Vector2(110f, 110f));
        var closeImage = close.SceneObject.AddComponent<Image>();
        closeImage.Color = Color.Black.WithAlpha(0.55f);
        closeImage.CornerRadius = 55f;
        close.SceneObject.AddComponent<Button>().OnClick.AddListener(onClose);
        var closeCaption = Label("AdCloseCaption", close.Transform, "X", 56f, Color.White, TextAlignment.Center).Stretch();
        _closeCaption = closeCaption.SceneObject.GetComponent<Text>()!;
        _closeCaption.Bold = true;

        var track = Element("AdProgressTrack", back.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1600f, 18f));
        var trackImage = track.SceneObject.AddComponent<Image>();
        trackImage.Color = Color.Black.WithAlpha(0.35f);
        trackImage.CornerRadius = 9f;
        var bar = Element("AdProgress", track.Transform).Stretch();
        _progress = bar.SceneObject.AddComponent<Image>();
        _progress.Color = ad.Accent;
        _progress.CornerRadius = 9f;
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.FillAmount = 0f;

        if (settings.Jingle is { IsEmpty: false } jingle)
        {
            var source = _root.AddComponent<AudioSource>();
            source.Clip = jingle;
            source.SpatialBlend = 0f;
            source.IgnoreListenerPause = true;
            source.PlayOnStart = false;
            source.Play();
        }
    }

    public void Refresh(float remaining, float duration)
    {
        _progress.FillAmount = duration > 0f ? 1f - remaining / duration : 1f;
        var seconds = (int)MathF.Ceiling(remaining);
        if (seconds == _shownSeconds)
        {
            return;
        }
        _shownSeconds = seconds;
        if (seconds > 0)
        {
            _countdown.Value = _rewarded ? $"Reward in {seconds} s" : $"Ad ends in {seconds} s";
        }
        else
        {
            _countdown.Value = _rewarded ? "Reward earned" : "";
            _closeCaption.Value = "Close";
            _closeCaption.FontSize = 30f;
        }
    }

    public void Destroy() => SceneObject.DestroyImmediate(_root);

    private static RectTransform Element(string name, Transform parent) => new SceneObject(name, parent).AddComponent<RectTransform>();

    private static RectTransform Label(string name, Transform parent, string value, float size, Color color, TextAlignment alignment)
    {
        var rect = Element(name, parent);
        var text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return rect;
    }
}
