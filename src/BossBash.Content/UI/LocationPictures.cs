using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;

namespace BossBash.Content.UI;

/// <summary>
/// The little scene on each location card, drawn from rounded bars and discs like the button icons. Every shape
/// stays inside the picture's rectangle (nothing clips it), and ground bands hide the lower halves of hills.
/// </summary>
public static class LocationPictures
{
    /// <summary>A sandy island with a palm in a turquoise sea.</summary>
    public static void Island(Transform n, Vector2 size)
    {
        var k = new Pen(n, size);
        k.Sky(0x8FDDF7);
        k.Disc("Sun", 0.8f, 0.24f, 0.28f, 0xFFE98A);
        k.Box("Sea", 0.5f, 0.82f, 1f, 0.36f, 0x2E9BD6, 0f);
        k.Box("Island", 0.42f, 0.67f, 0.66f, 0.12f, 0xF2D38B);
        k.Box("Shore", 0.42f, 0.7f, 0.6f, 0.05f, 0xE2BC6A);
        // A trunk that leans, in three pieces so it curves.
        k.Line("Trunk1", 0.36f, 0.66f, 0.4f, 0.52f, 0.06f, 0x8A5A2B);
        k.Line("Trunk2", 0.4f, 0.52f, 0.46f, 0.4f, 0.055f, 0x9A6833);
        k.Line("Trunk3", 0.46f, 0.4f, 0.53f, 0.31f, 0.05f, 0x8A5A2B);
        float[] leaves = { -165f, -125f, -70f, -25f, 20f, 160f };
        for (var i = 0; i < leaves.Length; i++)
        {
            k.Leaf("Leaf" + i, 0.53f, 0.31f, leaves[i], 0.3f, 0.075f, i % 2 == 0 ? 0x3FAE4Au : 0x2E8A3Au);
        }
        k.Disc("Coconut1", 0.51f, 0.34f, 0.06f, 0x6B4220);
        k.Disc("Coconut2", 0.56f, 0.35f, 0.06f, 0x5B3A1E);
        for (var i = 0; i < 3; i++)
        {
            k.Box("Wave" + i, 0.18f + i * 0.32f, 0.86f + (i % 2) * 0.06f, 0.16f, 0.025f, 0x8FD4F2);
        }
    }

    /// <summary>A quay with stacked containers and a crane lifting one over the water.</summary>
    public static void Harbour(Transform n, Vector2 size)
    {
        var k = new Pen(n, size);
        k.Sky(0x9CCBEB);
        k.Disc("Sun", 0.16f, 0.22f, 0.22f, 0xFFE3A0);
        k.Box("Sea", 0.5f, 0.86f, 1f, 0.28f, 0x2E7FC4, 0f);
        k.Box("Quay", 0.36f, 0.84f, 0.72f, 0.32f, 0x8A8F99, 0f);
        k.Box("QuayEdge", 0.36f, 0.69f, 0.72f, 0.03f, 0xB3B8C2, 0f);
        k.Container("ContainerA", 0.17f, 0.6f, 0xD9483B);
        k.Container("ContainerB", 0.45f, 0.6f, 0x2F6FD1);
        k.Container("ContainerC", 0.31f, 0.47f, 0x3C9C5A);
        // The crane: a yellow mast on the quay, its jib over the water, a container on the hook.
        k.Box("Mast", 0.63f, 0.45f, 0.05f, 0.5f, 0xF4B400, 2f);
        k.Box("MastShade", 0.645f, 0.45f, 0.015f, 0.5f, 0xD39A00, 0f);
        k.Box("Jib", 0.62f, 0.19f, 0.68f, 0.04f, 0xF4B400, 2f);
        k.Box("Cab", 0.6f, 0.25f, 0.1f, 0.08f, 0xE3A300, 3f);
        k.Box("CabWindow", 0.6f, 0.245f, 0.06f, 0.04f, 0xCFEFFF, 2f);
        k.Box("Counterweight", 0.33f, 0.23f, 0.08f, 0.06f, 0x4A4F5A, 2f);
        k.Box("Cable", 0.85f, 0.3f, 0.008f, 0.2f, 0x2A2F3A, 0f);
        k.Container("Lifted", 0.85f, 0.45f, 0xE98B2A);
        k.Box("Wave", 0.86f, 0.85f, 0.16f, 0.025f, 0x7FB8E6);
    }

