/*
 * Defines the effects that weapons and hazards set off, each as a template whose function builds a
 * new object tree. A root object carries what acts on the world, such as a blast wave or a trigger
 * box with its behaviour, and child objects made by Particles carry the visible layers.
 * ArsenalModels gives the fuel can and the pipe their bursts, and the hydrant jet refers on to the
 * water spray. The bursts and the spray remove themselves through SelfRemover, whose time must
 * outlast their slowest particles, while the dust puffs leave that to their particle system.
 */
using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Weapons;

namespace BossBash.Content.Weapons;

/// <summary>Effect templates of the weapons and hazards: blasts that push, sprays, jets and flames.</summary>
public static class WeaponEffects
{
    /// <summary>Turns a particle system's cone (its +Z) to point straight up.</summary>
    public static readonly Quaternion Upward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    /// <summary>The fuel can's explosion: a fireball, smoke, sparks and a blast that throws bodies within 3 units.</summary>
    public static ObjectTemplate FuelExplosion { get; } = new("FuelExplosion", () =>
    {
        var o = new SceneObject("FuelExplosion");
        o.AddComponent(new BlastWave { radius = 3f, speed = 3.5f, upwardBias = 0.5f });
        // Must outlast each layer's duration plus its longest lifetime. The smoke is the slowest
        // here at 0.4 + 1.4 = 1.8 seconds, so four seconds cuts nothing short; recheck this after
        // lengthening a layer.
        o.AddComponent<SelfRemover>().seconds = 4f;
        Particles(o, "Fireball", Quaternion.Identity, p =>
        {
            p.MaxParticles = 90;
            // The whole fireball comes out at once. The burst has to stay within MaxParticles,
            // here 80 of 90.
            p.Burst = 80;
            p.Duration = 0.1f;
            p.LifetimeMin = 0.35f;
            p.LifetimeMax = 0.8f;
            p.SpeedMin = 2f;
            p.SpeedMax = 7f;
            p.SizeMin = 0.35f;
            p.SizeMax = 0.7f;
            // Particles grow as they age: one born at 0.35 to 0.7 ends at about 0.77 to 1.54, so
            // the ball swells while it fades.
            p.EndSizeFactor = 2.2f;
            p.ConeAngle = 180f;
            // A negative scale turns gravity round, so the hot gas drifts upwards. Drag meanwhile
            // brakes the fast start.
            p.GravityScale = -0.3f;
            p.Drag = 3f;
            p.ShapeRadius = 0.3f;
            p.StartColor = Color.FromHex(0xFFB040, 0.95f);
            p.EndColor = Color.FromHex(0xB02A10, 0f);
        });
        Particles(o, "Smoke", Upward, p =>
        {
            // A puff that clears within two seconds: the player must see what the blast did.
            p.MaxParticles = 30;
            p.Burst = 18;
            // Adds about 16 × 0.4 = 6 puffs to the burst of 18. That makes some 24 in all, within
            // the limit of 30.
            p.Rate = 16f;
            p.Duration = 0.4f;
            p.LifetimeMin = 0.8f;
            p.LifetimeMax = 1.4f;
            p.SpeedMin = 1f;
            p.SpeedMax = 3f;
            p.SizeMin = 0.4f;
            p.SizeMax = 0.8f;
            p.EndSizeFactor = 3f;
            p.ConeAngle = 70f;
            p.GravityScale = -0.15f;
            p.Drag = 1.2f;
            p.ShapeRadius = 0.4f;
            p.StartColor = Color.FromHex(0x3A3430, 0.55f);
            p.EndColor = Color.FromHex(0x807A74, 0f);
        });
        Particles(o, "Sparks", Quaternion.Identity, p =>
        {
            p.MaxParticles = 60;
            // The burst fills the limit exactly, so raising it means raising MaxParticles as well.
            p.Burst = 60;
            p.Duration = 0.1f;
            p.LifetimeMin = 0.5f;
            p.LifetimeMax = 1.2f;
            p.SpeedMin = 5f;
            p.SpeedMax = 12f;
            p.SizeMin = 0.03f;
            p.SizeMax = 0.06f;
            p.ConeAngle = 180f;
            // Full gravity makes the sparks arc and fall, unlike the rising fire and smoke.
            p.GravityScale = 1f;
            p.StartColor = Color.FromHex(0xFFF2B0);
            p.EndColor = Color.FromHex(0xFF7A20, 0f);
            p.Additive = true;
        });
        return o;
    });

