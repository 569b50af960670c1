using BossBash.Engine.Core;

namespace BossBash.Engine.Rendering;

/// <summary>The sun: a directional light shining along its object's forward axis, with shadows.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.FromHex(0xFFF4E0);

    public float Intensity { get; set; } = 1.1f;

    public bool Shadows { get; set; } = true;

    /// <summary>0 no shadow, 1 full shadow.</summary>
    public float ShadowStrength { get; set; } = 0.75f;

    /// <summary>Half the side of the square area around the main camera's focus that receives shadows.</summary>
    public float ShadowExtent { get; set; } = 18f;

    protected internal override void OnEnable() => SceneObject.Engine.Render.Lights.Add(this);

    protected internal override void OnDisable() => SceneObject.Engine.Render.Lights.Remove(this);
}
