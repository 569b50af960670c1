using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;

namespace BossBash.Game.Tests.UI;

public sealed class WeaponBuyEffectTests : GameFixture
{
    private readonly WeaponBuyEffect _effect;
    private readonly AudioClip _begin = new("begin", new float[64], 1, 44100);
    private readonly AudioClip _end = new("end", new float[64], 1, 44100);

    public WeaponBuyEffectTests()
    {
        var holder = new SceneObject("Overlay");
        RectTransform Rect(string name, Transform parent, Vector2 at, Vector2 size)
        {
            var r = new SceneObject(name, parent).AddComponent<RectTransform>();
            r.AnchoredPosition = at;
            r.SizeDelta = size;
            return r;
        }
        using (Engine.Objects.DeferCreation())
        {
            holder.AddComponent<RectTransform>();
            var bg = Rect("Backdrop", holder.Transform, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0f) });
            var source = holder.AddComponent<AudioSource>();
            source.PlayOnStart = false;
            _effect = holder.AddComponent(new WeaponBuyEffect
            {
                blackBG = bg,
                beams = Rect("Beams", bg.Transform, Vector2.Zero, Vector2.Zero),
                weaponImg = Rect("Picture", bg.Transform, Vector2.Zero, Vector2.Zero),
                weaponText = Rect("Caption", bg.Transform, new Vector2(0f, 80f), new Vector2(100f, 40f)),
                buttonOk = Rect("Ok", bg.Transform, new Vector2(0f, -80f), new Vector2(100f, 40f)),
                source = source,
                beginSound = _begin,
                endSound = _end,
                rotateSpeed = 30f,
            });
        }
        Frames(1);
    }

    [Fact]
    public void It_starts_hidden_opens_to_its_values_with_both_sounds_and_closes_back()
    {
        Assert.False(_effect.IsShowing);

        _effect.PlayEffect();
        Seconds(3.2f);

        Assert.True(_effect.IsShowing);
        Assert.Equal(0.9f, _effect.blackBG!.Opacity, 0.01f);
        Assert.Equal(new Vector2(350f, 350f), _effect.beams!.SizeDelta);
        Assert.Equal(new Vector2(350f, 350f), _effect.weaponImg!.SizeDelta);
        Assert.Equal(-80f, _effect.weaponText!.AnchoredPosition.Y, 0.01f);
        Assert.Equal(80f, _effect.buttonOk!.AnchoredPosition.Y, 0.01f);
        Assert.NotEqual(0f, _effect.beams.Rotation);
        Assert.Equal(["begin", "end"], Audio.Played.Where(p => p.ClipName is "begin" or "end").Select(p => p.ClipName));

        _effect.CloseEffect();
        Seconds(1.2f);

        Assert.False(_effect.IsShowing);
        Assert.Equal(0f, _effect.blackBG.Opacity, 0.01f);
        Assert.Equal(Vector2.Zero, _effect.weaponImg.SizeDelta);
        Assert.Equal(80f, _effect.weaponText.AnchoredPosition.Y, 0.01f);
        Assert.Equal(-80f, _effect.buttonOk.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void With_the_game_time_stopped_it_still_opens_turns_and_closes_on_real_time()
    {
        var stop = new TimeScaleRequest("test stop", pauses: true);
        stop.Hold(0f);
        Frames(1);
        Assert.Equal(0f, TimeScaleArbiter.Effective);

        _effect.PlayEffect();
        Seconds(3.2f);
        Assert.Equal(80f, _effect.buttonOk!.AnchoredPosition.Y, 0.01f);
        Assert.NotEqual(0f, _effect.beams!.Rotation);

        _effect.CloseEffect();
        Seconds(1.2f);
        Assert.False(_effect.IsShowing);
        stop.Release();
    }

    [Fact]
    public void Closing_at_once_leaves_the_closed_values_and_no_tween_running()
    {
        _effect.PlayEffect();
        Seconds(1.5f);

        WeaponBuyEffect.CloseAllAtOnce();
        Assert.False(WeaponBuyEffect.AnyShowing);
        Seconds(3f);

        Assert.False(_effect.IsShowing);
        Assert.Equal(0f, _effect.blackBG!.Opacity, 0.01f);
        Assert.Equal(Vector2.Zero, _effect.beams!.SizeDelta);
        Assert.Equal(Vector2.Zero, _effect.weaponImg!.SizeDelta);
        Assert.Equal(80f, _effect.weaponText!.AnchoredPosition.Y, 0.01f);
        Assert.Equal(-80f, _effect.buttonOk!.AnchoredPosition.Y, 0.01f);
    }
}
