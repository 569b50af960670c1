/*
 * Builds the special weapons as scene objects, along with the smaller things they release. Each
 * full builder goes through Body, which calls Model for the mesh and renderer and adds a
 * rigidbody, then fits colliders and finally the behaviour that reacts in play. WeaponCatalog
 * hands these builders to its rows, while the Look methods stop at Model. Two weapons lead on to
 * further templates: the pistol's flash child carries the bullet, and the toolbox holds hammers
 * and wrenches. Meshes are static and built once on demand, and Warm builds them ahead of play.
 */
using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Weapons;

namespace BossBash.Content.Weapons;

/// <summary>
/// The special weapons' templates and their tuning: a model facing +Z (its mesh from <see cref="ArsenalMeshes"/>),
/// a body with colliders and mass, and the behaviour that gives each its character.
/// </summary>
internal static class ArsenalModels
{
    /// <summary>
    /// Each Lazy runs its mesh builder on the first read of Value and hands back the same mesh from
    /// then on, so all copies of a weapon and its look share one mesh. An edit to that mesh at run
    /// time would show on all of them.
    /// </summary>
    private static readonly Lazy<Mesh> PistolMesh = new(ArsenalMeshes.Pistol);
    private static readonly Lazy<Mesh> FlashMesh = new(ArsenalMeshes.Flash);
    private static readonly Lazy<Mesh> BulletMesh = new(ArsenalMeshes.Bullet);
    private static readonly Lazy<Mesh> KnifeMesh = new(ArsenalMeshes.Knife);
    private static readonly Lazy<Mesh> PipeMesh = new(ArsenalMeshes.Pipe);
    private static readonly Lazy<Mesh> ToolboxMesh = new(ArsenalMeshes.Toolbox);
    private static readonly Lazy<Mesh> HammerMesh = new(ArsenalMeshes.Hammer);
    private static readonly Lazy<Mesh> WrenchMesh = new(ArsenalMeshes.Wrench);
    private static readonly Lazy<Mesh> ToiletMesh = new(ArsenalMeshes.Toilet);
    private static readonly Lazy<Mesh> MusicBoxMesh = new(ArsenalMeshes.MusicBox);
    private static readonly Lazy<Mesh> FuelCanMesh = new(ArsenalMeshes.FuelCan);
    /// <summary>
    /// One material instance serves several weapons, so a change to it is not local: Steel, for
    /// example, is used by the knife, pipe, hammer and wrench, and by the knife and pipe looks.
    /// </summary>
    private static readonly Material Gunmetal = new("WeaponGunmetal", Color.White) { Glossiness = 0.6f };
    private static readonly Material Steel = new("WeaponSteel", Color.White) { Glossiness = 0.8f };
    private static readonly Material Painted = new("WeaponPainted", Color.White) { Glossiness = 0.45f };
    private static readonly Material Porcelain = new("WeaponPorcelain", Color.White) { Glossiness = 0.6f };
    private static readonly Material Varnish = new("WeaponVarnish", Color.White) { Glossiness = 0.5f };
    /// <summary>
    /// Shared by the muzzle flash and the bullet. Unlit with its own emission, it keeps its glow
    /// whatever the scene's lighting.
    /// </summary>
    private static readonly Material FlashGlow = new("MuzzleFlash", Color.White) { Unlit = true, Emission = Color.FromHex(0xFFD070) };

    /// <summary>Sub-objects the toolbox throws out, one of each per spread.</summary>
    private static readonly ObjectTemplate[] ToolboxContents =
    {
        new("Hammer", Hammer), new("Wrench", Wrench), new("Hammer", Hammer), new("Wrench", Wrench), new("Hammer", Hammer),
    };