    /// <summary>The pipe's burst: a jet of steam and metal bits, and a short push within 1.9 units.</summary>
    public static ObjectTemplate PipeBurst { get; } = new("PipeBurst", () =>
    {
        var o = new SceneObject("PipeBurst");
        o.AddComponent(new BlastWave { radius = 1.9f, speed = 2.2f, upwardBias = 1f });
        // The steam lasts longest, at up to 0.9 + 1.6 = 2.5 seconds, which leaves half a second to
        // spare.
        o.AddComponent<SelfRemover>().seconds = 3f;
        Particles(o, "Steam", Quaternion.Identity, p =>
        {
            // No steam particle dies before 0.7 seconds, by which time 70 + 60 × 0.7 = 112 are
            // out. The limit of 120 just covers that, so a higher burst or rate needs a higher
            // limit.
            p.MaxParticles = 120;
            p.Burst = 70;
            p.Rate = 60f;
            p.Duration = 0.9f;
            p.LifetimeMin = 0.7f;
            p.LifetimeMax = 1.6f;
            p.SpeedMin = 3f;
            p.SpeedMax = 9f;
            p.SizeMin = 0.15f;
            p.SizeMax = 0.35f;
            p.EndSizeFactor = 3.5f;
            p.ConeAngle = 180f;
            p.GravityScale = -0.1f;
            p.Drag = 2.5f;
            p.ShapeRadius = 0.15f;
            p.StartColor = Color.FromHex(0xF4F7FA, 0.9f);
            p.EndColor = Color.FromHex(0xC8D2DC, 0f);
        });
        Particles(o, "Shrapnel", Quaternion.Identity, p =>
        {
            p.MaxParticles = 40;
            p.Burst = 40;
            p.Duration = 0.1f;
            p.LifetimeMin = 0.6f;
            p.LifetimeMax = 1.2f;
            p.SpeedMin = 4f;
            p.SpeedMax = 10f;
            p.SizeMin = 0.03f;
            p.SizeMax = 0.07f;
            p.ConeAngle = 180f;
            p.GravityScale = 1f;
            p.StartColor = Color.FromHex(0x8A9098);
            // Metal bits stay mostly opaque to the end, since solid scraps should not dissolve as
            // the steam does.
            p.EndColor = Color.FromHex(0x505458, 0.6f);
        });
        return o;
    });

