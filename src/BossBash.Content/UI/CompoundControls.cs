using System.Globalization;
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;

namespace BossBash.Content.UI;

/// <summary>Settings controls in the game's style: a chunky slider and buttons that show their current value.</summary>
public static class CompoundControls
{
    /// <summary>
    /// A 0..1 slider: a dark track, a coloured fill and a round knob, with the percentage at its right end.
    /// The object carries the name scripts drag by.
    /// </summary>
    public static Slider Slider(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color fill, Color shade)
    {
        var root = Widgets.Node(name, parent, anchor, position, size);
        // The whole row takes the pointer, so a press anywhere along it sets the value.
        Widgets.Image(root, new Color(0f, 0f, 0f, 0f), 0f, takesPointer: true);
        var track = Widgets.Node("Track", root.Transform);
        track.Stretch(0f, size.Y * 0.3f, 0f, size.Y * 0.3f);
        Widgets.Image(track, Theme.PanelEdge, size.Y * 0.2f);
        var fillRect = Widgets.Node("Fill", track.Transform);
        fillRect.Stretch(6f, 6f, 6f, 6f);
        var fillImage = Widgets.Image(fillRect, fill, size.Y * 0.16f);
        fillImage.FillMethod = FillMethod.Horizontal;

        var handle = Widgets.Node("Handle", root.Transform);
        handle.AnchorMin = new Vector2(0f, 0.5f);
        handle.AnchorMax = new Vector2(0f, 0.5f);
        handle.Pivot = Widgets.Centre;
        handle.SizeDelta = new Vector2(size.Y, size.Y);
        Widgets.Image(handle, shade, size.Y / 2f);
        var knob = Widgets.Node("Knob", handle.Transform);
        knob.Stretch(0f, 0f, 0f, 7f);
        Widgets.Image(knob, Theme.White, size.Y / 2f - 2f);
        var dot = Widgets.Node("Dot", knob.Transform, Widgets.Centre, Vector2.Zero, new Vector2(size.Y * 0.36f, size.Y * 0.36f));
        Widgets.Image(dot, fill, size.Y * 0.18f);

        var slider = root.SceneObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.FillImage = fillImage;
        slider.Handle = handle;
        return slider;
    }

    /// <summary>A percentage label that follows a slider; its text changes only when the shown number does.</summary>
    public static void Percentage(Slider slider, Text label)
    {
        var shown = -1;
        void Show(float v)
        {
            var p = (int)MathF.Round(v * 100f);
            if (p != shown)
            {
                shown = p;
                label.Value = p.ToString(CultureInfo.InvariantCulture) + "%";
            }
        }
        slider.OnValueChanged.AddListener(Show);
        Show(slider.Value);
        // Values set without notifying (the window opening) are caught each frame.
        label.SceneObject.AddComponent(new PercentageFollow { slider = slider, show = Show });
    }

    /// <summary>A button with a caption only.</summary>
    public static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color shade, string caption, float captionSize)
    {
        var parts = Widgets.Button(name, parent, anchor, position, size, face, shade);
        var box = Widgets.Node("CaptionBox", parts.Content);
        box.Stretch(14f, 0f, 14f, 0f);
        Widgets.Label("Caption", box.Transform, caption, captionSize, Theme.White);
        return parts.Button;
    }

    /// <summary>A button that shows what it sets: a small caption above and the current value below.</summary>
    public static (Button Button, Text Value) ValueButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color shade, string caption)
    {
        var parts = Widgets.Button(name, parent, anchor, position, size, face, shade);
        Widgets.Label("Caption", parts.Content, Widgets.Top, new Vector2(0f, 10f), new Vector2(size.X - 24f, 40f), caption, 30f, Theme.White.WithAlpha(0.9f));
        var value = Widgets.Label("Value", parts.Content, Widgets.Bottom, new Vector2(0f, -10f), new Vector2(size.X - 24f, 60f), "", 50f, Theme.White);
        return (parts.Button, value);
    }

    private sealed class PercentageFollow : Behaviour
    {
        public Slider? slider;
        public Action<float>? show;

        protected override void OnLateUpdate()
        {
            if (slider is { IsDestroyed: false })
            {
                show?.Invoke(slider.Value);
            }
        }
    }
}