    /// <summary>
    /// Reading Value forces each mesh to be built now, so that the first throw of a weapon doesn't
    /// pay for it. Repeated calls cost next to nothing. A new mesh field needs its own line here,
    /// or it is still built on first use.
    /// </summary>
    public static void Warm()
    {
        _ = PistolMesh.Value;
        _ = FlashMesh.Value;
        _ = BulletMesh.Value;
        _ = KnifeMesh.Value;
        _ = PipeMesh.Value;
        _ = ToolboxMesh.Value;
        _ = HammerMesh.Value;
        _ = WrenchMesh.Value;
        _ = ToiletMesh.Value;
        _ = MusicBoxMesh.Value;
        _ = FuelCanMesh.Value;
    }

    public static SceneObject Pistol()
    {
        // Collider sizes below are in the object's local units and grow with its scale: at 1.6 the
        // box of 0.036 × 0.15 × 0.21 becomes about 0.058 × 0.24 × 0.336 in the world.
        var o = Body("Pistol", PistolMesh.Value, Gunmetal, 2.2f);
        // Toy-chunky, so it reads at the boss's distance.
        o.Transform.LocalScale = new Vector3(1.6f);
        Box(o, new Vector3(0.036f, 0.15f, 0.21f), new Vector3(0f, -0.02f, 0f));
        // The flash is a child, so it moves and turns with the pistol. Its offset is in the
        // pistol's local units: 0.15 forward comes to 0.24 once scaled by 1.6.
        var flash = new SceneObject("MuzzleFlash", o.Transform);
        flash.Transform.LocalPosition = new Vector3(0f, 0.03f, 0.15f);
        var r = flash.AddComponent<MeshRenderer>();
        r.Mesh = FlashMesh.Value;
        r.Material = FlashGlow;
        r.CastShadows = false;
        // The pistol's colliders are gathered at this point, so the box must already be on the
        // object. A collider added further down would be missing from the owner list.
        flash.AddComponent(new MuzzleShot { bullet = Bullet, speed = 41f, owner = o.GetComponents<Collider>() });
        // Starts switched off, so neither the flash nor the shot component on it is active until
        // the flash is switched on. PistolWeapon receives the reference below.
        flash.SetActive(false);
        o.AddComponent(new PistolWeapon
        {
            source = Source(o),
            sounds = GameAudio.Family("pistol_shot"),
            speedToPlay = 4f,
            flash = flash,
            // About 3 units per second of kick for the 1.2 kg pistol over one 0.02 s step.
            power = 180f,
        });
        return o;
    }

    /// <summary>
    /// Used both to enlarge the knife and to divide its trigger's measurements, so the trigger
    /// keeps its world size if this number changes. The solid blade box is not divided and does
    /// grow with it.
    /// </summary>
    private const float KnifeScale = 1.5f;

    /// <summary>The pistol's bullet: a heavy slug with a tracer, gone a moment after it hits.</summary>
    private static readonly ObjectTemplate Bullet = new("Bullet", () =>
    {
        var o = new SceneObject("Bullet");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = BulletMesh.Value;
        r.Material = FlashGlow;
        r.CastShadows = false;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 3.4f;
        // Without gravity the slug keeps a straight line from the muzzle instead of dropping on
        // the way.
        body.UseGravity = false;
        o.AddComponent<SphereCollider>().Radius = 0.03f;
        o.AddComponent<BulletLife>();
        return o;
    });

