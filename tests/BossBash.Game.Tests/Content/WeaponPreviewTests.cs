using System.Numerics;
using BossBash.Content;
using BossBash.Content.Shop;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Content;

/// <summary>The weapon shop's previews as the shop's camera frames them: one unit is about a pedestal's width.</summary>
public sealed class WeaponPreviewTests : GameFixture
{
    public WeaponPreviewTests() : base(GameContent.CreateBuildList())
    {
    }

    public static TheoryData<string> Offers => new(ShopCatalogue.Weapons.Select(w => w.Item.itemName));

    [Theory]
    [MemberData(nameof(Offers))]
    public void A_preview_floats_above_its_pedestal_fills_the_frame_and_is_only_a_look(string name)
    {
        var offer = ShopCatalogue.Weapons.Single(w => w.Item.itemName == name);
        var root = offer.Preview.Instantiate(Vector3.Zero, Quaternion.Identity, null);
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);

        var low = float.MaxValue;
        var high = float.MinValue;
        var reach = 0f;
        foreach (var r in renderers)
        {
            foreach (var p in r.Mesh!.Positions)
            {
                var w = r.Transform.TransformPoint(p);
                low = MathF.Min(low, w.Y);
                high = MathF.Max(high, w.Y);
                reach = MathF.Max(reach, new Vector2(w.X, w.Z).Length());
            }
        }
        // Clear of the pedestal's top, under the frame's top edge, and turning clear of the frame's sides.
        Assert.InRange(low, -0.01f, 0.3f);
        Assert.InRange(high, 0.5f, 1.25f);
        Assert.InRange(reach, 0.3f, 0.9f);
        // Big enough to read: about a pedestal's width one way or the other.
        Assert.True(MathF.Max(high - low, 2f * reach) >= 0.8f, $"{name} is {high - low:0.00} tall and {2f * reach:0.00} wide");

        // A look: nothing that falls, collides, sounds or acts in the shop's stage.
        Assert.Null(root.GetComponentInChildren<Rigidbody>(includeInactive: true));
        Assert.Null(root.GetComponentInChildren<Collider>(includeInactive: true));
        Assert.Null(root.GetComponentInChildren<AudioSource>(includeInactive: true));
        var behaviours = new List<Behaviour>();
        root.GetComponentsInChildren(behaviours, includeInactive: true);
        Assert.All(behaviours, b => Assert.IsType<MeshRenderer>(b));
    }
}
