using System.Numerics;
using BossBash.Content.Levels;
using BossBash.Content.Textures;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Game.Core;

namespace BossBash.Content.Shop;

/// <summary>
/// A shop's preview set, far below the level where no level camera reaches: the previews in a row along the
/// depth axis on pedestals, and a camera beside the row that draws into a texture the shop window shows.
/// </summary>
public static class ShopStage
{
    public const int TextureWidth = 1152;
    public const int TextureHeight = 560;

    /// <summary>Far below every level: beyond the level cameras' far plane, and the level beyond this camera's.</summary>
    public static readonly Vector3 WeaponOrigin = new(0f, -600f, 0f);
    public static readonly Vector3 MapOrigin = new(60f, -600f, 0f);

    public static ShopStageParts Weapons(IReadOnlyList<WeaponOffer> offers)
    {
        var templates = new ObjectTemplate[offers.Count];
        var ids = new int[offers.Count];
        for (var i = 0; i < offers.Count; i++)
        {
            templates[i] = offers[i].Preview;
            ids[i] = offers[i].Item.itemID;
        }
        return Build("WeaponStage", WeaponOrigin, templates, ids, spacing: 4f, pedestal: true, cameraDistance: 3.9f, cameraHeight: 1.05f, pitchDegrees: 9f, fieldOfView: 30f);
    }

    public static ShopStageParts Maps(IReadOnlyList<MapOffer> offers)
    {
        var templates = new ObjectTemplate[offers.Count];
        var ids = new int[offers.Count];
        for (var i = 0; i < offers.Count; i++)
        {
            templates[i] = offers[i].Preview;
            ids[i] = offers[i].Item.itemID;
        }
        return Build("MapStage", MapOrigin, templates, ids, spacing: 7f, pedestal: false, cameraDistance: 5.6f, cameraHeight: 2.6f, pitchDegrees: 22f, fieldOfView: 34f);
    }

    private static ShopStageParts Build(string name, Vector3 origin, ObjectTemplate[] templates, int[] ids, float spacing, bool pedestal, float cameraDistance, float cameraHeight, float pitchDegrees, float fieldOfView)
    {
        var root = new SceneObject(name);
        var list = new ItemID[templates.Length];
        var stone = Shapes.Lit(name + "Pedestal", TextureFactory.Concrete(), Color.FromHex(0xDDE3F0), 0.35f);
        var trim = Shapes.Lit(name + "Trim", null, Color.FromHex(0xFFB627), 0.5f);
        for (var i = 0; i < templates.Length; i++)
        {
            var at = origin + new Vector3(0f, 0f, i * spacing);
            var baseTop = at;
            if (pedestal)
            {
                Shapes.Decor("Pedestal", MeshBuilder.Cylinder(0.55f, 0.3f, 40), stone, at + new Vector3(0f, -0.15f, 0f), Quaternion.Identity, root.Transform);
                Shapes.Decor("PedestalTrim", MeshBuilder.Cylinder(0.57f, 0.04f, 40), trim, at + new Vector3(0f, -0.02f, 0f), Quaternion.Identity, root.Transform);
            }
            var preview = templates[i].Instantiate(baseTop, Quaternion.Identity, root.Transform);
            list[i] = preview.AddComponent(new ItemID { itemID = ids[i] });
        }

        var cameraObject = new SceneObject(name + "Camera");
        var look = MathUtil.LookRotation(new Vector3(MathF.Cos(pitchDegrees * MathUtil.Deg2Rad), -MathF.Sin(pitchDegrees * MathUtil.Deg2Rad), 0f), Vector3.UnitY);
        cameraObject.Transform.SetPositionAndRotation(origin + new Vector3(-cameraDistance, cameraHeight, 0f), look);
        var cam = cameraObject.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.NearClip = 0.05f;
        cam.FarClip = spacing * 4f + cameraDistance;
        cam.Depth = -10;
        cam.TargetTexture = new RenderTexture(name + "View", TextureWidth, TextureHeight);
        cam.Background = new Color(0f, 0f, 0f, 0f);
        // Drawn only while its window shows.
        cam.Enabled = false;
        return new ShopStageParts(list, cameraObject.Transform, cam);
    }
}

/// <summary>A shop's previews in shop order, its camera's transform and the camera.</summary>
public sealed record ShopStageParts(ItemID[] Previews, Transform CameraTransform, Camera Camera);