    /// <summary>The thrown knife: its own object's box (a trigger) is the box the boss's pelvis must enter.</summary>
    public static SceneObject Knife()
    {
        var o = Body("Knife", KnifeMesh.Value, Steel, 0.9f);
        o.Transform.LocalScale = new Vector3(KnifeScale);
        // The trigger sits on the knife's own object and the solid box on a child, which keeps the
        // stabbing zone apart from the shape that bounces off things.
        var zone = o.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        // A narrow box: a throw that lands on the pelvis kills, a near miss only bruises.
        zone.Size = new Vector3(0.145f, 0.145f, 0.5f) / KnifeScale;
        // In world units the zone runs from 0.28 - 0.25 = 0.03 to 0.28 + 0.25 = 0.53 along the
        // blade.
        zone.Center = new Vector3(0f, 0f, 0.28f) / KnifeScale;
        var blade = new SceneObject("Blade", o.Transform);
        var solid = blade.AddComponent<BoxCollider>();
        solid.Size = new Vector3(0.03f, 0.05f, 0.42f);
        // Given in local units, so the scale applies: 0.08 ± 0.21 times 1.5 runs from about -0.195
        // to 0.435. The trigger therefore reaches nearly 0.1 past the solid tip, and can touch a
        // body before the blade is stopped by it.
        solid.Center = new Vector3(0f, 0f, 0.08f);
        Impacts(o, "impact_metal");
        o.AddComponent(new TriggerKnife { blood = GameAudio.Get("knife_stab_1") });
        o.AddComponent(new KnifeStab { stabImpact = 80f });
        return o;
    }

    public static SceneObject Pipe()
    {
        var o = Body("Pipe", PipeMesh.Value, Steel, 4.5f);
        Box(o, new Vector3(0.13f, 0.16f, 0.6f), Vector3.Zero);
        o.AddComponent(new PipeWeapon
        {
            sounds = GameAudio.Family("pipe_burst"),
            loughtSounds = GameAudio.Family("pipe_hiss"),
            loughtVolume = 0.3f,
            speedToPlay = 6f,
            particleEffect = WeaponEffects.PipeBurst,
        });
        return o;
    }

    public static SceneObject Toolbox()
    {
        // The spread takes its pieces from ToolboxContents, whose entries are templates and not
        // finished objects, so their builders are only named there.
        var o = Body("Toolbox", ToolboxMesh.Value, Painted, 5.4f);
        Box(o, new Vector3(0.44f, 0.26f, 0.22f), new Vector3(0f, 0.01f, 0f));
        o.AddComponent(new SpreadWeapon
        {
            source = Source(o),
            packSound = GameAudio.Pack("impact_metal"),
            speedToPlay = 4f,
            countsToSpread = 2,
            spreadObj = ToolboxContents,
            powerForceToObjects = 9f,
            forceTor = 12f,
        });
        return o;
    }

    public static SceneObject Hammer()
    {
        var o = Body("Hammer", HammerMesh.Value, Steel, 1.1f);
        Box(o, new Vector3(0.05f, 0.05f, 0.3f), Vector3.Zero);
        // The head is a second box at the front end of the handle. It spans -0.045 to 0.085 in
        // height against the handle's ±0.025, which gives the hammer its lopsided shape in
        // collisions.
        Box(o, new Vector3(0.05f, 0.13f, 0.05f), new Vector3(0f, 0.02f, 0.13f), child: true);
        Impacts(o, "impact_metal");
        return o;
    }

    public static SceneObject Wrench()
    {
        var o = Body("Wrench", WrenchMesh.Value, Steel, 0.8f);
        Box(o, new Vector3(0.07f, 0.02f, 0.3f), Vector3.Zero);
        Impacts(o, "impact_metal");
        return o;
    }

    public static SceneObject Toilet()
    {
        var o = Body("Toilet", ToiletMesh.Value, Porcelain, 6.2f);
        // Bowl towards the thrower, tank away: the player sees the seat fly.
        Box(o, new Vector3(0.4f, 0.42f, 0.58f), new Vector3(0f, -0.14f, -0.04f));
        // The tank box starts at height 0 and the bowl box ends at 0.07, so the two overlap and
        // leave no gap for something to catch in.
        Box(o, new Vector3(0.4f, 0.4f, 0.2f), new Vector3(0f, 0.2f, 0.2f), child: true);
        o.AddComponent(new ToiletWeapon
        {
            source = Source(o),
            packSound = GameAudio.Pack("impact_glass"),
            toiletStartSound = GameAudio.Get("toilet_flush_1"),
        });
        return o;
    }

