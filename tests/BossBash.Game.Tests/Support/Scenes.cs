using System.Numerics;
using BossBash.Game;

namespace BossBash.Game.Tests.Support;

/// <summary>Small scene pieces the tests build on.</summary>
public static class Scenes
{
    /// <summary>A main camera at the origin looking along +Z.</summary>
    public static Camera MainCamera(Vector3? position = null)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = position ?? Vector3.Zero;
        var c = o.AddComponent<Camera>();
        c.FieldOfView = 60f;
        c.IsMain = true;
        return c;
    }

    /// <summary>A canvas with a launch area covering the screen below a top strip of <paramref name="topInset"/> reference units.</summary>
    public static RectTransform LaunchArea(float topInset = 200f)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var area = new SceneObject("LaunchArea", canvas.Transform).AddComponent<RectTransform>();
        area.Stretch(0f, topInset, 0f, 0f);
        return area;
    }

    /// <summary>A template of a plain body with this mass, or of an object with no body at all.</summary>
    public static ObjectTemplate Weapon(string name, float mass = 1f, bool body = true) => new(name, () =>
    {
        var o = new SceneObject(name);
        if (body)
        {
            o.AddComponent<Rigidbody>().Mass = mass;
        }
        return o;
    });

    /// <summary>Every live object of the running scene with this name.</summary>
    public static List<SceneObject> Named(string name)
    {
        var found = new List<SceneObject>();
        foreach (var o in EngineLoop.Current!.Objects.All)
        {
            if (o.Name == name && !o.IsDestroyed)
            {
                found.Add(o);
            }
        }
        return found;
    }
}
