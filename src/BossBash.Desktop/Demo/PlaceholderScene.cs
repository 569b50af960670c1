using System.Numerics;
using Raylib_cs;
using BossBash.Desktop.Rendering;

namespace BossBash.Desktop.Demo;

/// <summary>
/// A small rooftop with crates, barrels, balls and a capsule figure, sparks and smoke: it exercises every path
/// of the renderer (textures, detail layer, shadows, transparency, billboards) before real levels exist.
/// </summary>
internal sealed class PlaceholderScene : IDisposable
{
    private readonly Mesh _cube = Raylib.GenMeshCube(1, 1, 1);
    private readonly Mesh _sphere = Raylib.GenMeshSphere(0.5f, 24, 32);
    private readonly Mesh _plane = Raylib.GenMeshPlane(1, 1, 8, 8);
    private readonly Mesh _capsule = DemoMeshes.Capsule(0.5f, 2f);
    private readonly Mesh _cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 24);

    private readonly Texture2D _roofTex;
    private readonly Texture2D _crateTex;
    private readonly Texture2D _bloodMask;
    private readonly Texture2D _bloodAlbedo;

    private readonly SurfaceMaterial _roof;
    private readonly SurfaceMaterial _parapet;
    private readonly SurfaceMaterial _street;
    private readonly SurfaceMaterial _crate;
    private readonly SurfaceMaterial _barrel;
    private readonly SurfaceMaterial _ball;
    private readonly SurfaceMaterial _skin;
    private readonly SurfaceMaterial _shirt;
    private readonly SurfaceMaterial _trousers;
    private readonly SurfaceMaterial _glass;
    private readonly SurfaceMaterial[] _towers;

    private readonly Particle[] _sparks = new Particle[160];
    private readonly Particle[] _smoke = new Particle[40];
    private readonly Random _random = new(7);

    public SceneLighting Lighting { get; } = new();

    public CameraView Camera { get; private set; } = CameraView.LookAt(new Vector3(7.5f, 4.2f, 9.5f), new Vector3(0, 1.2f, 0), 55f);

    public PlaceholderScene()
    {
        _roofTex = TextureUpload.FromPixels(Tiles(128, 4, new Color(168, 160, 150, 255), new Color(120, 114, 108, 255)), 128, 128);
        _crateTex = TextureUpload.FromPixels(Planks(128), 128, 128);
        _bloodMask = TextureUpload.FromPixels(Splats(128), 128, 128);
        _bloodAlbedo = TextureUpload.FromPixels(Solid(4, new Color(120, 8, 10, 255)), 4, 4);

        _roof = new SurfaceMaterial { Albedo = _roofTex, UvScale = new Vector2(6, 6), Specular = 0.1f, Glossiness = 12 };
        _parapet = new SurfaceMaterial { BaseColor = new Color(208, 200, 188, 255), Specular = 0.08f };
        _street = new SurfaceMaterial { BaseColor = new Color(96, 100, 108, 255), Specular = 0.05f };
        _crate = new SurfaceMaterial { Albedo = _crateTex, Specular = 0.12f, Glossiness = 16 };
        _barrel = new SurfaceMaterial { BaseColor = new Color(210, 70, 40, 255), Specular = 0.6f, Glossiness = 48 };
        _ball = new SurfaceMaterial { BaseColor = new Color(60, 150, 230, 255), Specular = 0.9f, Glossiness = 96 };
        _skin = new SurfaceMaterial
        {
            BaseColor = new Color(232, 180, 150, 255), DetailMask = _bloodMask, DetailAlbedo = _bloodAlbedo,
            Specular = 0.3f, Glossiness = 32,
        };
        _shirt = new SurfaceMaterial { BaseColor = new Color(250, 200, 60, 255), Specular = 0.15f, DetailMask = _bloodMask, DetailAlbedo = _bloodAlbedo };
        _trousers = new SurfaceMaterial { BaseColor = new Color(52, 64, 96, 255), Specular = 0.1f };
        _glass = new SurfaceMaterial { BaseColor = new Color(150, 220, 255, 110), Specular = 1.2f, Glossiness = 128 };
        _towers =
        [
            new SurfaceMaterial { BaseColor = new Color(150, 170, 196, 255), Specular = 0.3f },
            new SurfaceMaterial { BaseColor = new Color(196, 160, 132, 255), Specular = 0.1f },
            new SurfaceMaterial { BaseColor = new Color(120, 132, 150, 255), Specular = 0.4f },
        ];

        for (int i = 0; i < _sparks.Length; i++) _sparks[i].Age = _sparks[i].Life = 1f + i * 0.01f;
        for (int i = 0; i < _smoke.Length; i++) _smoke[i].Age = _smoke[i].Life = 1f + i * 0.1f;
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Spin;
    }

    public void Update(float dt)
    {
        var sparkOrigin = new Vector3(-2.6f, 1.15f, 1.4f);
        for (int i = 0; i < _sparks.Length; i++)
        {
            ref Particle p = ref _sparks[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p.Position = sparkOrigin;
                float a = (float)_random.NextDouble() * MathF.Tau;
                float up = 3.5f + (float)_random.NextDouble() * 2.5f;
                float side = 0.8f + (float)_random.NextDouble() * 1.4f;
                p.Velocity = new Vector3(MathF.Cos(a) * side, up, MathF.Sin(a) * side);
                p.Life = 0.6f + (float)_random.NextDouble() * 0.6f;
                p.Age = (float)_random.NextDouble() * 0.05f;
            }
            p.Velocity += new Vector3(0, -9.81f, 0) * dt;
            p.Position += p.Velocity * dt;
        }
        var smokeOrigin = new Vector3(-2.6f, 1.2f, 1.4f);
        for (int i = 0; i < _smoke.Length; i++)
        {
            ref Particle p = ref _smoke[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p.Position = smokeOrigin + new Vector3((float)_random.NextDouble() * 0.3f, 0, (float)_random.NextDouble() * 0.3f);
                p.Velocity = new Vector3(0.35f, 1.1f + (float)_random.NextDouble() * 0.5f, 0.1f);
                p.Life = 3f + (float)_random.NextDouble();
                p.Spin = (float)_random.NextDouble() * 6f;
                p.Age = 0;
            }
            p.Position += p.Velocity * dt;
        }
    }

    public void Fill(DrawList draws, BillboardList billboards)
    {
        // The roof, its parapet and the street far below.
        draws.Add(_plane, M(new Vector3(24, 1, 24), Vector3.Zero, new Vector3(0, 0, 0)), _roof);
        draws.Add(_cube, M(new Vector3(24, 10, 24), Vector3.Zero, new Vector3(0, -5.01f, 0)), _parapet);
        for (int side = 0; side < 4; side++)
        {
            float yaw = side * MathF.PI * 0.5f;
            var offset = Vector3.Transform(new Vector3(0, 0.45f, -11.85f), Quaternion.CreateFromYawPitchRoll(yaw, 0, 0));
            draws.Add(_cube, M(new Vector3(24, 0.9f, 0.3f), new Vector3(yaw, 0, 0), offset), _parapet);
        }
        draws.Add(_plane, M(new Vector3(600, 1, 600), Vector3.Zero, new Vector3(0, -30, 0)), _street, castShadows: false);
        for (int i = 0; i < 9; i++)
        {
            float a = i * 0.7f + 0.4f;
            float dist = 45f + (i % 3) * 18f;
            float h = 24f + (i * 37 % 5) * 9f;
            draws.Add(_cube, M(new Vector3(12, h, 12), new Vector3(a, 0, 0), new Vector3(MathF.Cos(a) * dist, -30 + h * 0.5f, MathF.Sin(a) * dist)), _towers[i % _towers.Length], castShadows: false);
        }

        // Crates, a stack of them, and barrels.
        draws.Add(_cube, M(new Vector3(1.2f), new Vector3(0.3f, 0, 0), new Vector3(-3.2f, 0.6f, -2.0f)), _crate);
        draws.Add(_cube, M(new Vector3(1.2f), new Vector3(-0.2f, 0, 0), new Vector3(-3.4f, 0.6f, -0.6f)), _crate);
        draws.Add(_cube, M(new Vector3(1.0f), new Vector3(0.8f, 0, 0), new Vector3(-3.3f, 1.7f, -1.3f)), _crate);
        draws.Add(_cube, M(new Vector3(0.8f), new Vector3(0.1f, 0.2f, 0.35f), new Vector3(3.6f, 0.45f, -2.6f)), _crate);
        draws.Add(_cylinder, M(new Vector3(0.9f, 1.3f, 0.9f), Vector3.Zero, new Vector3(2.8f, 0, 1.6f)), _barrel);
        draws.Add(_cylinder, M(new Vector3(0.9f, 1.3f, 0.9f), Vector3.Zero, new Vector3(3.7f, 0, 0.9f)), _barrel);
        draws.Add(_sphere, M(new Vector3(0.7f), Vector3.Zero, new Vector3(1.6f, 0.35f, 3.0f)), _ball);
        draws.Add(_sphere, M(new Vector3(1.1f), Vector3.Zero, new Vector3(-1.4f, 0.55f, 3.2f)), _ball);
        draws.Add(_cube, M(new Vector3(2.2f, 1.4f, 0.08f), new Vector3(0.5f, 0, 0), new Vector3(1.5f, 0.7f, -3.6f)), _glass);

        // A figure of capsules standing in the middle, blood on the skin and shirt.
        Vector3 root = new(0, 0, 0);
        draws.Add(_capsule, M(new Vector3(0.36f, 0.45f, 0.36f), Vector3.Zero, root + new Vector3(-0.17f, 0.45f, 0)), _trousers);
        draws.Add(_capsule, M(new Vector3(0.36f, 0.45f, 0.36f), Vector3.Zero, root + new Vector3(0.17f, 0.45f, 0)), _trousers);
        draws.Add(_capsule, M(new Vector3(0.62f, 0.42f, 0.42f), Vector3.Zero, root + new Vector3(0, 1.25f, 0)), _shirt);
        draws.Add(_sphere, M(new Vector3(0.42f), Vector3.Zero, root + new Vector3(0, 1.9f, 0)), _skin);
        draws.Add(_capsule, M(new Vector3(0.2f, 0.36f, 0.2f), new Vector3(0, 0, 0.45f), root + new Vector3(-0.48f, 1.22f, 0)), _skin);
        draws.Add(_capsule, M(new Vector3(0.2f, 0.36f, 0.2f), new Vector3(0, 0, -0.45f), root + new Vector3(0.48f, 1.22f, 0)), _skin);

        // Sparks fade from white-yellow to red and shrink; smoke grows and thins out.
        foreach (ref readonly Particle p in _sparks.AsSpan())
        {
            float t = p.Age / p.Life;
            if (t >= 1f) continue;
            var c = LerpColor(new Color(255, 190, 90, 255), new Color(230, 60, 10, 0), t);
            billboards.Add(p.Position, 0.12f * (1f - t * 0.6f), c, BillboardBlend.Additive);
        }
        foreach (ref readonly Particle p in _smoke.AsSpan())
        {
            float t = p.Age / p.Life;
            if (t >= 1f) continue;
            byte alpha = (byte)(70 * MathF.Sin(MathF.PI * t));
            billboards.Add(p.Position, 0.4f + t * 1.6f, new Color((byte)150, (byte)150, (byte)158, alpha), BillboardBlend.Alpha, p.Spin + t);
        }
    }

    private static Matrix4x4 M(Vector3 scale, Vector3 yawPitchRoll, Vector3 position) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(yawPitchRoll.X, yawPitchRoll.Y, yawPitchRoll.Z)
        * Matrix4x4.CreateTranslation(position);

    private static Color LerpColor(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    private static Color[] Solid(int size, Color c)
    {
        var px = new Color[size * size];
        Array.Fill(px, c);
        return px;
    }

    private static Color[] Tiles(int size, int tiles, Color a, Color grout)
    {
        var px = new Color[size * size];
        int cell = size / tiles;
        var rnd = new Random(3);
        var shade = new float[tiles * tiles];
        for (int i = 0; i < shade.Length; i++) shade[i] = 0.92f + (float)rnd.NextDouble() * 0.16f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool line = x % cell < 2 || y % cell < 2;
                float s = shade[(y / cell) * tiles + x / cell] * (0.96f + 0.04f * MathF.Sin(x * 0.9f + y * 1.7f));
                Color c = line ? grout : a;
                px[y * size + x] = new Color((byte)Math.Min(255, c.R * s), (byte)Math.Min(255, c.G * s), (byte)Math.Min(255, c.B * s), (byte)255);
            }
        }
        return px;
    }

    private static Color[] Planks(int size)
    {
        var px = new Color[size * size];
        var rnd = new Random(5);
        var plankShade = new float[8];
        for (int i = 0; i < plankShade.Length; i++) plankShade[i] = 0.85f + (float)rnd.NextDouble() * 0.2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool frame = x < 12 || x >= size - 12 || y < 12 || y >= size - 12;
                bool diagonal = Math.Abs(x - y) < 8 && !frame;
                int plank = y * plankShade.Length / size;
                bool gap = !frame && !diagonal && y % (size / plankShade.Length) < 2;
                float grain = 0.94f + 0.06f * MathF.Sin(y * 1.3f + x * 0.05f + plank * 2f);
                float k = gap ? 0.5f : (frame || diagonal ? 0.8f : plankShade[plank]) * grain;
                bool nail = frame && (x % 40 is >= 4 and < 7) && (y % 40 is >= 4 and < 7);
                px[y * size + x] = nail ? new Color(70, 70, 74, 255)
                    : new Color((byte)(200 * k), (byte)(150 * k), (byte)(92 * k), (byte)255);
            }
        }
        return px;
    }

    private static Color[] Splats(int size)
    {
        var px = new Color[size * size];
        var rnd = new Random(11);
        var centres = new (float X, float Y, float R)[9];
        for (int i = 0; i < centres.Length; i++)
        {
            centres[i] = ((float)rnd.NextDouble() * size, (float)rnd.NextDouble() * size, 6 + (float)rnd.NextDouble() * 14);
        }
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float m = 0;
                foreach (var c in centres)
                {
                    float d = MathF.Sqrt((x - c.X) * (x - c.X) + (y - c.Y) * (y - c.Y)) / c.R;
                    m = MathF.Max(m, Math.Clamp(1.6f - d * 1.2f, 0, 1));
                }
                byte v = (byte)(m * 255);
                px[y * size + x] = new Color(v, v, v, (byte)255);
            }
        }
        return px;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_plane);
        Raylib.UnloadMesh(_capsule);
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadTexture(_roofTex);
        Raylib.UnloadTexture(_crateTex);
        Raylib.UnloadTexture(_bloodMask);
        Raylib.UnloadTexture(_bloodAlbedo);
    }
}
