using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Tests.Support;
using BossBash.Game.Weapons;

namespace BossBash.Game.Tests.Weapons;

/// <summary>A floor to strike, short clips, and weapons dropped onto the floor at a chosen speed.</summary>
public abstract class ArsenalFixture : GameFixture
{
    protected ArsenalFixture()
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // A springy floor: the gates read a body's speed after the impact, so a weapon must bounce to sound.
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 40f);
        box.Bounciness = 1f;
        WeaponTally.Reset();
    }

    protected static AudioClip Clip(string name, float seconds = 0.2f) => new(name, new float[(int)(22050 * seconds)], 1, 22050);

    protected int PlayedCount(string clip) => Audio.Played.Count(p => p.ClipName == clip);

    /// <summary>A 1 kg box body just above the floor, moving down at <paramref name="speed"/>.</summary>
    protected static SceneObject Dropped(string name, float speed, Vector3? at = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at ?? new Vector3(0f, 0.2f, 0f);
        var body = o.AddComponent<Rigidbody>();
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.3f, 0.3f, 0.3f);
        box.Bounciness = 1f;
        body.Velocity = new Vector3(0f, -speed, 0f);
        return o;
    }

    /// <summary>A template that makes an empty marker object; counts how often it was made.</summary>
    protected sealed class Marker
    {
        public Marker(string name, bool body = false)
        {
            Template = new ObjectTemplate(name, () =>
            {
                Made++;
                var o = new SceneObject(name);
                if (body)
                {
                    o.AddComponent<Rigidbody>().UseGravity = false;
                    o.AddComponent<SphereCollider>().Radius = 0.05f;
                }
                return o;
            });
        }

        public ObjectTemplate Template { get; }

        public int Made { get; private set; }
    }
}
