using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;

namespace BossBash.Engine.UI;

public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

/// <summary>
/// A clickable element. The press of the primary pointer clicks it (input reports presses, not releases);
/// its state tints the target graphic, by default the image on the same object.
/// </summary>
public sealed class Button : Selectable
{
    private Graphic? _target;
    private bool _targetSet;

    public EventList OnClick { get; } = new();

    public Color NormalColor { get; set; } = Color.White;

    public Color HoverColor { get; set; } = new(0.94f, 0.94f, 0.94f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by the state; the image on this object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetSet && (_target is null || _target.IsDestroyed) && IsAttached)
            {
                _target = SceneObject.GetComponent<Image>();
                if (_target is not null)
                {
                    _target.TintedBy = this;
                }
            }
            return _target;
        }
        set
        {
            _target = value;
            _targetSet = value is not null;
            if (value is not null)
            {
                value.TintedBy = this;
            }
        }
    }

    public ButtonState State
    {
        get
        {
            if (!IsInteractable)
            {
                return ButtonState.Disabled;
            }
            var ui = IsAttached ? SceneObject.Engine.UI : null;
            if (ui is null)
            {
                return ButtonState.Normal;
            }
            if (ui.IsPressed(this))
            {
                return ButtonState.Pressed;
            }
            return ui.Hovered == this ? ButtonState.Hover : ButtonState.Normal;
        }
    }

    public Color CurrentTint => State switch
    {
        ButtonState.Hover => HoverColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>Clicks from code or a script; false (and nothing runs) when not interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable)
        {
            return false;
        }
        OnClick.Invoke();
        return true;
    }

    protected internal override void OnCreate() => _ = TargetGraphic;

    internal override void PointerDown(Vector2 screen) => Click();
}
