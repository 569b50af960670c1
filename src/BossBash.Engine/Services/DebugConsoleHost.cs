using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Inputs;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;

namespace BossBash.Engine.Services;

/// <summary>Listens for the console's key and owns its overlay; kept across scene loads.</summary>
internal sealed class DebugConsoleHost : Behaviour
{
    private const float ButtonHeight = 84f;
    private const float Gap = 16f;
    private SceneObject? _overlay;

    public bool IsOpen { get; private set; }

    protected internal override void OnUpdate()
    {
        if (Input.GetKeyDown(DebugConsole.ToggleKey))
        {
            SetOpen(!IsOpen);
        }
    }

    protected internal override void OnDestroyed() => SceneObject.DestroyImmediate(_overlay);

    public void SetOpen(bool open)
    {
        if (open == IsOpen)
        {
            return;
        }
        IsOpen = open;
        if (open)
        {
            Build();
        }
        else
        {
            SceneObject.DestroyImmediate(_overlay);
            _overlay = null;
        }
    }

    /// <summary>The list of actions changed: an open overlay shows the new list.</summary>
    public void Rebuild()
    {
        if (!IsOpen)
        {
            return;
        }
        SceneObject.DestroyImmediate(_overlay);
        Build();
    }

    private void Build()
    {
        var actions = DebugConsole.Actions;
        _overlay = new SceneObject("DebugConsoleOverlay");
        _overlay.KeepAcrossLoads();
        _overlay.AddComponent<Canvas>().SortOrder = 32000;

        var height = 110f + actions.Count * (ButtonHeight + Gap) + (actions.Count == 0 ? 70f : 0f);
        var panel = Rect("DebugConsolePanel", _overlay.Transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(40f, 40f), new Vector2(620f, height));
        var panelImage = panel.SceneObject.AddComponent<Image>();
        panelImage.Color = new Color(0.05f, 0.06f, 0.08f, 0.88f);
        panelImage.CornerRadius = 18f;

        Label("DebugConsoleTitle", panel.Transform, "Debug console  (F1)", 40f, new Color(0.6f, 1f, 0.6f), TextAlignment.Left, bold: true)
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(28f, 22f), new Vector2(480f, 60f));

        var close = Rect("DebugConsoleClose", panel.Transform).Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(64f, 64f));
        close.SceneObject.AddComponent<Image>().Color = new Color(0.35f, 0.12f, 0.12f);
        close.SceneObject.AddComponent<Button>().OnClick.AddListener(() => SetOpen(false));
        Label("DebugConsoleCloseCaption", close.Transform, "X", 36f, Color.White, TextAlignment.Center, bold: true).Stretch();

        if (actions.Count == 0)
        {
            Label("DebugConsoleEmpty", panel.Transform, "No actions registered", 32f, Color.Gray, TextAlignment.Left, bold: false)
                .Place(Vector2.Zero, Vector2.Zero, new Vector2(28f, 100f), new Vector2(560f, 50f));
        }
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            var rect = Rect(action.Name, panel.Transform)
                .Place(Vector2.Zero, Vector2.Zero, new Vector2(28f, 100f + i * (ButtonHeight + Gap)), new Vector2(564f, ButtonHeight));
            var image = rect.SceneObject.AddComponent<Image>();
            image.Color = new Color(0.2f, 0.24f, 0.32f);
            image.CornerRadius = 12f;
            rect.SceneObject.AddComponent<Button>().OnClick.AddListener(action.Invoke);
            Label(action.Name + "Caption", rect.Transform, action.Name, 34f, Color.White, TextAlignment.Center, bold: false).Stretch();
        }
    }

    private static RectTransform Rect(string name, Transform parent) => new SceneObject(name, parent).AddComponent<RectTransform>();

    private static RectTransform Label(string name, Transform parent, string value, float size, Color color, TextAlignment alignment, bool bold)
    {
        var rect = Rect(name, parent);
        var text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        return rect;
    }
}
