using System.Numerics;
using BossBash.Engine;
using BossBash.Game;

namespace BossBash.Content;

/// <summary>The level loader and its loading screen: a dark backdrop, a caption and a spinner, hidden until used.</summary>
public static class LoadingScreen
{
    public static LevelManager Build(Transform canvas, int buildIndex)
    {
        var holder = new SceneObject("LevelManager", canvas);
        holder.AddComponent<RectTransform>().Stretch();

        var back = Kit.Image(Kit.Fill("LoadingBackground", holder.Transform), Color.FromHex(0x101A38), 0f, takesPointer: true);
        var spinner = Spinner(back.Transform);
        var caption = Kit.Label("LoadingText", holder.Transform, Kit.Centre, new Vector2(0f, 170f), new Vector2(900f, 120f), "LOADING...", 80f, Theme.White);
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

    /// <summary>A spinning three-quarter ring.</summary>
    public static Image[] Spinner(Transform parent)
    {
        var node = Kit.Node("Spinner", parent, Kit.Centre, new Vector2(0f, -40f), new Vector2(150f, 150f));
        var ring = Kit.Image(node, Theme.Ribbon, 75f);
        ring.FillMethod = FillMethod.Radial;
        ring.FillAmount = 0.75f;
        var hole = Kit.Dot("Hole", node.Transform, new Vector2(75f, 75f), 104f, Color.FromHex(0x101A38));
        node.SceneObject.AddComponent(new LoadingRotator { img = node });
        return new[] { ring, hole };
    }
}
