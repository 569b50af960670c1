namespace BossBash.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's world pose.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    protected internal override void OnEnable() => SceneObject.Engine.Render.Renderers.Add(this);

    protected internal override void OnDisable() => SceneObject.Engine.Render.Renderers.Remove(this);
}
