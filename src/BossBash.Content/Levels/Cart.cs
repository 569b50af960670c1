/*
 * Assembles a drivable wagon in code and hands its parts to a CarControl, which Build returns. One
 * rigidbody object carries the deck box, child boards with their own colliders and four wheels.
 * The visible body is a single mesh made separately from those colliders, so a change of shape
 * must be made in both places. The engine sound is synthesised on first use and shared by later
 * carts.
 */
using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Levels;

namespace BossBash.Content.Levels;

/// <summary>The mountain cart: an open wooden wagon on four wheel colliders, with an engine hum.</summary>
public static class Cart
{
    public static readonly Vector3 BodySize = new(1.7f, 0.45f, 2.6f);

    public static CarControl Build(Vector3 position, Quaternion rotation, AudioMixerGroup? outdoor)
    {
        var cart = new SceneObject("Cart");
        cart.Transform.SetPositionAndRotation(position, rotation);
        var body = cart.AddComponent<Rigidbody>();
        body.Mass = 1500f;
        body.LinearDamping = 0.15f;
        body.AngularDamping = 0.6f;
        // Its deck, not its side boards, is what could be driven through something.
        body.SweepThickness = BodySize.Y;
        body.CarriesRiders = true;
        var deckTop = MountainScene.DeckHeight;
        var box = cart.AddComponent<BoxCollider>();
        box.Size = BodySize;
        // The collider's centre lies half its height below deckTop, so its upper face is exactly
        // at deck height; the mesh box uses the same centre.
        box.Center = new Vector3(0f, deckTop - BodySize.Y / 2f, 0f);
        box.Friction = 1f;

        var b = new MeshBuilder();
        var wood = Color.FromHex(0x9A6A3C);
        var woodDark = Color.FromHex(0x6E4A28);
        var iron = Color.FromHex(0x3A3D42);
        b.Add(MeshBuilder.Box(BodySize), new Vector3(0f, deckTop - BodySize.Y / 2f, 0f), wood);
        for (var i = 0; i < 5; i++)
        {
            b.Add(MeshBuilder.Box(new Vector3(BodySize.X + 0.02f, 0.04f, 0.06f)), new Vector3(0f, deckTop + 0.005f, -1.1f + i * 0.55f), woodDark);
        }
        // Low side boards: enough to hold the boss's shins, not enough to hold him.
        foreach (var x in new[] { -1f, 1f })
        {
            b.Add(MeshBuilder.Box(new Vector3(0.08f, 0.28f, BodySize.Z)), new Vector3(x * (BodySize.X / 2f - 0.04f), deckTop + 0.14f, 0f), woodDark);
        }
        b.Add(MeshBuilder.Box(new Vector3(BodySize.X, 0.5f, 0.1f)), new Vector3(0f, deckTop + 0.25f, BodySize.Z / 2f - 0.05f), woodDark);
        b.Add(MeshBuilder.Box(new Vector3(0.9f, 0.35f, 0.6f)), new Vector3(0f, deckTop + 0.17f, BodySize.Z / 2f - 0.45f), iron);
        b.Add(MeshBuilder.Cylinder(0.06f, 0.5f, 8), new Vector3(0.3f, deckTop + 0.55f, BodySize.Z / 2f - 0.4f), iron);
        var r = cart.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("Cart");
        r.Material = new Material("CartWood", Color.White) { Glossiness = 0.15f };
        foreach (var x in new[] { -1f, 1f })
        {
            // These repeat the size and offset of the drawn boards: x is 0.85 - 0.04 = 0.81, which
            // puts the outer face flush with the deck's edge.
            var side = new SceneObject("SideBoard", cart.Transform);
            side.Transform.LocalPosition = new Vector3(x * (BodySize.X / 2f - 0.04f), deckTop + 0.14f, 0f);
            side.AddComponent<BoxCollider>().Size = new Vector3(0.08f, 0.28f, BodySize.Z);
        }
        var front = new SceneObject("FrontBoard", cart.Transform);
        front.Transform.LocalPosition = new Vector3(0f, deckTop + 0.25f, BodySize.Z / 2f - 0.05f);
        front.AddComponent<BoxCollider>().Size = new Vector3(BodySize.X, 0.5f, 0.1f);

        var centre = new SceneObject("CenterOfMass", cart.Transform);
        // Sits 0.1 below the wheel mounts, which are at local y 0; a low centre of mass makes the
        // cart harder to tip.
        centre.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);