    /// <summary>The hydrant's spray: six seconds of water fanning up, falling back as drops; removes itself.</summary>
    public static ObjectTemplate WaterSpray { get; } = new("WaterSpray", () =>
    {
        var o = new SceneObject("WaterSpray");
        Particles(o, "Jet", Upward, p =>
        {
            p.MaxParticles = 500;
            // At most about 220 × 1.3 = 286 drops are alive at once, well within the limit of 500.
            p.Rate = 220f;
            p.Duration = 6f;
            p.LifetimeMin = 0.8f;
            p.LifetimeMax = 1.3f;
            p.SpeedMin = 7f;
            p.SpeedMax = 10f;
            p.SizeMin = 0.14f;
            p.SizeMax = 0.24f;
            p.EndSizeFactor = 2.4f;
            // The narrow cone keeps the water together as a jet, while the mist's 30 degrees
            // spreads a softer veil around it.
            p.ConeAngle = 9f;
            p.GravityScale = 1f;
            p.ShapeRadius = 0.08f;
            p.StartColor = Color.FromHex(0x9CD4FF);
            p.EndColor = Color.FromHex(0x3E86C8, 0.25f);
        });
        Particles(o, "Mist", Upward, p =>
        {
            p.MaxParticles = 200;
            p.Rate = 45f;
            // Matches the jet's six seconds, so both layers stop together. Change the two as a
            // pair, and the removal time below with them.
            p.Duration = 6f;
            p.LifetimeMin = 1f;
            p.LifetimeMax = 1.8f;
            p.SpeedMin = 3f;
            p.SpeedMax = 6f;
            p.SizeMin = 0.25f;
            p.SizeMax = 0.45f;
            p.EndSizeFactor = 2.5f;
            p.ConeAngle = 30f;
            p.GravityScale = 0.4f;
            p.Drag = 0.8f;
            p.StartColor = Color.FromHex(0xFFFFFF, 0.45f);
            p.EndColor = Color.FromHex(0xCFE6F5, 0f);
        });
        // The last mist can live until 6 + 1.8 = 7.8 seconds, so eight is only just enough.
        o.AddComponent<SelfRemover>().seconds = 8f;
        return o;
    });

    /// <summary>The water jet a knocked hydrant releases: a column that lifts bodies for seven seconds.</summary>
    public static ObjectTemplate HydrantJet { get; } = new("HydrantJet", () =>
    {
        var o = new SceneObject("HydrantJet");
        var box = o.AddComponent<BoxCollider>();
        // As a trigger the box lets bodies pass into the column instead of blocking them like a
        // wall.
        box.IsTrigger = true;
        box.Size = new Vector3(1.2f, 3.2f, 1.2f);
        // With a height of 3.2 this centre puts the column from 0.1 to 3.3 above the object's
        // origin, so the origin belongs at ground level.
        box.Center = new Vector3(0f, 1.7f, 0f);
        // Made before the behaviour, which takes the source as part of its setup.
        var source = Source(o);
        o.AddComponent(new HydrantWater
        {
            hoverForce = 0.34f,
            source = source,
            waterClip = GameAudio.Get("hydrant_jet_1"),
            waterFX = WaterSpray,
        });
        return o;
    });

