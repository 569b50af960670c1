using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.UI;

namespace BossBash.Content.UI;

/// <summary>The level loader and its loading screen: a dark backdrop, a caption and a spinner, hidden until used.</summary>
public static class LoadingScreen
{
    public static LevelManager Build(Transform canvas, int buildIndex)
    {
        var holder = new SceneObject("LevelManager", canvas);
        holder.AddComponent<RectTransform>().Stretch();

        var back = Widgets.Image(Widgets.Fill("LoadingBackground", holder.Transform), Color.FromHex(0x101A38), 0f, takesPointer: true);
        var spinner = Spinner(Widgets.Node("SpinnerHolder", back.Transform, Widgets.Centre, new Vector2(0f, -40f), new Vector2(150f, 150f)).Transform);
        var caption = Widgets.Label("LoadingText", holder.Transform, Widgets.Centre, new Vector2(0f, 170f), new Vector2(900f, 120f), "LOADING...", 80f, Theme.White);
        // Built opaque, then made see-through: the loader fades both in and out.
        OpacityLink.Attach(back, 0f, spinner);
        OpacityLink.Attach(caption, 0f);
        back.SceneObject.SetActive(false);
        caption.SceneObject.SetActive(false);

        return holder.AddComponent(new LevelManager
        {
            currentLevel = buildIndex,
            backGround = back,
            loading = caption,
            animSpeed = 0.5f,
        });
    }

    /// <summary>A ring of eight dots fading round the circle, spinning; it fills its parent (150 × 150).</summary>
    public static Image[] Spinner(Transform parent)
    {
        var node = Widgets.Fill("Spinner", parent);
        var dots = new Image[8];
        for (var i = 0; i < dots.Length; i++)
        {
            var a = i / (float)dots.Length * MathF.PI * 2f;
            // Dimmer dots trail behind the brightest as the ring turns clockwise.
            var centre = new Vector2(75f - MathF.Sin(a) * 56f, 75f - MathF.Cos(a) * 56f);
            dots[i] = Widgets.Dot("Dot" + i, node.Transform, centre, 30f - i * 2f, Theme.Ribbon.WithAlpha(1f - i * 0.11f));
        }
        node.SceneObject.AddComponent(new LoadingRotator { img = node });
        return dots;
    }
}
