using System.Numerics;
using BossBash.Ragdoll.Body;

namespace BossBash.Ragdoll.Tests;

public sealed class LayoutTests
{
    [Theory]
    [InlineData(1.8f, 75f, 1f)]
    [InlineData(1.5f, 60f, 0.6f)]
    [InlineData(2.4f, 120f, 1.4f)]
    [InlineData(1.2f, 40f, 0.3f)]
    public void Limbs_are_never_thinner_than_the_minimum_and_masses_add_up(float height, float mass, float girth)
    {
        var bones = HumanoidLayout.Create(new HumanoidProportions { Height = height, Mass = mass, Girth = girth });

        Assert.Equal(HumanBones.Count, bones.Length);
        for (var i = 0; i < bones.Length; i++)
        {
            if (HumanBones.IsArm(i) || (HumanBones.IsLeg(i) && bones[i].Shape == BoneShape.Capsule))
            {
                Assert.True(bones[i].Radius >= HumanoidProportions.MinLimbRadius - 1e-6f, $"{bones[i].Name} radius {bones[i].Radius}");
            }
            Assert.True(bones[i].Mass > 0f);
            Assert.True(bones[i].Size.X > 0f && bones[i].Size.Y > 0f);
        }
        Assert.Equal(mass, bones.Sum(b => b.Mass), mass * 0.02f);
    }

    [Fact]
    public void The_default_body_is_about_1_8_tall_weighs_70_to_80_and_stands_on_the_floor()
    {
        var bones = HumanoidLayout.Create(HumanoidProportions.Default);
        var top = bones.Max(b => Top(b));
        var bottom = bones.Min(b => Bottom(b));
        Assert.InRange(bones.Sum(b => b.Mass), 70f, 80f);
        Assert.InRange(top, 1.75f, 1.85f);
        Assert.InRange(bottom, -0.01f, 0.01f);
    }

    [Fact]
    public void Bones_have_the_expected_names_and_each_joint_sits_between_bone_and_parent()
    {
        var bones = HumanoidLayout.Create(HumanoidProportions.Default);
        Assert.Equal(HumanBones.Names, bones.Select(b => b.Name));
        Assert.Equal(HumanBones.UpperArmL, HumanBones.IndexOf("UpperArm_L"));
        Assert.Equal(-1, HumanBones.IndexOf("Tail"));
        for (var i = 1; i < bones.Length; i++)
        {
            var spec = bones[i];
            Assert.True(spec.Parent >= 0 && spec.Parent < i, spec.Name);
            // The anchor lies within reach of both bone centres (no joint floating in the air).
            Assert.True(Vector3.Distance(spec.Anchor, spec.Center) < 0.35f, spec.Name);
            Assert.True(Vector3.Distance(spec.Anchor, bones[spec.Parent].Center) < 0.45f, spec.Name);
            Assert.True(spec.Strength > 0f, spec.Name);
        }
    }

    [Theory]
    [InlineData(HumanBones.UpperArmL, HumanBones.Chest, true)]
    [InlineData(HumanBones.LowerArmL, HumanBones.Chest, true)]
    [InlineData(HumanBones.Spine, HumanBones.UpperLegL, true)]
    [InlineData(HumanBones.UpperLegL, HumanBones.UpperLegR, false)]
    [InlineData(HumanBones.LowerLegL, HumanBones.LowerLegR, false)]
    [InlineData(HumanBones.LowerArmL, HumanBones.Pelvis, false)]
    [InlineData(HumanBones.Head, HumanBones.LowerArmR, false)]
    public void Only_near_neighbours_skip_collisions(int a, int b, bool ignored)
    {
        var bones = HumanoidLayout.Create(HumanoidProportions.Default);
        Assert.Equal(ignored, HumanoidLayout.IgnoresCollision(bones, a, b));
        Assert.Equal(ignored, HumanoidLayout.IgnoresCollision(bones, b, a));
    }

    [Theory]
    [InlineData(0f, 75f, 1f)]
    [InlineData(1.8f, -1f, 1f)]
    [InlineData(1.8f, 75f, 0f)]
    [InlineData(float.NaN, 75f, 1f)]
    public void Nonsense_proportions_are_refused(float height, float mass, float girth)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => HumanoidLayout.Create(new HumanoidProportions { Height = height, Mass = mass, Girth = girth }));
    }

    private static float Top(BoneSpec b) => b.Center.Y + b.Shape switch
    {
        BoneShape.Capsule => b.CapsuleHeight * 0.5f,
        BoneShape.Sphere => b.Size.X,
        _ => b.Size.Y * 0.5f,
    };

    private static float Bottom(BoneSpec b) => b.Center.Y - (Top(b) - b.Center.Y);
}
