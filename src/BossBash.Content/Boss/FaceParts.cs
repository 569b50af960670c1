/*
 * Builds the face meshes by stamping scaled, tinted copies of a few unit shapes into a MeshBuilder
 * and baking each result under a name. All of this runs in static initialisers, so the meshes
 * exist before any caller reads them, and callers share the same instances. The enum's numeric
 * order ties an expression to its mouth, while the vector fields hold head-space positions and
 * sizes for pieces modelled around their own origin.
 */
using System.Numerics;
using BossBash.Engine.Rendering;

namespace BossBash.Content.Boss;

/// <summary>How the boss looks at the moment.</summary>
public enum Expression
{
    /// <summary>
    /// The values run from 0 and match positions in FaceParts.Mouths, so a new or moved expression
    /// needs its mouth at the same index.
    /// </summary>
    Smug,
    Angry,
    Pained,
    Dizzy,
    Dead,
}

/// <summary>
/// The pieces of the boss's face, in the head bone's space for a 1.8 m body (facing +Z): eyes, lids, pupils,
/// crosses for a dead boss, brows, a moustache and one mouth per expression. Made once and shared.
/// </summary>
internal static class FaceParts
{
    /// <summary>Eye centre of the boss's left eye (+X); the right mirrors it.</summary>
    public static readonly Vector3 Eye = new(0.05f, 0.047f, 0.126f);

    public static readonly Vector3 EyeRadii = new(0.034f, 0.04f, 0.022f);

    /// <summary>
    /// At this height the brow's lower edge is about 0.0935, just above the closed lid's top at
    /// 0.047 + 0.0432 = 0.0902.
    /// </summary>
    public static readonly Vector3 Brow = new(0.052f, 0.1f, 0.123f);

    /// <summary>
    /// Mouth meshes are centred on their own origin and need this offset; the moustache has its
    /// offset baked in.
    /// </summary>
    public static readonly Vector3 Mouth = new(0f, -0.056f, 0.145f);

    /// <summary>
    /// Static initialisers run in textual order, so these shapes and EyeRadii must stay above the
    /// meshes built from them.
    /// </summary>
    private static readonly Mesh UnitSphere = MeshBuilder.Sphere(1f, 14, 10);
    private static readonly Mesh SmallSphere = MeshBuilder.Sphere(1f, 8, 6);
    private static readonly Mesh UnitCube = MeshBuilder.Box(Vector3.One);

    public static Mesh EyeWhite { get; } = Ellipsoid("BossEye", EyeRadii, BossPalette.EyeWhite);

    // Slightly larger than the eye so a closed lid hides it whole.
    public static Mesh Lid { get; } = Ellipsoid("BossLid", EyeRadii * new Vector3(1.1f, 1.08f, 1.15f), BossPalette.Skin);

    /// <summary>
    /// Only 0.007 deep against the eye's 0.022, so it has to sit forward of the eye's centre to be
    /// seen.
    /// </summary>
    public static Mesh Pupil { get; } = Ellipsoid("BossPupil", new Vector3(0.013f, 0.016f, 0.007f), BossPalette.Pupil);

    public static Mesh Cross { get; } = CrossMesh();

    public static Mesh BrowMesh { get; } = Box("BossBrow", new Vector3(0.056f, 0.013f, 0.016f), BossPalette.Hair);

    public static Mesh Moustache { get; } = MoustacheMesh();

    /// <summary>One mouth per <see cref="Expression"/>, in its order.</summary>
    public static Mesh[] Mouths { get; } =
    [
        Curve("BossMouthSmug", x => 0.22f * x + 5.5f * x * x, -0.036f, 0.046f),
        Gritted(),
        Open("BossMouthPained", new Vector2(0.034f, 0.024f), teeth: true, tongue: false),
        Curve("BossMouthDizzy", x => 0.006f * MathF.Sin(x * 150f), -0.042f, 0.042f),
        Open("BossMouthDead", new Vector2(0.028f, 0.017f), teeth: false, tongue: true),
    ];

    private static Mesh Ellipsoid(string name, Vector3 radii, Color c) =>
        new MeshBuilder().Add(UnitSphere, Vector3.Zero, Quaternion.Identity, radii, c).Build(name);