    /// <summary>Snowy peaks with a road winding up through the green.</summary>
    public static void Mountain(Transform n, Vector2 size)
    {
        var k = new Pen(n, size);
        k.Sky(0xA6DAF2);
        k.Box("Cloud1", 0.76f, 0.16f, 0.3f, 0.07f, 0xFFFFFF);
        k.Box("Cloud2", 0.84f, 0.21f, 0.22f, 0.06f, 0xF2F8FC);
        // Peaks are squares turned on a corner; the ground band hides their lower halves.
        k.Peak("FarPeak", 0.72f, 0.42f, 0.27f, 0x8E9CC0, 0xF4F8FF);
        k.Peak("Peak", 0.36f, 0.22f, 0.34f, 0x6F7FA8, 0xFFFFFF);
        k.Box("Ground", 0.5f, 0.84f, 1f, 0.32f, 0x5DAA4F, 0f);
        k.Box("Hill", 0.76f, 0.7f, 0.46f, 0.1f, 0x4F9A44);
        // The road, in stadium-ended pieces that join without seams.
        const uint road = 0x54585F;
        k.Line("Road1", 0.1f, 0.95f, 0.66f, 0.84f, 0.075f, road);
        k.Line("Road2", 0.66f, 0.84f, 0.3f, 0.74f, 0.06f, road);
        k.Line("Road3", 0.3f, 0.74f, 0.44f, 0.62f, 0.045f, road);
        k.Line("Mark1", 0.22f, 0.93f, 0.34f, 0.905f, 0.012f, 0xFFE27A);
        k.Line("Mark2", 0.46f, 0.875f, 0.58f, 0.85f, 0.012f, 0xFFE27A);
        k.Line("Mark3", 0.54f, 0.805f, 0.42f, 0.775f, 0.01f, 0xFFE27A);
        for (var i = 0; i < 3; i++)
        {
            var x = 0.08f + i * 0.1f;
            k.Tree("Pine" + i, x, 0.8f - (i % 2) * 0.03f);
        }
    }

    /// <summary>A helicopter coming in over a pad on a rooftop.</summary>
    public static void Helipad(Transform n, Vector2 size)
    {
        var k = new Pen(n, size);
        k.Sky(0x86C4F2);
        k.Box("Cloud1", 0.2f, 0.14f, 0.26f, 0.07f, 0xFFFFFF);
        k.Box("Cloud2", 0.84f, 0.17f, 0.24f, 0.06f, 0xEEF6FC);
        k.Box("Roof", 0.5f, 0.89f, 1f, 0.22f, 0x3A404C, 0f);
        k.Box("PadRing", 0.5f, 0.87f, 0.84f, 0.16f, 0xFFC93C);
        k.Box("Pad", 0.5f, 0.87f, 0.76f, 0.11f, 0x5A6272);
        k.Text("H", 0.5f, 0.87f, 0.3f, 0.14f, "H", 0.12f);

        // The helicopter, nose to the right.
        k.Line("Boom", 0.3f, 0.46f, 0.1f, 0.41f, 0.045f, 0xC23A30);
        k.Box("Fin", 0.08f, 0.36f, 0.035f, 0.12f, 0xC23A30, 3f, -12f);
        k.Box("TailRotor", 0.08f, 0.41f, 0.11f, 0.02f, 0x2A2F3A, -1f, 70f);
        k.Box("Body", 0.46f, 0.48f, 0.42f, 0.19f, 0xE0483B);
        k.Box("Belly", 0.46f, 0.54f, 0.36f, 0.05f, 0xC23A30);
        k.Box("Window", 0.59f, 0.45f, 0.13f, 0.1f, 0xCFEFFF, 8f);
        k.Box("Mast", 0.46f, 0.35f, 0.03f, 0.06f, 0x2A2F3A, 2f);
        k.Box("Rotor", 0.46f, 0.32f, 0.84f, 0.025f, 0x2A2F3A);
        k.Box("StrutBack", 0.38f, 0.6f, 0.02f, 0.07f, 0x2A2F3A, 0f);
        k.Box("StrutFront", 0.55f, 0.6f, 0.02f, 0.07f, 0x2A2F3A, 0f);
        k.Box("Skid", 0.47f, 0.64f, 0.42f, 0.025f, 0x2A2F3A);
    }

