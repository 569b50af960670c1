using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Ads;

namespace BossBash.Game.Core;

/// <summary>Designer values for the money and advertising components of a level.</summary>
public sealed class CoreServicesSettings
{
    public string AndroidGameId { get; set; } = "bossbash-android";

    public float RewardedLoadTime { get; set; } = 1f;

    public float InterstitialLoadTime { get; set; } = 1f;

    public int CountPlaysMin { get; set; } = 2;

    public int CountPlaysMax { get; set; } = 5;
}

/// <summary>The money and advertising components of one level scene.</summary>
public sealed record CoreServicesRig(GameCore Core, GameAdsManager Ads, ZelvoAdsManager Network, AdsRuntime Pacing);

/// <summary>
/// Adds what a level needs for money and advertising, in the order their creation steps rely on: the game core
/// first (the two ad components subscribe to it), then the game-side ad manager, the network adapter that
/// serves it, and the interstitial pacing. The notification bus needs nothing: it creates itself on first use.
/// </summary>
public static class CoreServices
{
    public static CoreServicesRig AddTo(Transform? parent = null, CoreServicesSettings? settings = null)
    {
        settings ??= new CoreServicesSettings();
        var engine = EngineLoop.Current ?? throw new InvalidOperationException("Create an EngineLoop before adding services.");
        // Outside a scene build, hold the creation steps back until every designer value is in place.
        using (engine.Objects.DeferCreation())
        {
            var core = new SceneObject("GameCore", parent).AddComponent<GameCore>();
            var ads = new SceneObject("GameAdsManager", parent).AddComponent<GameAdsManager>();
            var network = new SceneObject("ZelvoAdsManager", parent).AddComponent<ZelvoAdsManager>();
            network.gameAdsManager = ads;
            network._androidGameId = settings.AndroidGameId;
            network.rewardedLoadTime = settings.RewardedLoadTime;
            network.interstitialLoadTime = settings.InterstitialLoadTime;
            var pacing = new SceneObject("AdsRuntime", parent).AddComponent<AdsRuntime>();
            pacing.countPlaysMin = settings.CountPlaysMin;
            pacing.countPlaysMax = settings.CountPlaysMax;
            return new CoreServicesRig(core, ads, network, pacing);
        }
    }

    /// <summary>
    /// A "remove ads" button under a canvas element, anchored at a point of its parent. Its caption says that
    /// no payment is involved.
    /// </summary>
    public static NoAdsPurchase AddNoAdsButton(Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var engine = EngineLoop.Current ?? throw new InvalidOperationException("Create an EngineLoop before adding controls.");
        using (engine.Objects.DeferCreation())
        {
            var obj = new SceneObject("NoAdsButton", parent);
            obj.AddComponent<RectTransform>().Place(anchor, anchor, position, size);
            var image = obj.AddComponent<Image>();
            image.Color = Color.FromHex(0x2A9D8F);
            image.CornerRadius = 18f;
            var button = obj.AddComponent<Button>();
            var label = new SceneObject("NoAdsCaption", obj.Transform);
            label.AddComponent<RectTransform>().Stretch(12f, 6f, 12f, 6f);
            var text = label.AddComponent<Text>();
            text.Value = NoAdsPurchase.Caption;
            text.FontSize = 30f;
            text.Bold = true;
            text.AutoSize = true;
            text.Color = Color.White;
            var purchase = obj.AddComponent<NoAdsPurchase>();
            purchase.button = button;
            purchase.caption = text;
            return purchase;
        }
    }
}
