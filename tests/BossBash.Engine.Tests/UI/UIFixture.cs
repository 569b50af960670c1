using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Inputs;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Testing;

namespace BossBash.Engine.Tests.UI;

/// <summary>An engine with a window size, a canvas and helpers to add elements under it.</summary>
public abstract class UIFixture : IDisposable
{
    protected const float Dt = 1f / 60f;
    protected readonly EngineLoop Engine = new();
    protected readonly ScriptedInputDevice Pointer = new();
    protected readonly Canvas Canvas;

    protected UIFixture(int width = 1920, int height = 1080)
    {
        Screen.Width = width;
        Screen.Height = height;
        Input.Device = Pointer;
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public virtual void Dispose()
    {
        Engine.Dispose();
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    protected static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<RectTransform>().Place(anchor, pivot, position, size);
    }

    protected RectTransform Element(string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        Element(name, Canvas.Transform, anchor, pivot, position, size);

    /// <summary>A button with an image, centred at a reference point of the canvas.</summary>
    protected Button AddButton(string name, Vector2 center, Vector2 size, Transform? parent = null, List<string>? journal = null)
    {
        var rect = Element(name, parent ?? Canvas.Transform, Vector2.Zero, new Vector2(0.5f, 0.5f), center, size);
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        if (journal is not null)
        {
            button.OnClick.AddListener(() => journal.Add(name));
        }
        return button;
    }

    /// <summary>Presses and releases at a screen point during the next frame.</summary>
    protected void ClickAt(Vector2 screen)
    {
        Pointer.Click(screen);
        Engine.RunFrame(Dt);
    }

    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance, $"x: expected {expected}, got {actual}");
        Assert.True(MathF.Abs(expected.Y - actual.Y) < tolerance, $"y: expected {expected}, got {actual}");
        Assert.True(MathF.Abs(expected.Width - actual.Width) < tolerance, $"width: expected {expected}, got {actual}");
        Assert.True(MathF.Abs(expected.Height - actual.Height) < tolerance, $"height: expected {expected}, got {actual}");
    }
}