    /// <summary>Draws in fractions of the picture: x of its width, y and sizes of its height unless noted.</summary>
    private readonly struct Pen(Transform n, Vector2 size)
    {
        private Vector2 At(float x, float y) => new(size.X * x, size.Y * y);

        public void Sky(uint colour)
        {
            var sky = Widgets.Node("Sky", n);
            sky.Stretch();
            Widgets.Image(sky, Color.FromHex(colour), 24f);
        }

        public void Disc(string name, float x, float y, float diameter, uint colour) =>
            Widgets.Dot(name, n, At(x, y), size.Y * diameter, Color.FromHex(colour));

        /// <summary>A bar of w (of the width) by h (of the height); radius -1 rounds its ends fully.</summary>
        public void Box(string name, float x, float y, float w, float h, uint colour, float radius = -1f, float degrees = 0f) =>
            Widgets.Bar(name, n, At(x, y), new Vector2(size.X * w, size.Y * h), Color.FromHex(colour), degrees, radius);

        /// <summary>A round-ended stroke from one point to another, thickness of the height.</summary>
        public void Line(string name, float x0, float y0, float x1, float y1, float thickness, uint colour)
        {
            var a = At(x0, y0);
            var b = At(x1, y1);
            var t = size.Y * thickness;
            var d = b - a;
            var degrees = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            Widgets.Bar(name, n, (a + b) / 2f, new Vector2(d.Length() + t, t), Color.FromHex(colour), degrees);
        }

        /// <summary>A leaf from a point outwards at an angle (clockwise from the right), length of the height.</summary>
        public void Leaf(string name, float x, float y, float degrees, float length, float thickness, uint colour)
        {
            var from = At(x, y);
            var r = degrees * MathF.PI / 180f;
            var l = size.Y * length;
            var centre = from + new Vector2(MathF.Cos(r), MathF.Sin(r)) * (l / 2f);
            Widgets.Bar(name, n, centre, new Vector2(l, size.Y * thickness), Color.FromHex(colour), degrees);
        }

        /// <summary>A shipping container with ribs, centred at the point.</summary>
        public void Container(string name, float x, float y, uint colour)
        {
            var c = Color.FromHex(colour);
            Widgets.Bar(name, n, At(x, y), new Vector2(size.X * 0.26f, size.Y * 0.12f), c, 0f, 3f);
            for (var i = 0; i < 4; i++)
            {
                var rib = At(x - 0.09f + i * 0.06f, y);
                Widgets.Bar(name + "Rib" + i, n, rib, new Vector2(size.X * 0.015f, size.Y * 0.09f), Color.Lerp(c, Theme.Ink, 0.3f), 0f, 0f);
            }
        }

        /// <summary>A peak whose top is at (x, top); half its width is given as a fraction of the height.</summary>
        public void Peak(string name, float x, float top, float half, uint rock, uint snow)
        {
            var d = size.Y * half;
            var side = d * MathF.Sqrt(2f);
            var apex = At(x, top);
            Widgets.Bar(name, n, apex + new Vector2(0f, d), new Vector2(side, side), Color.FromHex(rock), 45f, 4f);
            var cap = d * 0.32f;
            Widgets.Bar(name + "Snow", n, apex + new Vector2(0f, cap), new Vector2(cap * MathF.Sqrt(2f), cap * MathF.Sqrt(2f)), Color.FromHex(snow), 45f, 3f);
        }

        /// <summary>A small pine standing on the point.</summary>
        public void Tree(string name, float x, float y)
        {
            var foot = At(x, y);
            var h = size.Y * 0.11f;
            Widgets.Bar(name + "Trunk", n, foot - new Vector2(0f, h * 0.2f), new Vector2(size.Y * 0.02f, h * 0.4f), Color.FromHex(0x6B4220), 0f, 0f);
            Widgets.Bar(name, n, foot - new Vector2(0f, h * 0.75f), new Vector2(h * 0.55f, h * 0.55f), Color.FromHex(0x2E7A3A), 45f, 3f);
            Widgets.Bar(name + "Top", n, foot - new Vector2(0f, h * 1.05f), new Vector2(h * 0.38f, h * 0.38f), Color.FromHex(0x37904A), 45f, 3f);
        }

        public void Text(string name, float x, float y, float w, float h, string value, float fontSize)
        {
            var r = Widgets.Node(name, n);
            r.Place(Widgets.TopLeft, Widgets.Centre, At(x, y), new Vector2(size.X * w, size.Y * h));
            Widgets.Label(name + "Label", r.Transform, value, size.Y * fontSize, Theme.White);
        }
    }
}
