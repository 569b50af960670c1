using BossBash.Engine.Rendering;

namespace BossBash.Engine.UI;

/// <summary>An interface rectangle that shows what a camera drew into its render texture (a 3D preview).</summary>
public sealed class CameraImage : Graphic
{
    public RenderTexture? Texture { get; set; }

    public override bool RaycastTarget { get; set; }
}
