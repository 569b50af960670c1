using System.Globalization;
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;

namespace BossBash.Game.Feel;

/// <summary>
/// Floating "+N$" labels at the point a hit struck: each rises and fades on real time, so they also float
/// through hit-stop and slow motion. A fixed pool of labels; the oldest is reused when all are busy.
/// </summary>
public sealed class CashPopups : Behaviour
{
    public static CashPopups? Instance { get => LoopSingleton.Get<CashPopups>(); set => LoopSingleton.Set(value); }

    public Canvas? canvas;
    public Text[] labels = Array.Empty<Text>();

    /// <summary>Real seconds a label lives.</summary>
    public float lifetime = 1.1f;

    /// <summary>How far a label rises, in reference units.</summary>
    public float rise = 130f;

    public float smallSize = 46f;
    public float bigSize = 80f;

    /// <summary>Real seconds within which a new payment adds to the newest label.</summary>
    public float mergeWindow = 0.3f;

    // Label texts by amount, built the first time an amount is paid, so repeated hits allocate nothing.
    private readonly string?[] _texts = new string?[256];
    private float[] _age = Array.Empty<float>();
    private Vector2[] _start = Array.Empty<Vector2>();
    private int[] _amount = Array.Empty<int>();
    private Color?[] _outline = Array.Empty<Color?>();
    private Color?[] _shadow = Array.Empty<Color?>();
    private int _next;

    protected override void OnCreate()
    {
        Instance = this;
        _age = new float[labels.Length];
        _start = new Vector2[labels.Length];
        _amount = new int[labels.Length];
        _outline = new Color?[labels.Length];
        _shadow = new Color?[labels.Length];
        for (var i = 0; i < labels.Length; i++)
        {
            _age[i] = float.MaxValue;
            labels[i].Opacity = 0f;
            _outline[i] = labels[i].OutlineColor;
            _shadow[i] = labels[i].ShadowColor;
        }
    }

    /// <summary>Labels on screen now.</summary>
    public int Showing
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _age.Length; i++)
            {
                n += _age[i] < lifetime ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>Shows "+<paramref name="amount"/>$" over the world point; strength 0-1 sets its size.</summary>
    public void Show(Vector3 world, int amount, float strength)
    {
        var camera = Camera.Main;
        if (labels.Length == 0 || camera is null || canvas is null || amount <= 0)
        {
            return;
        }
        var p = camera.WorldToScreenPoint(world);
        if (p.Z <= 0f || !float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            return;
        }
        // Hits in quick succession add up in the newest label instead of piling labels on one spot.
        var last = (_next + labels.Length - 1) % labels.Length;
        if (_age[last] < mergeWindow)
        {
            _amount[last] = Math.Min(int.MaxValue - amount, _amount[last]) + amount;
            labels[last].Value = Caption(_amount[last]);
            labels[last].FontSize = MathF.Max(labels[last].FontSize, SizeFor(strength));
            Place(last);
            return;
        }
        var scale = canvas.ScaleFactor;
        var i = _next;
        _next = (_next + 1) % labels.Length;
        var label = labels[i];
        _amount[i] = amount;
        label.Value = Caption(amount);
        label.FontSize = SizeFor(strength);
        // A little sideways spread keeps quick hits on one spot readable.
        var spread = ((i % 3) - 1) * 34f;
        _start[i] = new Vector2(p.X / scale + spread, p.Y / scale - 40f);
        _age[i] = 0f;
        ClearOthers(i);
        Place(i);
    }

    protected override void OnUpdate()
    {
        var dt = TimeScaleArbiter.Halted ? 0f : Time.UnscaledDeltaTime;
        for (var i = 0; i < labels.Length; i++)
        {
            if (_age[i] >= lifetime)
            {
                continue;
            }
            _age[i] += dt;
            if (_age[i] >= lifetime)
            {
                labels[i].Opacity = 0f;
                continue;
            }
            Place(i);
        }
    }

    private void Place(int i)
    {
        var t = _age[i] / lifetime;
        var rect = labels[i].RectTransform;
        if (rect is not null)
        {
            rect.AnchoredPosition = _start[i] - new Vector2(0f, Rise(t));
            rect.LocalScale = t < 0.12f ? 0.6f + 0.4f * (t / 0.12f) * 1.15f : 1f;
        }
        var opacity = t < 0.55f ? 1f : 1f - (t - 0.55f) / 0.45f;
        labels[i].Opacity = opacity;
        // The outline and shadow fade faster than the fill: a dark rim must not linger as a ghost of the amount.
        if (_outline[i] is { } rim)
        {
            labels[i].OutlineColor = rim.WithAlpha(rim.A * opacity * opacity);
        }
        if (_shadow[i] is { } shade)
        {
            labels[i].ShadowColor = shade.WithAlpha(shade.A * opacity * opacity);
        }
    }

    // A new label that would cover one still on screen starts just above it instead, so amounts never overlap.
    private void ClearOthers(int i)
    {
        for (var pass = 0; pass < labels.Length; pass++)
        {
            var moved = false;
            for (var j = 0; j < labels.Length; j++)
            {
                if (j == i || _age[j] >= lifetime)
                {
                    continue;
                }
                var other = Position(j);
                var half = (Extent(i) + Extent(j)) * 0.5f;
                var d = _start[i] - other;
                if (MathF.Abs(d.X) < half.X && MathF.Abs(d.Y) < half.Y)
                {
                    _start[i] = new Vector2(_start[i].X, other.Y - half.Y - 4f);
                    moved = true;
                }
            }
            if (!moved)
            {
                return;
            }
        }
    }

    // Where a label stands now, and the box its text takes, in reference units.
    private Vector2 Position(int i) => _start[i] - new Vector2(0f, Rise(_age[i] / lifetime));

    private Vector2 Extent(int i) => new(labels[i].FontSize * 0.62f * Math.Max(3, labels[i].Value.Length), labels[i].FontSize * 1.1f);

    // Out-quad rise: quick at first, settling as it fades.
    private float Rise(float t) => rise * (1f - (1f - t) * (1f - t));

    private float SizeFor(float strength) => smallSize + (bigSize - smallSize) * Math.Clamp(strength, 0f, 1f);

    private string Caption(int amount)
    {
        if (amount >= _texts.Length)
        {
            return "+" + amount.ToString(CultureInfo.InvariantCulture) + "$";
        }
        return _texts[amount] ??= "+" + amount.ToString(CultureInfo.InvariantCulture) + "$";
    }
}
