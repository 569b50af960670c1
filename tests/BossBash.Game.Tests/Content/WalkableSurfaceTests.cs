using System.Numerics;
using BossBash.Content;
using BossBash.Content.Levels;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Content;

/// <summary>
/// What a hard throw or a blast drives into a map's floor comes back out on top. The floors were thin slabs over
/// blocks of their own (or over nothing, on the quay), and a weapon pushed past the middle of a slab came to rest
/// between the two, inside the floor, or fell through it.
/// </summary>
public sealed class WalkableSurfaceTests : GameFixture
{
    public WalkableSurfaceTests() : base(GameContent.CreateBuildList())
    {
    }

    public static TheoryData<string, int, float, float, float> Floors => new()
    {
        { "the helipad's deck", GameContent.HelipadLevel, -3f, HelipadScene.PadTop, 3.5f },
        { "the tower's roof beside the deck", GameContent.HelipadLevel, -8f, HelipadScene.TowerHeight, -8f },
        { "the quay", GameContent.HarbourLevel, 8f, HarbourScene.QuayHeight, -8f },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void A_weapon_driven_into_the_floor_comes_out_on_top(string floor, int level, float x, float top, float z)
    {
        Engine.Scenes.LoadSceneNow(level);
        Frames(2);
        // A wrench-sized bar sunk three quarters of the way through the old slab's thickness, and one barely in.
        var deep = Bar(new Vector3(x, top - 0.15f, z));
        var shallow = Bar(new Vector3(x + 0.6f, top - 0.03f, z));
        Seconds(1.5f);
        Assert.True(deep.Position.Y > top, $"on {floor} the deep bar stayed at {deep.Position.Y:F3}, under the top at {top}");
        Assert.True(shallow.Position.Y > top, $"on {floor} the shallow bar stayed at {shallow.Position.Y:F3}");
    }

    private static Rigidbody Bar(Vector3 position)
    {
        var o = new SceneObject("Bar");
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.03f, 0.07f);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 0.8f;
        return body;
    }
}
