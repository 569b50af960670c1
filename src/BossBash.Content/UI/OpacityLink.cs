using BossBash.Engine.Core;
using BossBash.Engine.UI;


namespace BossBash.Content.UI;

/// <summary>
/// Makes decorations follow the opacity of one graphic that game code fades (a logo, a loading screen), so a
/// composed element fades as one. Outlines and shadows of texts fade along.
/// </summary>
public sealed class OpacityLink : Behaviour
{
    private Graphic? _source;
    private Graphic[] _followers = Array.Empty<Graphic>();
    private float[] _base = Array.Empty<float>();
    private float _applied = -1f;

    /// <summary>Links followers to the source at their current opacities, then sets the source to <paramref name="startOpacity"/>.</summary>
    public static OpacityLink Attach(Graphic source, float startOpacity, params Graphic[] followers)
    {
        var all = new Graphic[followers.Length + 1];
        all[0] = source;
        followers.CopyTo(all, 1);
        var bases = new float[all.Length * 3];
        for (var i = 0; i < all.Length; i++)
        {
            bases[i * 3] = all[i].Opacity;
            var text = all[i] as Text;
            bases[i * 3 + 1] = text?.OutlineColor?.A ?? 0f;
            bases[i * 3 + 2] = text?.ShadowColor?.A ?? 0f;
        }
        var link = source.SceneObject.AddComponent<OpacityLink>();
        link._source = source;
        link._followers = all;
        link._base = bases;
        source.Opacity = startOpacity;
        link.Apply();
        return link;
    }

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        if (_source is null || _source.IsDestroyed)
        {
            return;
        }
        var a = _source.Opacity;
        if (a == _applied)
        {
            return;
        }
        // The source's own fill is what the game fades; its fraction of its base scales everything else.
        var k = _base[0] > 0f ? a / _base[0] : a;
        _applied = a;
        for (var i = 0; i < _followers.Length; i++)
        {
            var f = _followers[i];
            if (i > 0)
            {
                f.Opacity = _base[i * 3] * k;
            }
            if (f is Text text)
            {
                if (text.OutlineColor is { } o)
                {
                    text.OutlineColor = o with { A = _base[i * 3 + 1] * k };
                }
                if (text.ShadowColor is { } s)
                {
                    text.ShadowColor = s with { A = _base[i * 3 + 2] * k };
                }
            }
        }
    }
}
