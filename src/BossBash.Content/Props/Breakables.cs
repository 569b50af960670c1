using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Content.Meshes;
using BossBash.Content.Textures;
using BossBash.Content.Weapons;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Weapons;

namespace BossBash.Content.Props;

/// <summary>
/// Props that shatter: a glass pane, vases, bottles and a wooden box. Each intact model is built from the very
/// pieces it breaks into, so the fragments are real parts of the prop. Every factory takes the floor point the prop
/// stands on (its bottom centre), a yaw and an optional parent, and returns the prop's object.
/// </summary>
public static class Breakables
{
    private static readonly Material Glass = new("BreakGlass", Color.FromHex(0xFFFFFF, 0.42f)) { Glossiness = 0.95f, Transparent = true };
    private static readonly Material GreenGlass = new("BreakBottle", Color.FromHex(0xFFFFFF, 0.82f)) { Glossiness = 0.9f, Transparent = true };
    private static readonly Material Glaze = new("BreakGlaze", Color.White) { Glossiness = 0.75f };
    private static readonly Material Timber = new("BreakTimber", Color.White) { Glossiness = 0.08f };
    private static readonly Material Frame = new("PaneFrame", Color.FromHex(0x3A4048)) { Glossiness = 0.5f };

    private static readonly Lazy<PieceSet> PaneSet = new(() => MakePane(1.6f, 1.3f, 0.025f));
    private static readonly Lazy<PieceSet> VaseSet = new(MakeVase);
    private static readonly Lazy<PieceSet> BottleSet = new(MakeBottle);
    private static readonly Lazy<PieceSet> BoxSet = new(MakeWoodBox);

    /// <summary>The pane's size: width, height, thickness.</summary>
    public static readonly Vector3 PaneSize = new(1.6f, 1.3f, 0.025f);

    /// <summary>The wooden box's size.</summary>
    public static readonly Vector3 WoodBoxSize = new(0.7f, 0.6f, 0.7f);

    /// <summary>Builds the meshes now (scene preparation).</summary>
    public static void Warm()
    {
        _ = PaneSet.Value;
        _ = VaseSet.Value;
        _ = BottleSet.Value;
        _ = BoxSet.Value;
    }

    /// <summary>
    /// A glass pane held upright in a steel frame on two feet, the glass 0.1 above the floor; the pane faces along
    /// the yaw's forward axis. Shatters into 24 shards at any blow above 3 units per second.
    /// </summary>
    public static SceneObject GlassPane(Vector3 floorPoint, float yawDegrees = 0f, Transform? parent = null)
    {
        var rotation = MathUtil.FromEulerDegrees(0f, yawDegrees, 0f);
        var size = PaneSize;
        var centre = floorPoint + new Vector3(0f, 0.1f + size.Y / 2f, 0f);
        var frameRoot = new SceneObject("PaneFrame", parent);
        frameRoot.Transform.SetPositionAndRotation(centre, rotation);
        var post = MeshBuilder.Box(new Vector3(0.06f, size.Y + 0.2f, 0.06f));
        foreach (var x in new[] { -1f, 1f })
        {
            var side = new SceneObject("Post", frameRoot.Transform);
            side.Transform.LocalPosition = new Vector3(x * (size.X / 2f + 0.03f), -0.05f, 0f);
            var r = side.AddComponent<MeshRenderer>();
            r.Mesh = post;
            r.Material = Frame;
            side.AddComponent<BoxCollider>().Size = new Vector3(0.06f, size.Y + 0.2f, 0.06f);
            var foot = new SceneObject("Foot", side.Transform);
            foot.Transform.LocalPosition = new Vector3(0f, -(size.Y + 0.2f) / 2f + 0.02f, 0f);
            var fr = foot.AddComponent<MeshRenderer>();
            fr.Mesh = MeshBuilder.Box(new Vector3(0.1f, 0.04f, 0.5f));
            fr.Material = Frame;
        }
        var top = new SceneObject("Rail", frameRoot.Transform);
        top.Transform.LocalPosition = new Vector3(0f, size.Y / 2f + 0.02f, 0f);
        var tr = top.AddComponent<MeshRenderer>();
        tr.Mesh = MeshBuilder.Box(new Vector3(size.X + 0.12f, 0.04f, 0.06f));
        tr.Material = Frame;

        return Prop("GlassPane", PaneSet.Value, Glass, centre, rotation, kinematic: true, mass: 12f,
            durability: 3f, sounds: "glass_break", dust: WeaponEffects.GlassDust, pieceSpeed: 3f, parent: parent);
    }

