using BossBash.Engine.Core;

namespace BossBash.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's world pose.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Light this renderer gives off on top of its material's (a flash on one object); black is none.</summary>
    public Color Emission { get; set; } = Color.Black;

    protected internal override void OnEnable() => SceneObject.Engine.Render.Renderers.Add(this);

    protected internal override void OnDisable() => SceneObject.Engine.Render.Renderers.Remove(this);
}
