using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Engine.Tests.Physics;

/// <summary>Small scene builders for physics tests; one physics step per frame.</summary>
internal static class PhysicsFixture
{
    public const float Step = 0.02f;

    public static EngineLoop Engine()
    {
        var engine = new EngineLoop();
        Time.FixedDeltaTime = Step;
        return engine;
    }

    public static void Steps(this EngineLoop engine, int count) => engine.RunFrames(count, Step);

    public static BoxCollider Floor(float y = 0f, float size = 40f)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public static Rigidbody Box(string name, Vector3 position, Vector3? size = null, float mass = 1f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    public static Rigidbody Sphere(string name, Vector3 position, float radius, float mass = 1f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }
}

/// <summary>Records every contact and trigger call its object receives.</summary>
internal sealed class ContactProbe : Behaviour
{
    public List<Contact> Contacts { get; } = new();

    public List<Vector3> OwnVelocityAtContact { get; } = new();

    public List<Collider> Entered { get; } = new();

    public List<Collider> Stayed { get; } = new();

    public int PointerDowns { get; private set; }

    protected internal override void OnContactBegin(Contact contact)
    {
        Contacts.Add(contact);
        OwnVelocityAtContact.Add(GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero);
    }

    protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other);

    protected internal override void OnTriggerStay(Collider other) => Stayed.Add(other);

    protected internal override void OnPointerDown() => PointerDowns++;
}
