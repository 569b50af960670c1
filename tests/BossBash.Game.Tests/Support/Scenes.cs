using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Content.UI;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Engine.Scenes;
using BossBash.Engine.UI;

namespace BossBash.Game.Tests.Support;

/// <summary>Small scene pieces the tests build on.</summary>
public static class Scenes
{
    /// <summary>A main camera at the origin looking along +Z.</summary>
    /// <summary>A start marker and, at build index 1, a level with just the interface, a boss and the launcher.</summary>
    public static BuildList InterfaceLevel()
    {
        var b = new BuildList();
        b.Add("start", () => new SceneObject("StartMarker"));
        b.Add("level", () =>
        {
            GameMixer.Build();
            MainCamera();
            var ui = LevelUI.Build(1);
            BossProbe.Boss(0f);
            WeaponCatalog.BuildLauncher(new Vector3(0f, -0.5f, 0.5f), Quaternion.Identity, ui.Hud.LaunchArea);
        });
        return b;
    }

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