    /// <summary>A glazed vase, 0.55 tall, loose on whatever it stands on; breaks into 15 shards.</summary>
    public static SceneObject Vase(Vector3 floorPoint, float yawDegrees = 0f, Transform? parent = null) =>
        Prop("Vase", VaseSet.Value, Glaze, floorPoint + new Vector3(0f, VaseSet.Value.Size.Y / 2f, 0f), MathUtil.FromEulerDegrees(0f, yawDegrees, 0f),
            kinematic: false, mass: 2.5f, durability: 2.5f, sounds: "glass_break", dust: WeaponEffects.WoodDust, pieceSpeed: 2.5f, parent: parent);

    /// <summary>A green glass bottle, 0.3 tall, loose; breaks into 8 shards.</summary>
    public static SceneObject Bottle(Vector3 floorPoint, float yawDegrees = 0f, Transform? parent = null) =>
        Prop("Bottle", BottleSet.Value, GreenGlass, floorPoint + new Vector3(0f, BottleSet.Value.Size.Y / 2f, 0f), MathUtil.FromEulerDegrees(0f, yawDegrees, 0f),
            kinematic: false, mass: 0.6f, durability: 2.5f, sounds: "glass_break", dust: WeaponEffects.GlassDust, pieceSpeed: 2.5f, parent: parent);

    /// <summary>
    /// A row of <paramref name="count"/> bottles along the yaw's right axis, <paramref name="spacing"/> apart, centred
    /// on the floor point (the top of a crate, a ledge).
    /// </summary>
    public static SceneObject[] BottleRow(Vector3 floorPoint, int count, float yawDegrees = 0f, float spacing = 0.16f, Transform? parent = null)
    {
        var rotation = MathUtil.FromEulerDegrees(0f, yawDegrees, 0f);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var bottles = new SceneObject[Math.Max(0, count)];
        for (var i = 0; i < bottles.Length; i++)
        {
            var offset = (i - (bottles.Length - 1) / 2f) * spacing;
            bottles[i] = Bottle(floorPoint + right * offset, yawDegrees + i * 37f, parent);
        }
        return bottles;
    }

    /// <summary>A wooden box of planks, held in place; a hard blow splits it into its 18 planks.</summary>
    public static SceneObject WoodBox(Vector3 floorPoint, float yawDegrees = 0f, Transform? parent = null) =>
        Prop("WoodBox", BoxSet.Value, Timber, floorPoint + new Vector3(0f, WoodBoxSize.Y / 2f, 0f), MathUtil.FromEulerDegrees(0f, yawDegrees, 0f),
            kinematic: true, mass: 15f, durability: 6f, sounds: "wood_break", dust: WeaponEffects.WoodDust, pieceSpeed: 3f, parent: parent);

