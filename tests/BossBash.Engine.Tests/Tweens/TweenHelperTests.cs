using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Tweens;
using BossBash.Engine.UI;
using BossBash.Testing;

namespace BossBash.Engine.Tests.Tweens;

public sealed class TweenHelperTests : IDisposable
{
    private readonly EngineLoop _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Interface_helpers_move_position_size_scale_and_opacity()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var obj = new SceneObject("window", canvas.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(30, 1000);
        var image = obj.AddComponent<Image>();
        var text = new SceneObject("label", obj.Transform).AddComponent<Text>();
        var group = obj.AddComponent<CanvasGroup>();
        image.Opacity = 0;

        rect.TweenAnchorPosY(0, 1f).SetEase(Ease.Linear);
        rect.TweenAnchorPosX(130, 1f).SetEase(Ease.Linear);
        rect.TweenSize(new Vector2(350, 350), 1f).SetEase(Ease.Linear);
        rect.TweenScale(3f, 1f).SetEase(Ease.Linear);
        image.TweenAlpha(0.9f, 1f).SetEase(Ease.Linear);
        text.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        group.TweenAlpha(0.5f, 1f).SetEase(Ease.Linear);
        _engine.RunFrames(5, 0.1f);

        Assert.Equal(new Vector2(80, 500), rect.AnchoredPosition);
        Assert.Equal(new Vector2(225, 225), rect.SizeDelta);
        Assert.Equal(2f, rect.LocalScale, 4);
        Assert.Equal(0.45f, image.Opacity, 4);
        Assert.Equal(0.5f, text.Opacity, 4);
        Assert.Equal(0.75f, group.Alpha, 4);

        _engine.RunFrames(5, 0.1f);
        Assert.Equal(new Vector2(130, 0), rect.AnchoredPosition);
        Assert.Equal(new Vector3(3, 3, 3), obj.Transform.LocalScale);
        Assert.Equal(0.9f, image.Opacity, 5);
    }

    [Fact]
    public void A_destroyed_component_ends_its_tween_while_its_object_lives_on()
    {
        var obj = new SceneObject("o");
        var image = obj.AddComponent<Image>();
        var t = image.TweenAlpha(0f, 1f);
        _engine.RunFrame(0.1f);
        Component.Destroy(image);
        _engine.RunFrames(3, 0.1f);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Mixer_parameter_fades_and_an_unknown_parameter_gives_a_dead_tween_and_one_line()
    {
        var capture = new CaptureLogSink();
        using var scope = Log.AddScopedSink(capture);
        var mixer = new AudioMixer("Main");
        var outdoor = mixer.AddGroup("Outdoor");
        mixer.ExposeParameter("OutdoorV", outdoor);
        mixer.SetFloat("OutdoorV", -80);

        mixer.TweenFloat("OutdoorV", 0f, 0.5f).SetEase(Ease.Linear);
        _engine.RunFrames(3, 0.1f);
        Assert.Equal(-32f, outdoor.VolumeDb, 3);
        _engine.RunFrames(2, 0.1f);
        Assert.True(mixer.GetFloat("OutdoorV", out var db));
        Assert.Equal(0f, db);

        var dead = mixer.TweenFloat("OutdoorVolume", 0f, 0.5f);
        mixer.TweenFloat("OutdoorVolume", -80f, 0.5f);
        Assert.False(dead.IsActive);
        Assert.Equal(1, capture.Count("Audio mixer 'Main' has no exposed parameter 'OutdoorVolume'"));
        Assert.Single(capture.Lines);
    }
}
