using System.Numerics;
using BossBash.Engine.Core;

namespace BossBash.Engine.Rendering;

/// <summary>A textured quad that always faces the camera.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Texture2D? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>World size of the quad.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    protected internal override void OnEnable() => SceneObject.Engine.Render.Sprites.Add(this);

    protected internal override void OnDisable() => SceneObject.Engine.Render.Sprites.Remove(this);
}
