using System.Numerics;

namespace BossBash.Engine.Rendering;

/// <summary>Builds procedural meshes: primitives, and several parts merged into one mesh with vertex colours.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _p = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();

    public int VertexCount => _p.Count;

    public Mesh Build(string name, bool withColors = true) =>
        new(name, _p.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray(), withColors ? _c.ToArray() : null);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _p.Add(position);
        _n.Add(normal);
        _uv.Add(uv);
        _c.Add(color);
        return _p.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _i.Add(a);
        _i.Add(b);
        _i.Add(c);
    }

    /// <summary>Adds another mesh transformed by a matrix, tinted with a colour.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        var baseIndex = _p.Count;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (var v = 0; v < mesh.Positions.Length; v++)
        {
            var col = mesh.Colors is null ? tint : mesh.Colors[v] * tint;
            AddVertex(Vector3.Transform(mesh.Positions[v], transform), Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], normalMatrix)), mesh.Uvs[v], col);
        }
        foreach (var i in mesh.Indices)
        {
            _i.Add(baseIndex + i);
        }
        return this;
    }

    public MeshBuilder Add(Mesh mesh, Vector3 offset, Color tint) => Add(mesh, Matrix4x4.CreateTranslation(offset), tint);

    public MeshBuilder Add(Mesh mesh, Vector3 offset, Quaternion rotation, Vector3 scale, Color tint) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(offset), tint);

    /// <summary>An axis-aligned box centred on the origin; texture coordinates span each face.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder();
        var h = size / 2f;
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, n);
            var corners = new[] { -right - up, right - up, right + up, -right + up };
            var start = b.VertexCount;
            for (var k = 0; k < 4; k++)
            {
                var p = (n + corners[k]) * h;
                var uv = new Vector2(k is 1 or 2 ? 1 : 0, k is 2 or 3 ? 0 : 1);
                b.AddVertex(p, n, uv, Color.White);
            }
            b.AddTriangle(start, start + 1, start + 2);
            b.AddTriangle(start, start + 2, start + 3);
        }
        return b.Build(name, withColors: false);
    }

    public static Mesh Sphere(float radius, int slices = 20, int stacks = 14, string name = "Sphere") =>
        Capsule(radius, 0f, slices, stacks, name);

    /// <summary>A capsule along Y: a cylinder of the given length between two hemispheres.</summary>
    public static Mesh Capsule(float radius, float cylinderLength, int slices = 20, int stacks = 14, string name = "Capsule")
    {
        var b = new MeshBuilder();
        var half = cylinderLength / 2f;
        var hemi = Math.Max(2, stacks / 2);
        var total = cylinderLength + 2f * radius;
        var rows = 0;
        for (var part = 0; part < 2; part++)
        {
            var offset = part == 0 ? half : -half;
            for (var r = 0; r <= hemi; r++)
            {
                var phi = MathF.PI / 2f * (part + (float)r / hemi);
                var y = MathF.Cos(phi);
                var ringRadius = MathF.Sin(phi);
                for (var s = 0; s <= slices; s++)
                {
                    var theta = 2f * MathF.PI * s / slices;
                    var n = new Vector3(ringRadius * MathF.Cos(theta), y, ringRadius * MathF.Sin(theta));
                    var p = n * radius + new Vector3(0, offset, 0);
                    var v = 1f - (p.Y + half + radius) / total;
                    b.AddVertex(p, n, new Vector2((float)s / slices, v), Color.White);
                }
                rows++;
            }
        }
        var stride = slices + 1;
        for (var r = 0; r < rows - 1; r++)
        {
            var a0 = r * stride;
            var b0 = (r + 1) * stride;
            for (var s = 0; s < slices; s++)
            {
                b.AddTriangle(a0 + s, a0 + s + 1, b0 + s);
                b.AddTriangle(a0 + s + 1, b0 + s + 1, b0 + s);
            }
        }
        return b.Build(name, withColors: false);
    }

    /// <summary>A closed cylinder along Y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int slices = 24, string name = "Cylinder")
    {
        var b = new MeshBuilder();
        var h = height / 2f;
        for (var s = 0; s <= slices; s++)
        {
            var t = 2f * MathF.PI * s / slices;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            b.AddVertex(n * radius + new Vector3(0, h, 0), n, new Vector2((float)s / slices, 0), Color.White);
            b.AddVertex(n * radius - new Vector3(0, h, 0), n, new Vector2((float)s / slices, 1), Color.White);
        }
        for (var s = 0; s < slices; s++)
        {
            var i = s * 2;
            b.AddTriangle(i, i + 2, i + 1);
            b.AddTriangle(i + 2, i + 3, i + 1);
        }
        foreach (var sign in new[] { 1f, -1f })
        {
            var n = new Vector3(0, sign, 0);
            var centre = b.AddVertex(new Vector3(0, h * sign, 0), n, new Vector2(0.5f, 0.5f), Color.White);
            var first = b.VertexCount;
            for (var s = 0; s <= slices; s++)
            {
                var t = 2f * MathF.PI * s / slices;
                var d = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
                b.AddVertex(d * radius + new Vector3(0, h * sign, 0), n, new Vector2(0.5f + d.X / 2, 0.5f + d.Z / 2), Color.White);
            }
            for (var s = 0; s < slices; s++)
            {
                if (sign > 0)
                {
                    b.AddTriangle(centre, first + s + 1, first + s);
                }
                else
                {
                    b.AddTriangle(centre, first + s, first + s + 1);
                }
            }
        }
        return b.Build(name, withColors: false);
    }

    /// <summary>A flat quad in the XZ plane facing +Y, with texture coordinates tiled per unit.</summary>
    public static Mesh Plane(float width, float depth, string name = "Plane")
    {
        var b = new MeshBuilder();
        var hw = width / 2f;
        var hd = depth / 2f;
        var n = Vector3.UnitY;
        b.AddVertex(new Vector3(-hw, 0, -hd), n, new Vector2(0, 0), Color.White);
        b.AddVertex(new Vector3(hw, 0, -hd), n, new Vector2(width, 0), Color.White);
        b.AddVertex(new Vector3(hw, 0, hd), n, new Vector2(width, depth), Color.White);
        b.AddVertex(new Vector3(-hw, 0, hd), n, new Vector2(0, depth), Color.White);
        b.AddTriangle(0, 2, 1);
        b.AddTriangle(0, 3, 2);
        return b.Build(name, withColors: false);
    }
}
