using System.Numerics;
using BossBash.Engine.Core;

namespace BossBash.Engine.UI;

/// <summary>An element that takes the pointer: a button or a slider.</summary>
public abstract class Selectable : Behaviour
{
    private RectTransform? _rect;

    /// <summary>The designer's flag; see <see cref="IsInteractable"/> for the effective state.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Active, enabled, interactable, and no canvas group above switches interaction off.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled)
            {
                return false;
            }
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g is { IsActiveAndEnabled: true, Interactable: false })
                {
                    return false;
                }
                if (t.SceneObject.GetComponent<Canvas>() is not null)
                {
                    break;
                }
            }
            return true;
        }
    }

    public RectTransform? RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
            {
                _rect = IsAttached ? SceneObject.GetComponent<RectTransform>() : null;
            }
            return _rect;
        }
    }

    /// <summary>The pointer went down on this element.</summary>
    internal abstract void PointerDown(Vector2 screen);

    /// <summary>The pointer is still held after going down on this element.</summary>
    internal virtual void PointerDrag(Vector2 screen)
    {
    }
}
