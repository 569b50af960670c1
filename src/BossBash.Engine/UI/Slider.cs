using System.Numerics;
using BossBash.Engine.Core;

namespace BossBash.Engine.UI;

/// <summary>
/// A value in a range, dragged left to right. <see cref="OnValueChanged"/> fires only when the value actually
/// changes; values outside the range are clamped.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public EventList<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            if (float.IsFinite(value))
            {
                _min = value;
                Set(_value, notify: true);
            }
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            if (float.IsFinite(value))
            {
                _max = value;
                Set(_value, notify: true);
            }
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value sits in the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : MathUtil.Clamp01((_value - _min) / (_max - _min));
        set => Value = MathUtil.Lerp(_min, _max, MathUtil.Clamp01(value));
    }

    /// <summary>An image whose fill amount follows the normalised value (optional).</summary>
    public Image? FillImage { get; set; }

    /// <summary>A handle whose horizontal anchors follow the normalised value (optional).</summary>
    public RectTransform? Handle { get; set; }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value))
        {
            return;
        }
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            v = MathF.Round(v);
        }
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (FillImage is { IsDestroyed: false })
        {
            FillImage.FillAmount = t;
        }
        if (Handle is { IsDestroyed: false })
        {
            Handle.AnchorMin = Handle.AnchorMin with { X = t };
            Handle.AnchorMax = Handle.AnchorMax with { X = t };
        }
    }

    protected internal override void OnCreate() => UpdateVisuals();

    internal override void PointerDown(Vector2 screen) => PointerDrag(screen);

    internal override void PointerDrag(Vector2 screen)
    {
        if (!IsInteractable || RectTransform is not { } rect || !rect.TryScreenToLocal(screen, out var local))
        {
            return;
        }
        var width = rect.Width;
        if (width <= 0f)
        {
            return;
        }
        NormalizedValue = local.X / width;
    }
}
