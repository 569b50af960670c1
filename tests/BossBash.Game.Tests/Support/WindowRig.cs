using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.UI;

namespace BossBash.Game.Tests.Support;

/// <summary>A window manager with seven bare windows, a fade image and a sound manager with a real mixer.</summary>
public sealed class WindowRig
{
    public const float AnimSpeed = 0.25f;
    public const float FadeSpeed = 0.5f;

    public WindowRig()
    {
        var root = new SceneObject("UI");
        root.AddComponent<Canvas>();
        using (EngineLoop.Current!.Objects.DeferCreation())
        {
            var mixer = new AudioMixer();
            var outdoor = mixer.AddGroup("Outdoor");
            var music = mixer.AddGroup("Music");
            mixer.ExposeParameter("OutdoorV", outdoor);
            mixer.ExposeParameter("MusicV", music);
            Mixer = mixer;
            Sound = new SceneObject("Sound").AddComponent(new SoundManager { mixer = mixer, outdoor = outdoor, music = music });

            Windows = new GameWindow[7];
            for (var i = 0; i < 7; i++)
            {
                var o = new SceneObject("Window" + i, root.Transform);
                var rect = o.AddComponent<RectTransform>();
                rect.Stretch();
                rect.AnchoredPosition = new Vector2(0f, GameWindow.HiddenY);
                Windows[i] = o.AddComponent(new GameWindow { tran = rect, animSpeed = AnimSpeed });
            }
            var fadeObject = new SceneObject("Fade", root.Transform);
            fadeObject.AddComponent<RectTransform>().Stretch();
            Fade = fadeObject.AddComponent(new Image { Color = Color.Black });
            Gui = root.AddComponent(new GUIManager { windowMenus = Windows, fade = Fade, fadeSpeed = FadeSpeed });
        }
    }

    public GUIManager Gui { get; }

    public GameWindow[] Windows { get; }

    public Image Fade { get; }

    public SoundManager Sound { get; }

    public AudioMixer Mixer { get; }

    public float Y(int id) => Windows[id].tran!.AnchoredPosition.Y;

    public float Param(string name)
    {
        Mixer.GetFloat(name, out var db);
        return db;
    }
}
