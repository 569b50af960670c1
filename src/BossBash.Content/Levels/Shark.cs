using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Levels;

namespace BossBash.Content.Levels;

/// <summary>The shark: a kinematic body with a fin above the surface, its patrol points, marker and tossing volume.</summary>
public static class Shark
{
    /// <summary>
    /// Builds a shark patrolling <paramref name="count"/> points on a ring around <paramref name="centre"/> (radii
    /// <paramref name="inner"/> to <paramref name="outer"/>) at the height <paramref name="swimY"/>.
    /// </summary>
    public static SharkController Build(BoxCollider zone, float swimY, Vector3 centre, float inner, float outer, int count, float swimSpeed = 2f)
    {
        var points = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            var a = i / (float)count * MathF.PI * 2f;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new SceneObject("SharkPoint" + i);
            points[i].Transform.Position = new Vector3(centre.X + MathF.Sin(a) * r, swimY, centre.Z + MathF.Cos(a) * r);
        }
        return Build(zone, points, swimSpeed);
    }

    public static SharkController Build(BoxCollider zone, SceneObject[] points, float swimSpeed)
    {
        var start = points.Length > 0 ? points[0].Transform.Position : zone.Bounds.Center;
        var marker = new SceneObject("SharkDestination");
        marker.Transform.Position = points.Length > 1 ? points[1].Transform.Position : start;

        var shark = new SceneObject("Shark");
        shark.Transform.Position = start;
        var r = shark.AddComponent<MeshRenderer>();
        r.Mesh = Model.Value;
        r.Material = SharkSkin;
        shark.AddComponent(new Rigidbody { IsKinematic = true, Mass = 300f });
        var body = shark.AddComponent<CapsuleCollider>();
        body.Radius = 0.45f;
        body.Height = 2.8f;
        body.Direction = 2;

        var jaws = new SceneObject("SharkJaws", shark.Transform);
        jaws.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.9f);
        var volume = jaws.AddComponent<SphereCollider>();
        volume.Radius = 1.1f;
        volume.IsTrigger = true;
        jaws.AddComponent(new SharkImpulse { hoverForce = 0.9f, shark = shark });

        return shark.AddComponent(new SharkController
        {
            waterBoundZone = zone,
            swimSpeed = swimSpeed,
            rotateSpeed = 1.6f,
            points = points,
            destination = marker,
            distanceToSwitch = 1.2f,
            distanceToStopAttack = 0.3f,
        });
    }

    private static readonly Material SharkSkin = new("SharkSkin", Color.White) { Glossiness = 0.55f };

    private static readonly Lazy<Mesh> Model = new(() =>
    {
        var b = new MeshBuilder();
        var back = Color.FromHex(0x5D6F7E);
        var belly = Color.FromHex(0xDCE3E6);
        // Body along +Z: a stretched sphere, darker above, pale below.
        b.Add(MeshBuilder.Sphere(0.5f, 20, 12), new Vector3(0f, 0.05f, 0f), Quaternion.Identity, new Vector3(0.95f, 0.85f, 3.2f), back);
        b.Add(MeshBuilder.Sphere(0.45f, 20, 12), new Vector3(0f, -0.12f, 0.1f), Quaternion.Identity, new Vector3(0.9f, 0.6f, 2.9f), belly);
        var fin = MeshBuilder.Box(new Vector3(0.07f, 0.9f, 0.6f));
        b.Add(fin, new Vector3(0f, 0.75f, -0.05f), MathUtil.FromEulerDegrees(-28f, 0f, 0f), Vector3.One, back);
        b.Add(MeshBuilder.Box(new Vector3(0.06f, 0.9f, 0.45f)), new Vector3(0f, 0.35f, -1.75f), MathUtil.FromEulerDegrees(-35f, 0f, 0f), Vector3.One, back);
        b.Add(MeshBuilder.Box(new Vector3(0.06f, 0.6f, 0.35f)), new Vector3(0f, -0.3f, -1.7f), MathUtil.FromEulerDegrees(35f, 0f, 0f), Vector3.One, back);
        b.Add(MeshBuilder.Box(new Vector3(0.8f, 0.05f, 0.35f)), new Vector3(0.45f, -0.2f, 0.4f), MathUtil.FromEulerDegrees(0f, 20f, -25f), Vector3.One, back);
        b.Add(MeshBuilder.Box(new Vector3(0.8f, 0.05f, 0.35f)), new Vector3(-0.45f, -0.2f, 0.4f), MathUtil.FromEulerDegrees(0f, -20f, 25f), Vector3.One, back);
        b.Add(MeshBuilder.Sphere(0.06f, 8, 6), new Vector3(0.3f, 0.12f, 1.2f), Color.FromHex(0x111111));
        b.Add(MeshBuilder.Sphere(0.06f, 8, 6), new Vector3(-0.3f, 0.12f, 1.2f), Color.FromHex(0x111111));
        b.Add(MeshBuilder.Box(new Vector3(0.5f, 0.04f, 0.25f)), new Vector3(0f, -0.2f, 1.35f), Color.FromHex(0x7A2A2A));
        return b.Build("Shark");
    });
}