        var wheels = new WheelCollider?[4];
        var tyres = new SceneObject?[4];
        var tyreMesh = MeshBuilder.Cylinder(0.3f, 0.2f, 18);
        var tyreMaterial = new Material("Tyre", Color.FromHex(0x222222)) { Glossiness = 0.2f };
        // The order is +x front, -x front, +x rear, -x rear; an index must mean the same corner in
        // wheels and tyres.
        var slots = new[] { new Vector3(0.8f, 0f, 0.9f), new Vector3(-0.8f, 0f, 0.9f), new Vector3(0.8f, 0f, -0.9f), new Vector3(-0.8f, 0f, -0.9f) };
        for (var i = 0; i < 4; i++)
        {
            var wheelObject = new SceneObject("Wheel" + i, cart.Transform);
            wheelObject.Transform.LocalPosition = slots[i];
            var wheel = wheelObject.AddComponent<WheelCollider>();
            wheel.Radius = 0.3f;
            wheel.SuspensionDistance = 0.3f;
            wheel.SidewaysGrip = 0.6f;
            wheels[i] = wheel;
            // The tyre has no parent, so it does not follow the cart by itself; it is passed to
            // CarControl at its wheel's index.
            var tyre = new SceneObject("Tyre" + i);
            var mesh = new SceneObject("TyreMesh", tyre.Transform);
            // The cylinder is built along Y, and a quarter turn about Z lays it along the axle.
            // The turn is on a child, so the tyre's own rotation can be set without losing it.
            mesh.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            var tr = mesh.AddComponent<MeshRenderer>();
            tr.Mesh = tyreMesh;
            tr.Material = tyreMaterial;
            tyres[i] = tyre;
        }

        var source = cart.AddComponent<AudioSource>();
        source.Clip = EngineHum.Value;
        source.Loop = true;
        source.PlayOnStart = true;
        // The loop starts at once but silent; it is heard only when the volume of this source,
        // which CarControl receives, is raised.
        source.Volume = 0f;
        source.SpatialBlend = 0.5f;
        source.OutputGroup = outdoor;
        return cart.AddComponent(new CarControl
        {
            wheelColliders = wheels,
            tyreMeshes = tyres,
            maxTorque = 60f,
            centerOfMass = centre,
            source = source,
        });
    }

    /// <summary>A low two-stroke putter, made once: a pulse train through a soft saturator, looped seamlessly.</summary>
    private static readonly Lazy<AudioClip> EngineHum = new(() =>
    {
        const int rate = 22050;
        const int frames = rate;
        var samples = new float[frames];
        // A fixed seed makes the noise, and so the clip, the same on each run.
        var state = 12345u;
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)rate;
            // 24 firings per second, a whole number per loop, so the loop has no seam.
            var phase = t * 24f % 1f;
            // Each firing starts at 1 and decays to about 0.0001 (e to the -9) before the next,
            // 918.75 samples later.
            var pulse = MathF.Exp(-phase * 9f);
            state = state * 1664525u + 1013904223u;
            var noise = (state >> 9) / 8388608f - 1f;
            var s = pulse * (0.7f + 0.3f * noise) + 0.15f * MathF.Sin(2f * MathF.PI * 48f * t);
            // Tanh stays within -1 to 1, so no sample exceeds 0.35 in size however the parts add
            // up.
            samples[i] = MathF.Tanh(s * 1.6f) * 0.35f;
        }
        return new AudioClip("cart_engine", samples, 1, rate);
    });
}
