using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;

namespace BossBash.Content.Levels;

/// <summary>Meshes for level geometry whose textures keep their size in world units on every face.</summary>
public static class Shapes
{
    /// <summary>A box centred on the origin with texture coordinates in world units divided by tileSize.</summary>
    public static Mesh TiledBox(Vector3 size, float tileSize, string name = "TiledBox")
    {
        var b = new MeshBuilder();
        var h = size / 2f;
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, n);
            var width = MathF.Abs(Vector3.Dot(right, size));
            var height = MathF.Abs(Vector3.Dot(up, size));
            var start = b.VertexCount;
            for (var k = 0; k < 4; k++)
            {
                var sx = k is 1 or 2 ? 1f : -1f;
                var sy = k is 2 or 3 ? 1f : -1f;
                var p = (n + right * sx + up * sy) * h;
                var uv = new Vector2((sx + 1) / 2f * width / tileSize, (1 - sy) / 2f * height / tileSize);
                b.AddVertex(p, n, uv, Color.White);
            }
            b.AddTriangle(start, start + 1, start + 2);
            b.AddTriangle(start, start + 2, start + 3);
        }
        return b.Build(name, withColors: false);
    }

    public static Material Lit(string name, Texture2D? texture, Color tint, float gloss = 0.15f) =>
        new(name, tint) { MainTexture = texture, Glossiness = gloss };

    /// <summary>A static block of level geometry: a tiled box with a matching box collider.</summary>
    public static SceneObject Block(string name, Vector3 centre, Vector3 size, Material material, float tile = 2f, bool collider = true, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = centre;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = TiledBox(size, tile, name);
        r.Material = material;
        if (collider)
        {
            o.AddComponent<BoxCollider>().Size = size;
        }
        return o;
    }

    /// <summary>
    /// An unseen solid whose top is the walkable surface at <paramref name="top"/>, reaching <paramref name="depth"/>
    /// below it. A floor must be solid all the way down: a thin slab over a block of its own let a weapon driven into
    /// it come to rest between the two, inside the floor, where it jittered against both for the rest of the match.
    /// </summary>
    public static SceneObject Solid(string name, Vector3 top, Vector2 footprint, float depth, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = top - new Vector3(0f, depth / 2f, 0f);
        o.AddComponent<BoxCollider>().Size = new Vector3(footprint.X, depth, footprint.Y);
        return o;
    }

    /// <summary>A static mesh without physics (decoration).</summary>
    public static SceneObject Decor(string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, Transform? parent = null, bool castShadows = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetPositionAndRotation(position, rotation);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = castShadows;
        return o;
    }
}