    private static SceneObject Prop(string name, PieceSet set, Material material, Vector3 centre, Quaternion rotation, bool kinematic, float mass, float durability, string sounds, ObjectTemplate dust, float pieceSpeed, Transform? parent)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetPositionAndRotation(centre, rotation);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.IsKinematic = kinematic;
        o.AddComponent<BoxCollider>().Size = set.Size;
        var model = new SceneObject("object", o.Transform);
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = set.Whole;
        r.Material = material;
        var source = o.AddComponent<AudioSource>();
        SoundObjectSettings.SetSoundObjectParams(source);
        var pieceMass = mass / set.Pieces.Length;
        o.AddComponent(new BreakableObject
        {
            fragments = set.Template(name + "Fragments", material, pieceMass),
            breakSounds = GameAudio.Family(sounds),
            breakParticles = dust,
            durability = durability,
            // A continuous force for one step moves a piece at force x step / mass: aim for pieceSpeed at most.
            explosiveForce = pieceSpeed * pieceMass / Match.FixedStep,
            waitForRemoveCollider = 2.5f,
            waitForRemoveRigid = 10f,
            waitForDestroy = 3.5f,
        });
        return o;
    }

    /// <summary>The step the level runs physics at, for turning a piece speed into the break's force.</summary>
    private static class Match
    {
        public const float FixedStep = 0.02f;
    }

    /// <summary>A prop's pieces: a mesh and a box per piece, placed in the prop's axes, and the whole built from them.</summary>
    private sealed class PieceSet
    {
        public PieceSet(Mesh whole, (Mesh Mesh, Vector3 Centre, Vector3 Size)[] pieces, Vector3 size)
        {
            Whole = whole;
            Pieces = pieces;
            Size = size;
        }

        public Mesh Whole { get; }

        public (Mesh Mesh, Vector3 Centre, Vector3 Size)[] Pieces { get; }

        public Vector3 Size { get; }

        public ObjectTemplate Template(string name, Material material, float pieceMass) => new(name, () =>
        {
            var root = new SceneObject(name);
            var holder = new SceneObject("fragments", root.Transform);
            for (var i = 0; i < Pieces.Length; i++)
            {
                var (mesh, centre, size) = Pieces[i];
                var piece = new SceneObject("Piece" + i, holder.Transform);
                piece.Transform.LocalPosition = centre;
                var r = piece.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = material;
                piece.AddComponent<Rigidbody>().Mass = MathF.Max(0.05f, pieceMass);
                // A little smaller than the piece, so neighbours do not start out pushing each other apart.
                piece.AddComponent<BoxCollider>().Size = Vector3.Max(size * 0.8f, new Vector3(0.01f));
            }
            return root;
        });
    }

    private static PieceSet Assemble(List<(MeshBuilder Builder, Vector3 Min, Vector3 Max)> cells, string name, Vector3 size)
    {
        var whole = new MeshBuilder();
        var pieces = new (Mesh, Vector3, Vector3)[cells.Count];
        for (var i = 0; i < cells.Count; i++)
        {
            var (builder, min, max) = cells[i];
            var centre = (min + max) / 2f;
            var mesh = builder.Build(name + "Piece" + i);
            // Piece meshes are built around their own centre; the whole puts each back in place.
            whole.Add(mesh, centre, Color.White);
            pieces[i] = (mesh, centre, max - min);
        }
        return new PieceSet(whole.Build(name), pieces, size);
    }

    private static PieceSet MakePane(float width, float height, float thickness)
    {
        // A jittered grid of crack points; each cell splits along a diagonal into two triangular shards.
        const int nx = 4;
        const int ny = 3;
        var grid = new Vector2[nx + 1, ny + 1];
        for (var i = 0; i <= nx; i++)
        {
            for (var j = 0; j <= ny; j++)
            {
                var x = -width / 2f + width * i / nx;
                var y = -height / 2f + height * j / ny;
                if (i > 0 && i < nx)
                {
                    x += (Noise.Hash01(i, j, 41) - 0.5f) * width / nx * 0.6f;
                }
                if (j > 0 && j < ny)
                {
                    y += (Noise.Hash01(i, j, 42) - 0.5f) * height / ny * 0.6f;
                }
                grid[i, j] = new Vector2(x, y);
            }
        }
        var face = Color.FromHex(0xCDE8F8);
        var edge = Color.FromHex(0x9FD0EA);
        var cells = new List<(MeshBuilder, Vector3, Vector3)>();
        for (var i = 0; i < nx; i++)
        {
            for (var j = 0; j < ny; j++)
            {
                var a = grid[i, j];
                var b = grid[i + 1, j];
                var c = grid[i + 1, j + 1];
                var d = grid[i, j + 1];
                var flip = (i + j) % 2 == 0;
                AddShard(cells, flip ? new[] { a, b, c } : new[] { a, b, d }, thickness, face, edge);
                AddShard(cells, flip ? new[] { a, c, d } : new[] { b, c, d }, thickness, face, edge);
            }
        }
        return Assemble(cells, "GlassPane", new Vector3(width, height, thickness));
    }

    private static void AddShard(List<(MeshBuilder, Vector3, Vector3)> cells, Vector2[] triangle, float thickness, Color face, Color edge)
    {
        var centre = MeshKit.Centre(triangle);
        Span<Vector2> local = stackalloc Vector2[triangle.Length];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var k = 0; k < triangle.Length; k++)
        {
            local[k] = triangle[k] - centre;
            min = Vector2.Min(min, triangle[k]);
            max = Vector2.Max(max, triangle[k]);
        }
        var b = new MeshBuilder();
        MeshKit.Prism(b, local, thickness, face, edge);
        var c3 = new Vector3(centre, 0f);
        // The box is centred on the vertex centre so the piece's collider sits on its mesh.
        var half = new Vector3(max - min, thickness) / 2f;
        var boxCentre = new Vector3((min + max) / 2f, 0f);
        var shift = boxCentre - c3;
        cells.Add((Recentre(b, shift), c3 + shift - half, c3 + shift + half));
    }

    // Moves a built piece so its box centre is its origin.
    private static MeshBuilder Recentre(MeshBuilder b, Vector3 shift)
    {
        var moved = new MeshBuilder();
        moved.Add(b.Build("Shard"), -shift, Color.White);
        return moved;
    }

    private static readonly Vector2[] VaseProfile =
    {
        new(0.07f, 0f), new(0.13f, 0.08f), new(0.16f, 0.2f), new(0.14f, 0.33f), new(0.08f, 0.45f), new(0.07f, 0.5f), new(0.1f, 0.55f),
    };

    private static readonly Vector2[] BottleProfile =
    {
        new(0.04f, 0f), new(0.042f, 0.02f), new(0.042f, 0.17f), new(0.03f, 0.21f), new(0.015f, 0.25f), new(0.015f, 0.3f),
    };

    private static readonly int[] VaseBands = { 0, 2, 4, 6 };

    private static readonly int[] BottleBands = { 0, 2, 5 };

    private static PieceSet MakeVase() => Lathe("Vase", VaseProfile, VaseBands, 5, 0.018f, Color.FromHex(0x2F5FA8), Color.FromHex(0xE8DCC8), stripe: Color.FromHex(0xF2EEE4));

    private static PieceSet MakeBottle() => Lathe("Bottle", BottleProfile, BottleBands, 4, 0.006f, Color.FromHex(0x2E8A4A), Color.FromHex(0x1E5E32), stripe: null);

    /// <summary>A lathed shell cut into bands (between the given profile rows) and sectors.</summary>
    private static PieceSet Lathe(string name, Vector2[] profile, int[] bands, int sectors, float thickness, Color outside, Color inside, Color? stripe)
    {
        var height = profile[^1].Y;
        var maxR = 0f;
        foreach (var p in profile)
        {
            maxR = MathF.Max(maxR, p.X);
        }
        var cells = new List<(MeshBuilder, Vector3, Vector3)>();
        for (var band = 0; band + 1 < bands.Length; band++)
        {
            var row0 = bands[band];
            var row1 = bands[band + 1];
            for (var s = 0; s < sectors; s++)
            {
                // Sectors are staggered between bands so the cracks do not line up.
                var offset = band % 2 == 0 ? 0f : 0.5f;
                var a0 = (s + offset) / sectors * MathF.Tau;
                var a1 = (s + 1 + offset) / sectors * MathF.Tau;
                var colour = stripe is { } st && band == 1 ? st : outside;
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (var r = row0; r <= row1; r++)
                {
                    for (var k = 0; k <= 4; k++)
                    {
                        var p = MeshKit.P(profile[r], a0 + (a1 - a0) * k / 4f, 0f, Vector3.Zero);
                        min = Vector3.Min(min, p);
                        max = Vector3.Max(max, p);
                    }
                }
                min -= new Vector3(thickness);
                max += new Vector3(thickness);
                var centre = (min + max) / 2f;
                var b = new MeshBuilder();
                // Heights are relative to the prop's centre, half its height up from the floor.
                MeshKit.ShellPiece(b, profile, row0, row1, a0, a1, thickness, centre, colour, inside);
                var lift = new Vector3(0f, height / 2f, 0f);
                cells.Add((b, min - lift, max - lift));
            }
        }
        return Assemble(cells, name, new Vector3(maxR * 2f, height, maxR * 2f));
    }

    private static PieceSet MakeWoodBox()
    {
        var s = WoodBoxSize;
        var h = s / 2f;
        const float t = 0.04f;
        var cells = new List<(MeshBuilder, Vector3, Vector3)>();
        var tones = new[] { Color.FromHex(0xC49256), Color.FromHex(0xB07E44), Color.FromHex(0xD2A468) };
        void Plank(Vector3 centre, Vector3 size, int tone)
        {
            var b = new MeshBuilder();
            b.Add(MeshBuilder.Box(size * 0.985f), Vector3.Zero, tones[tone % tones.Length]);
            cells.Add((b, centre - size / 2f, centre + size / 2f));
        }
        var wall = (s.Y - 2 * t) / 3f;
        for (var k = 0; k < 3; k++)
        {
            var z = -h.Z + s.Z * (k + 0.5f) / 3f;
            var y = -h.Y + t + wall * (k + 0.5f);
            Plank(new Vector3(0f, h.Y - t / 2f, z), new Vector3(s.X, t, s.Z / 3f), k);
            Plank(new Vector3(0f, -h.Y + t / 2f, z), new Vector3(s.X, t, s.Z / 3f), k + 1);
            Plank(new Vector3(h.X - t / 2f, y, 0f), new Vector3(t, wall, s.Z), k + 2);
            Plank(new Vector3(-h.X + t / 2f, y, 0f), new Vector3(t, wall, s.Z), k);
            Plank(new Vector3(0f, y, h.Z - t / 2f), new Vector3(s.X - 2 * t, wall, t), k + 1);
            Plank(new Vector3(0f, y, -h.Z + t / 2f), new Vector3(s.X - 2 * t, wall, t), k + 2);
        }
        return Assemble(cells, "WoodBox", s);
    }
}
