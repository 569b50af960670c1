/*
 * Builds a fixed 3D scene with an on-screen interface for the renderer to draw. CreateBuild
 * registers Build under Name, and Build then makes everything in one pass: textures first, then
 * the materials that use them, then a few meshes shared by many objects, and last the scene
 * objects. Add places one mesh object, while BuildHud lays out the canvas through UI and Label.
 * Build returns nothing and keeps nothing in fields. The random textures use generators with fixed
 * seeds, so they come out the same on each run.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.Scenes;
using BossBash.Engine.UI;

namespace BossBash.Desktop.Tests.Support;

/// <summary>
/// A rooftop with crates, barrels, balls, a capsule figure with blood on it, sparks, smoke and a coin sprite,
/// built from engine objects. The renderer's smoke test uses it to exercise every path of the renderer.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static BuildList CreateBuild()
    {
        var build = new BuildList();
        // Build is handed over as a delegate, so no object is made until the list runs it.
        build.Add(Name, Build);
        return build;
    }

    public static void Build()
    {
        var roofTex = Tiles(128, 4, 0xA8A096, 0x78726C);
        var crateTex = Planks(128);
        var blood = Splats(128);
        // One flat colour needs only 4 by 4 pixels; the shape of the stains comes from the mask.
        var bloodAlbedo = new Texture2D("blood", 4, 4).Fill((_, _) => Color.FromHex(0x78080A));

        // Six repeats of a texture four tiles wide give 24 tiles along the 24-unit roof, one per
        // unit, given texture coordinates that run from 0 to 1 over the plane.
        var roof = new Material("roof", Color.White) { MainTexture = roofTex, Glossiness = 0.1f, Tiling = new Vector2(6, 6) };
        var parapet = new Material("parapet", Color.FromHex(0xD0C8BC)) { Glossiness = 0.05f };
        var street = new Material("street", Color.FromHex(0x60646C)) { Glossiness = 0.02f };
        var crate = new Material("crate", Color.White) { MainTexture = crateTex, Glossiness = 0.15f };
        var barrel = new Material("barrel", Color.FromHex(0xD24628)) { Glossiness = 0.5f };
        var ball = new Material("ball", Color.FromHex(0x3C96E6)) { Glossiness = 0.85f };
        var skin = new Material("skin", Color.FromHex(0xE8B496)) { Glossiness = 0.35f };
        skin.SetTexture(Material.DetailMask, blood);
        skin.SetTexture(Material.DetailAlbedo, bloodAlbedo);
        // Cloned only after skin has both detail textures, so the shirt starts from the bloodied
        // skin; its own colour and gloss are then set on the clone.
        var shirt = skin.Clone("shirt");
        shirt.Color = Color.FromHex(0xFAC83C);
        shirt.Glossiness = 0.15f;
        var trousers = new Material("trousers", Color.FromHex(0x344060)) { Glossiness = 0.1f };
        var glass = new Material("glass", Color.FromHex(0x96DCFF, 0.45f)) { Glossiness = 1f, Transparent = true };
        var sign = new Material("sign", Color.FromHex(0xFF5A8C)) { Unlit = true };
        Material[] towers =
        [
            new("tower-a", Color.FromHex(0x96AAC4)) { Glossiness = 0.3f },
            new("tower-b", Color.FromHex(0xC4A084)) { Glossiness = 0.1f },
            new("tower-c", Color.FromHex(0x788496)) { Glossiness = 0.4f },
        ];

        // Box, sphere and plane measure one unit across, so the scale passed to Add reads as their
        // size in world units: a sphere of radius 0.5 scaled by 0.7 is a ball 0.7 wide.
        var box = MeshBuilder.Box(Vector3.One);
        var sphere = MeshBuilder.Sphere(0.5f, 28, 18);
        var capsule = MeshBuilder.Capsule(0.5f, 1f, 24, 14);
        var cylinder = MeshBuilder.Cylinder(0.5f, 1f, 28);
        var plane = MeshBuilder.Plane(1, 1);

        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(7.5f, 4.2f, 9.5f);
        camera.Transform.LookAt(new Vector3(0, 1.2f, 0));
        var cam = camera.AddComponent<Camera>();
        cam.IsMain = true;

        var sun = new SceneObject("Sun");
        // The target serves as a direction, which holds while the sun sits at the origin. Its
        // negative y makes the light fall downwards.
        sun.Transform.LookAt(Vector3.Normalize(new Vector3(-0.6f, -0.7f, 0.38f)));
        sun.AddComponent<Light>().ShadowExtent = 16f;

        Add("Roof", plane, roof, new Vector3(24, 1, 24), Vector3.Zero, Vector3.Zero, castShadows: false);
        // The box is 10 high and centred at -5.01, so its top lies at -0.01. That small gap keeps
        // it from sharing a plane with the roof at 0, where the two surfaces would flicker.
        Add("Building", box, parapet, new Vector3(24, 10, 24), Vector3.Zero, new Vector3(0, -5.01f, 0));
        for (int side = 0; side < 4; side++)
        {
            float yaw = side * 90f;
            // Turns the offset of one wall about the vertical axis to get the other three. At 90
            // degrees (0, 0.45, -11.85) becomes (-11.85, 0.45, 0), and the same yaw turns the wall
            // itself. Being 0.3 thick, each wall has its outer face at 12, flush with the
            // building.
            var offset = Vector3.Transform(new Vector3(0, 0.45f, -11.85f), Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0));
            Add("Parapet", box, parapet, new Vector3(24, 0.9f, 0.3f), new Vector3(0, yaw, 0), offset);
        }
        Add("Street", plane, street, new Vector3(600, 1, 600), Vector3.Zero, new Vector3(0, -30, 0), castShadows: false);
        for (int i = 0; i < 9; i++)
        {
            // Nine steps of 0.7 radians from 0.4 end at 6.0, just short of a full turn (6.28), so
            // the towers ring the roof without the last one meeting the first.
            float a = i * 0.7f + 0.4f;
            float dist = 45f + (i % 3) * 18f;
            // The remainder jumbles the heights: i from 0 to 4 gives 24, 42, 60, 33 and 51, and
            // then the series repeats.
            float h = 24f + (i * 37 % 5) * 9f;
            // Centring each tower at -30 plus half its height puts its base on the street,
            // whatever the height. The angle is in radians and Add takes degrees, hence the
            // conversion.
            Add("Tower", box, towers[i % towers.Length], new Vector3(12, h, 12), new Vector3(0, a * 180f / MathF.PI, 0),
                new Vector3(MathF.Cos(a) * dist, -30 + h * 0.5f, MathF.Sin(a) * dist), castShadows: false);
        }
        // Spans 0.9 to 1.6 in height, so it stands on top of the parapet, which is 0.9 high.
        Add("Sign", box, sign, new Vector3(3.2f, 0.7f, 0.12f), Vector3.Zero, new Vector3(-2, 1.25f, -11.85f));

        // Upright things rest on the roof at y = 0 by having their centre at half their height.
        // The third crate stands across the first two: their tops are at 1.2, and half its own
        // size of 1.0 brings its centre to 1.7. Change a size and the matching y must change too.
        Add("Crate", box, crate, new Vector3(1.2f), new Vector3(0, 17, 0), new Vector3(-3.2f, 0.6f, -2.0f));
        Add("Crate", box, crate, new Vector3(1.2f), new Vector3(0, -11, 0), new Vector3(-3.4f, 0.6f, -0.6f));
        Add("Crate", box, crate, new Vector3(1.0f), new Vector3(0, 46, 0), new Vector3(-3.3f, 1.7f, -1.3f));
        Add("Crate", box, crate, new Vector3(0.8f), new Vector3(20, 6, 11), new Vector3(3.6f, 0.45f, -2.6f));
        Add("Barrel", cylinder, barrel, new Vector3(0.9f, 1.3f, 0.9f), Vector3.Zero, new Vector3(2.8f, 0.65f, 1.6f));
        Add("Barrel", cylinder, barrel, new Vector3(0.9f, 1.3f, 0.9f), Vector3.Zero, new Vector3(3.7f, 0.65f, 0.9f));
        Add("Ball", sphere, ball, new Vector3(0.7f), Vector3.Zero, new Vector3(1.6f, 0.35f, 3.0f));
        Add("Ball", sphere, ball, new Vector3(1.1f), Vector3.Zero, new Vector3(-1.4f, 0.55f, 3.2f));
        Add("Glass", box, glass, new Vector3(2.2f, 1.4f, 0.08f), new Vector3(0, 29, 0), new Vector3(1.5f, 0.7f, -3.6f));

        // The limbs are children of this object, so their positions are relative to it and moving
        // it moves the whole figure.
        var figure = new SceneObject("Figure");
        Add("Leg", capsule, trousers, new Vector3(0.36f, 0.45f, 0.36f), Vector3.Zero, new Vector3(-0.17f, 0.45f, 0), figure);
        Add("Leg", capsule, trousers, new Vector3(0.36f, 0.45f, 0.36f), Vector3.Zero, new Vector3(0.17f, 0.45f, 0), figure);
        Add("Chest", capsule, shirt, new Vector3(0.62f, 0.42f, 0.42f), Vector3.Zero, new Vector3(0, 1.25f, 0), figure);
        Add("Head", sphere, skin, new Vector3(0.42f), Vector3.Zero, new Vector3(0, 1.9f, 0), figure);
        Add("Arm", capsule, skin, new Vector3(0.2f, 0.36f, 0.2f), new Vector3(0, 0, 26), new Vector3(-0.5f, 1.2f, 0), figure);
        Add("Arm", capsule, skin, new Vector3(0.2f, 0.36f, 0.2f), new Vector3(0, 0, -26), new Vector3(0.5f, 1.2f, 0), figure);

        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(-2.6f, 1.15f, 1.4f);
        // A turn of -90 degrees about X carries +Z to +Y, so a cone that opens along the object's
        // own +Z points straight up. The smoke below is turned the same way.
        sparks.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.Rate = 160;
        ps.LifetimeMin = 0.5f;
        ps.LifetimeMax = 1.1f;
        ps.SpeedMin = 3.5f;
        ps.SpeedMax = 6f;
        ps.ConeAngle = 28f;
        ps.SizeMin = 0.08f;
        ps.SizeMax = 0.14f;
        ps.EndSizeFactor = 0.4f;
        ps.StartColor = Color.FromHex(0xFFBE5A);
        ps.EndColor = Color.FromHex(0xE63C0A, 0f);
        ps.Additive = true;

        var smoke = new SceneObject("Smoke");
        smoke.Transform.Position = new Vector3(-2.6f, 1.2f, 1.4f);
        smoke.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var sm = smoke.AddComponent<ParticleSystem>();
        sm.Looping = true;
        sm.Rate = 10;
        sm.LifetimeMin = 3f;
        sm.LifetimeMax = 4f;
        sm.SpeedMin = 0.8f;
        sm.SpeedMax = 1.3f;
        sm.ConeAngle = 12f;
        sm.SizeMin = 0.4f;
        sm.SizeMax = 0.6f;
        // Puffs grow from 0.4-0.6 to 1.6-2.4 while their alpha falls to 0, so they thin out
        // instead of vanishing at full strength.
        sm.EndSizeFactor = 4f;
        sm.GravityScale = 0f;
        sm.StartColor = Color.FromHex(0x96969E, 0.3f);
        sm.EndColor = Color.FromHex(0xB4B4BA, 0f);

        BuildHud();

        var coin = new SceneObject("Coin");
        // Straight above the top crate, whose upper face is at 2.2; the sprite is 0.6 high and so
        // starts at 2.4.
        coin.Transform.Position = new Vector3(-3.3f, 2.7f, -1.3f);
        var sprite = coin.AddComponent<SpriteRenderer>();
        sprite.Texture = Coin(64);
        sprite.Size = new Vector2(0.6f, 0.6f);
    }

    private static void BuildHud()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();

        // An anchor of (0, 0) is the top left corner and (1, 1) the bottom right. Offsets from a
        // right or bottom edge are therefore negative to move inwards, as with the money label's
        // -48 and the button's -60.
        var panel = UI(canvas, "Health Panel", new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 36), new Vector2(560, 80));
        var back = panel.AddComponent<Image>();
        back.Color = Color.FromHex(0x000000, 0.4f);
        // Half the height of 80, which makes the ends full half circles. The bar, the slider's
        // track and fill, and the knob keep the same ratio, so a changed height needs a changed
        // radius.
        back.CornerRadius = 40;
        // Covers x from 16 to 436 inside the 560-wide panel. The HP label takes 442 to 542, so the
        // two do not overlap.
        var bar = UI(panel, "Health", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(420, 48)).AddComponent<Image>();
        bar.Color = Color.FromHex(0x2CC850);
        bar.CornerRadius = 24;
        bar.FillAmount = 0.72f;
        Label(panel, "HP", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(100, 60), 40, TextAlignment.Right, Color.White);

        var money = Label(canvas, "Money", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-48, 30), new Vector2(600, 100), 84, TextAlignment.TopRight, Color.FromHex(0xFFD640));
        money.Value = "$1,250";
        money.OutlineColor = Color.FromHex(0x5A3A00);
        money.OutlineWidth = 4;

        var title = Label(canvas, "Title", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(1400, 160), 130, TextAlignment.Top, Color.White);
        title.Value = "BOSS BASH";
        title.ShadowColor = Color.FromHex(0x000000, 0.45f);
        title.ShadowOffset = new Vector2(5, 6);

        var button = UI(canvas, "Play Button", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(420, 120));
        var face = button.AddComponent<Image>();
        face.Color = Color.FromHex(0xFF7A1A);
        face.CornerRadius = 30;
        button.AddComponent<Button>();
        Label(button, "Caption", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 110), 60, TextAlignment.Center, Color.White).Value = "PLAY";

        var slider = UI(canvas, "Volume", new Vector2(0, 1), new Vector2(0, 1), new Vector2(60, -70), new Vector2(440, 28));
        var track = slider.AddComponent<Image>();
        track.Color = Color.FromHex(0x000000, 0.35f);
        track.CornerRadius = 14;
        var fill = UI(slider, "Fill", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(440, 28)).AddComponent<Image>();
        fill.Color = Color.FromHex(0x5AB4FF);
        fill.CornerRadius = 14;
        // The centred pivot puts the middle of the knob on the left end of the track. Handle and
        // full-width fill are laid out for no particular value; the 0.65 goes to the slider alone.
        var handle = UI(slider, "Handle", new Vector2(0, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(52, 52));
        var knob = handle.AddComponent<Image>();
        knob.Color = Color.White;
        knob.CornerRadius = 26;
        var s = slider.AddComponent<Slider>();
        s.FillImage = fill;
        s.Handle = handle.GetComponent<RectTransform>();
        s.Value = 0.65f;
        // The pivot at the caption's bottom left, on the track's top left corner, sets the text 10
        // units above the track. The string takes in characters beyond ASCII, and the euro sign
        // lies beyond Latin-1 as well.
        Label(slider, "Volume Caption", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, -10), new Vector2(440, 50), 36, TextAlignment.BottomLeft, Color.White).Value = "Sound · Größe ½ €";
    }

    private static SceneObject UI(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(anchor, pivot, position, size);
        return o;
    }

    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        float fontSize, TextAlignment alignment, Color color)
    {
        var t = UI(parent, name, anchor, pivot, position, size).AddComponent<Text>();
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color;
        t.Bold = true;
        // The name doubles as the text, which is what the HP label shows; the other callers
        // overwrite Value afterwards.
        t.Value = name;
        return t;
    }

    private static SceneObject Add(string name, Mesh mesh, Material material, Vector3 scale, Vector3 eulerDegrees, Vector3 position,
        SceneObject? parent = null, bool castShadows = true)
    {
        var o = new SceneObject(name, parent?.Transform);
        // The values are local, so with a parent they are relative to it, and without one they are
        // world values.
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = eulerDegrees;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = castShadows;
        return o;
    }

    /// <summary>
    /// Lets callers give castShadows without a parent. C# prefers this overload when just that
    /// argument is added, because no default has to be filled in. The eight arguments passed on fit
    /// only the other overload, so the call does not come back here.
    /// </summary>
    private static SceneObject Add(string name, Mesh mesh, Material material, Vector3 scale, Vector3 eulerDegrees, Vector3 position, bool castShadows) =>
        Add(name, mesh, material, scale, eulerDegrees, position, null, castShadows);

    private static Texture2D Tiles(int size, int tiles, uint tile, uint grout)
    {
        var t = new Texture2D("roof tiles", size, size);
        // The size must be a multiple of the tile count. 128 / 4 gives cells of 32 and indices 0
        // to 3, but with 130 pixels x / cell would reach 4 and the index would run past the shade
        // array.
        int cell = size / tiles;
        var rnd = new Random(3);
        var shade = new float[tiles * tiles];
        for (int i = 0; i < shade.Length; i++) shade[i] = 0.92f + (float)rnd.NextDouble() * 0.16f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Grout is drawn on the low edges of a cell only; where the texture repeats, the
                // next copy closes the far edge.
                bool line = x % cell < 2 || y % cell < 2;
                // Picks the tile's shade by row and column: pixel (70, 40) is in column 2 of row
                // 1, so index 6. The sine adds a ripple between 0.92 and 1.
                float s = shade[(y / cell) * tiles + x / cell] * (0.96f + 0.04f * MathF.Sin(x * 0.9f + y * 1.7f));
                t.SetPixel(x, y, Color.FromHex(line ? grout : tile) * s);
            }
        }
        t.MarkChanged();
        return t;
    }

    private static Texture2D Planks(int size)
    {
        var t = new Texture2D("crate planks", size, size);
        var rnd = new Random(5);
        var plankShade = new float[8];
        for (int i = 0; i < plankShade.Length; i++) plankShade[i] = 0.85f + (float)rnd.NextDouble() * 0.2f;
        var wood = Color.FromHex(0xC8965C);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool frame = x < 12 || x >= size - 12 || y < 12 || y >= size - 12;
                bool diagonal = Math.Abs(x - y) < 8 && !frame;
                // Multiplying before dividing keeps the index within 0 to 7: the last row, 127,
                // gives 1016 / 128 = 7.
                int plank = y * plankShade.Length / size;
                bool gap = !frame && !diagonal && y % (size / plankShade.Length) < 2;
                float grain = 0.94f + 0.06f * MathF.Sin(y * 1.3f + x * 0.05f + plank * 2f);
                // Gaps get a flat 0.5, since the grain multiplies only the other branch. Frame and
                // diagonal share one shade, so plank shades show just between them.
                float k = gap ? 0.5f : (frame || diagonal ? 0.8f : plankShade[plank]) * grain;
                // At 128 pixels the nails start at 4, 44, 84 and 124 on both axes. Requiring the
                // frame drops the four inner crossings and leaves twelve around the border.
                bool nail = frame && (x % 40 is >= 4 and < 7) && (y % 40 is >= 4 and < 7);
                t.SetPixel(x, y, nail ? Color.FromHex(0x46464A) : wood * k);
            }
        }
        t.MarkChanged();
        return t;
    }

    private static Texture2D Splats(int size)
    {
        var rnd = new Random(11);
        var centres = new (float X, float Y, float R)[9];
        for (int i = 0; i < centres.Length; i++)
        {
            // The radius of 6 to 20 pixels is divided by the size, because Fill works in
            // coordinates from 0 to 1.
            centres[i] = ((float)rnd.NextDouble(), (float)rnd.NextDouble(), (6 + (float)rnd.NextDouble() * 14) / size);
        }
        return new Texture2D("blood mask", size, size).Fill((u, v) =>
        {
            float m = 0;
            foreach (var c in centres)
            {
                float d = MathF.Sqrt((u - c.X) * (u - c.X) + (v - c.Y) * (v - c.Y)) / c.R;
                // Full strength up to half the radius, 0.4 at the radius, and nothing from 4/3 of
                // it outwards. Taking the maximum instead of a sum keeps overlapping splats within
                // 1.
                m = MathF.Max(m, Math.Clamp(1.6f - d * 1.2f, 0, 1));
            }
            return new Color(m, m, m);
        });
    }

    private static Texture2D Coin(int size) => new Texture2D("coin", size, size) { Repeat = false }.Fill((u, v) =>
    {
        // Doubled so that 0 is the centre and 1 the middle of an edge; the corners, at about 1.41,
        // are cut away.
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
        if (d > 1f) return Color.Clear;
        float rim = d > 0.78f ? 0.75f : 1f;
        float shine = 1f - 0.35f * MathF.Max(0, u + v - 0.8f);
        // Alpha reaches 1 at d = 11/12, so the outer twelfth of the radius fades out and the edge
        // looks smooth.
        return new Color(1f * rim * shine, 0.8f * rim * shine, 0.2f * rim, MathF.Min(1f, (1f - d) * 12f));
    });
}