    public static SceneObject MusicBox()
    {
        var o = Body("MusicBox", MusicBoxMesh.Value, Varnish, 5f);
        // The scale also enlarges the box below, from 0.22 × 0.13 × 0.16 to about 0.31 × 0.18 ×
        // 0.22 in the world.
        o.Transform.LocalScale = new Vector3(1.4f);
        Box(o, new Vector3(0.22f, 0.13f, 0.16f), new Vector3(0f, -0.01f, 0f));
        o.AddComponent(new MusicBoxWeapon
        {
            sounds = GameAudio.Pack("impact_wood"),
            music = GameAudio.Family("music_box"),
            danceLaugh = GameAudio.Get("dance_laugh"),
            speedToPlay = 1f,
        });
        return o;
    }

    public static SceneObject FuelCan()
    {
        var o = Body("FuelCan", FuelCanMesh.Value, Painted, 6.9f);
        Box(o, new Vector3(0.16f, 0.42f, 0.28f), new Vector3(0f, 0.02f, 0f));
        o.AddComponent(new FuelCanWeapon
        {
            explosionSounds = GameAudio.Family("explosion"),
            speedToPlay = 6f,
            particleEffect = WeaponEffects.FuelExplosion,
        });
        return o;
    }

    /// <summary>The weapon's look without body, colliders, sounds or behaviour, for the shop's preview.</summary>
    public static SceneObject PistolLook() => Model("PistolLook", PistolMesh.Value, Gunmetal);

    /// <summary>
    /// Looks come at the mesh's own size. The enlarging of the knife, pistol and music box happens
    /// in their full builders, so a preview has to set its own scale.
    /// </summary>
    public static SceneObject KnifeLook() => Model("KnifeLook", KnifeMesh.Value, Steel);

    public static SceneObject PipeLook() => Model("PipeLook", PipeMesh.Value, Steel);

    public static SceneObject ToolboxLook() => Model("ToolboxLook", ToolboxMesh.Value, Painted);

    public static SceneObject ToiletLook() => Model("ToiletLook", ToiletMesh.Value, Porcelain);

    public static SceneObject MusicBoxLook() => Model("MusicBoxLook", MusicBoxMesh.Value, Varnish);

    public static SceneObject FuelCanLook() => Model("FuelCanLook", FuelCanMesh.Value, Painted);

    /// <summary>
    /// Adds no collider, so each caller must follow with its own boxes for the weapon to hit
    /// anything.
    /// </summary>
    private static SceneObject Body(string name, Mesh mesh, Material material, float mass)
    {
        var o = Model(name, mesh, material);
        o.AddComponent<Rigidbody>().Mass = mass;
        return o;
    }

    private static SceneObject Model(string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    /// <summary>
    /// Size and centre are in the weapon's local axes, before its scale. With child set, the box
    /// goes on a new object under the weapon, which leaves the weapon's own object with just its
    /// main box.
    /// </summary>
    private static void Box(SceneObject o, Vector3 size, Vector3 centre, bool child = false)
    {
        var holder = o;
        if (child)
        {
            holder = new SceneObject("Collider", o.Transform);
        }
        var box = holder.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
    }

    /// <summary>
    /// Each call adds another audio source, so a builder should call it once and pass the result
    /// on. Impacts calls it too, so a weapon that uses Impacts already has one.
    /// </summary>
    private static AudioSource Source(SceneObject o)
    {
        var source = o.AddComponent<AudioSource>();
        SoundObjectSettings.SetSoundObjectParams(source);
        return source;
    }

    /// <summary>
    /// Gives plain impact sounds to the knife, hammer and wrench. The other weapons pass their
    /// sounds to their own behaviour instead.
    /// </summary>
    private static void Impacts(SceneObject o, string family)
    {
        o.AddComponent(new SoundEmitter { source = Source(o), packSound = GameAudio.Pack(family), speedToPlay = 1f, emitDelay = 0.15f });
    }
}
