using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Tweens;
using BossBash.Engine.UI;

namespace BossBash.Engine.Tests.UI;

[Collection(AllocationCounts.Name)]
public sealed class SteadyStateAllocationTests : UIFixture
{
    [Fact]
    public void Frames_with_a_busy_interface_playing_sounds_and_running_tweens_allocate_nothing()
    {
        var mixer = new AudioMixer("Main");
        var outdoor = mixer.AddGroup("Outdoor");
        new SceneObject("camera").AddComponent<AudioListener>();
        var window = Element("window", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1920, 1080));
        window.SceneObject.AddComponent<CanvasGroup>();
        for (var i = 0; i < 40; i++)
        {
            var b = AddButton("b" + i, new Vector2(100 + i * 40, 500), new Vector2(30, 30), window.Transform);
            new SceneObject("caption", b.Transform).AddComponent<Text>().Value = "Button " + i;
        }
        var slider = Element("slider", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 40)).SceneObject.AddComponent<Slider>();
        for (var i = 0; i < 8; i++)
        {
            var source = new SceneObject("s" + i).AddComponent<AudioSource>();
            source.Clip = new AudioClip("loop" + i, new float[1000], 1, 1000);
            source.Loop = true;
            source.SpatialBlend = 1f;
            source.OutputGroup = outdoor;
            source.Transform.Position = new Vector3(i, 0, 3);
        }
        var target = 0f;
        Tween.To(() => target, v => target = v, 1f, 1000f);
        window.TweenAnchorPosX(500f, 1000f);

        Pointer.Press(new Vector2(100, 500));
        for (var f = 0; f < 600; f++)
        {
            Pointer.MoveTo(new Vector2(100 + f % 400, 500));
            Engine.RunFrame(Dt);
            _ = Engine.UI.BuildDrawList();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 300; f++)
        {
            // Hover across the buttons, drag the slider, keep the sounds moving.
            Pointer.MoveTo(new Vector2(100 + f % 400, 500));
            Engine.RunFrame(Dt);
            _ = Engine.UI.BuildDrawList();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(8, Engine.Audio.VoiceCount);
        Assert.NotNull(slider);
    }
}