    private static Mesh Box(string name, Vector3 size, Color c) =>
        new MeshBuilder().Add(UnitCube, Vector3.Zero, Quaternion.Identity, size, c).Build(name);

    private static Mesh CrossMesh()
    {
        var b = new MeshBuilder();
        // 0.785 radians is about 45 degrees, so the two bars cross at right angles.
        foreach (var a in new[] { 0.785f, -0.785f })
        {
            b.Add(UnitCube, new Vector3(0f, 0f, 0.004f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a), new Vector3(0.05f, 0.011f, 0.008f), BossPalette.Pupil);
        }
        return b.Build("BossDeadEye");
    }

    private static Mesh MoustacheMesh()
    {
        var b = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            // The sign flips with the side so both outer ends droop; the halves overlap at the
            // middle.
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -0.28f);
            b.Add(UnitSphere, new Vector3(side * 0.028f, -0.024f, 0.142f), tilt, new Vector3(0.034f, 0.013f, 0.014f), BossPalette.Hair);
        }
        return b.Build("BossMoustache");
    }

    // A lip line: beads along y = f(x), pressed to the face's curve.
    private static Mesh Curve(string name, Func<float, float> f, float from, float to)
    {
        var b = new MeshBuilder();
        const int Beads = 32;
        for (var i = 0; i <= Beads; i++)
        {
            var x = from + (to - from) * i / Beads;
            // Beads shrink from full size at the middle to 0.65 at both ends, where the absolute
            // term reaches 1.
            var taper = 1f - 0.35f * MathF.Abs(2f * i / Beads - 1f);
            // Depth falls back with the square of x: at x = 0.046 the bead sits about 0.019 behind
            // the centre.
            b.Add(SmallSphere, new Vector3(x, f(x), -9f * x * x), Quaternion.Identity, new Vector3(0.0075f, 0.0065f, 0.006f) * taper, BossPalette.Mouth);
        }
        return b.Build(name);
    }

    private static Mesh Gritted()
    {
        var b = new MeshBuilder();
        b.Add(UnitSphere, new Vector3(0f, -0.002f, -0.002f), Quaternion.Identity, new Vector3(0.04f, 0.016f, 0.007f), BossPalette.Mouth);
        // The teeth reach z = 0.008 against the mouth's 0.005 but are smaller across, which leaves
        // a dark rim.
        b.Add(UnitSphere, new Vector3(0f, -0.002f, 0.002f), Quaternion.Identity, new Vector3(0.033f, 0.0105f, 0.006f), BossPalette.EyeWhite);
        b.Add(UnitCube, new Vector3(0f, -0.002f, 0.006f), Quaternion.Identity, new Vector3(0.06f, 0.0022f, 0.003f), BossPalette.Mouth);
        foreach (var x in new[] { -0.016f, 0f, 0.016f })
        {
            b.Add(UnitCube, new Vector3(x, -0.002f, 0.006f), Quaternion.Identity, new Vector3(0.0018f, 0.02f, 0.003f), BossPalette.Mouth);
        }
        return b.Build("BossMouthAngry");
    }

    private static Mesh Open(string name, Vector2 size, bool teeth, bool tongue)
    {
        var b = new MeshBuilder();
        b.Add(UnitSphere, Vector3.Zero, Quaternion.Identity, new Vector3(size.X, size.Y, 0.008f), BossPalette.Mouth * 0.55f);
        // The lip is wider but reaches only z = 0.005, so the darker cavity at 0.008 shows inside
        // it.
        b.Add(UnitSphere, new Vector3(0f, 0f, -0.001f), Quaternion.Identity, new Vector3(size.X + 0.005f, size.Y + 0.005f, 0.006f), BossPalette.Mouth);
        if (teeth)
        {
            b.Add(UnitSphere, new Vector3(0f, size.Y * 0.62f, 0.004f), Quaternion.Identity, new Vector3(size.X * 0.8f, size.Y * 0.3f, 0.005f), BossPalette.EyeWhite);
        }
        if (tongue)
        {
            // The tongue's tip falls below the lip's lower edge, so it hangs out to one side.
            b.Add(UnitSphere, new Vector3(size.X * 0.35f, -size.Y * 0.8f, 0.006f), Quaternion.Identity, new Vector3(0.014f, 0.02f, 0.007f), BossPalette.Tongue);
        }
        return b.Build(name);
    }
}