    /// <summary>The fire blast a struck fire plate releases: a roaring column of flame that lifts bodies for seven seconds.</summary>
    public static ObjectTemplate FireBlast { get; } = new("FireBlast", () =>
    {
        var o = new SceneObject("FireBlast");
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.3f, 3f, 1.3f);
        // Half of the height of 3, so the column stands exactly on the object's origin.
        box.Center = new Vector3(0f, 1.5f, 0f);
        var source = Source(o);
        o.AddComponent(new FireExplosion { hoverForce = 0.36f, source = source, explosionSound = GameAudio.Get("fire_roar_1") });
        Particles(o, "Flames", Upward, p =>
        {
            p.MaxParticles = 400;
            p.Burst = 60;
            p.Rate = 150f;
            // New flames stop at 6.3 seconds and the last die between 6.75 and 7.2, so the fire
            // goes out at about the end of the seven-second lift.
            p.Duration = 6.3f;
            p.LifetimeMin = 0.45f;
            p.LifetimeMax = 0.9f;
            p.SpeedMin = 3f;
            p.SpeedMax = 6f;
            p.SizeMin = 0.25f;
            p.SizeMax = 0.5f;
            // Below one, so flames shrink as they rise: from 0.25 to 0.5 at birth down to 0.075 to
            // 0.15, which tapers the column to tongues.
            p.EndSizeFactor = 0.3f;
            p.ConeAngle = 14f;
            p.GravityScale = -0.4f;
            p.ShapeRadius = 0.35f;
            p.StartColor = Color.FromHex(0xFFE680);
            p.EndColor = Color.FromHex(0xE0301A, 0f);
            p.Additive = true;
        });
        // Particles returns the system, so the smoke can be moved up once it is set up. The offset
        // of 2.2 is along the root's axes, not the turned cone's, and starts the smoke in the
        // upper part of the flames.
        Particles(o, "Smoke", Upward, p =>
        {
            p.MaxParticles = 120;
            p.Rate = 18f;
            p.Duration = 6.3f;
            p.LifetimeMin = 1.2f;
            p.LifetimeMax = 2f;
            p.SpeedMin = 2f;
            p.SpeedMax = 3.5f;
            p.SizeMin = 0.35f;
            p.SizeMax = 0.6f;
            p.EndSizeFactor = 3f;
            p.ConeAngle = 18f;
            p.GravityScale = -0.1f;
            p.StartColor = Color.FromHex(0x2E2A28, 0.55f);
            p.EndColor = Color.FromHex(0x6A6460, 0f);
        }).Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        return o;
    });

    /// <summary>A puff of glitter where glass shatters.</summary>
    public static ObjectTemplate GlassDust { get; } = Dust("GlassDust", Color.FromHex(0xE6F4FF, 0.9f), Color.FromHex(0xA8D0EE, 0f), true);

    /// <summary>A puff of splinters and dust where wood or clay shatters.</summary>
    public static ObjectTemplate WoodDust { get; } = Dust("WoodDust", Color.FromHex(0xC8A070, 0.9f), Color.FromHex(0x8A7050, 0f), false);

    /// <summary>
    /// Runs once for each kind of dust, when the static properties are set. The name, colours and
    /// blending are captured by the function, so each puff of that kind is built with the same
    /// values.
    /// </summary>
    private static ObjectTemplate Dust(string name, Color start, Color end, bool additive) => new(name, () =>
    {
        var o = new SceneObject(name);
        var p = o.AddComponent<ParticleSystem>();
        // The particle system sits on the root itself and ends the object when it is done, so no
        // SelfRemover time has to be kept in step with the lifetimes.
        p.DestroyWhenFinished = true;
        p.MaxParticles = 50;
        p.Burst = 45;
        p.Duration = 0.6f;
        p.LifetimeMin = 0.4f;
        p.LifetimeMax = 0.9f;
        p.SpeedMin = 1f;
        p.SpeedMax = 3.5f;
        p.SizeMin = 0.02f;
        p.SizeMax = 0.06f;
        p.ConeAngle = 180f;
        p.GravityScale = 0.7f;
        p.ShapeRadius = 0.2f;
        p.StartColor = start;
        p.EndColor = end;
        p.Additive = additive;
        return o;
    });

    /// <summary>
    /// Gives each layer its own child object, because layers of one effect may point different
    /// ways. The rotation turns only that child, and setUp has finished by the time the system is
    /// returned.
    /// </summary>
    private static ParticleSystem Particles(SceneObject parent, string name, Quaternion rotation, Action<ParticleSystem> setUp)
    {
        var child = new SceneObject(name, parent.Transform);
        child.Transform.LocalRotation = rotation;
        var p = child.AddComponent<ParticleSystem>();
        setUp(p);
        return p;
    }

    private static AudioSource Source(SceneObject o)
    {
        var source = o.AddComponent<AudioSource>();
        SoundObjectSettings.SetSoundObjectParams(source);
        // Set after the shared sound settings, so that this distance is the one that holds for the
        // hazards' sounds.
        source.MaxDistance = 35f;
        return source;
    }
}

/// <summary>Removes its object a fixed time after it first runs (effects that outlive what made them).</summary>
public sealed class SelfRemover : Behaviour
{
    /// <summary>
    /// Builders set this just after adding the component. Four seconds applies where they don't.
    /// </summary>
    public float seconds = 4f;

    /// <summary>
    /// The time is read once, at the start, and the delayed removal takes the root with all its
    /// particle children. A later change to seconds has no effect.
    /// </summary>
    protected override void OnStart() => SceneObject.Destroy(SceneObject, seconds);
}
