namespace BossBash.Ragdoll.Body;

/// <summary>Indices of the bones in <see cref="HumanoidLayout.Create"/>, parents before children.</summary>
public static class HumanBones
{
    public const int Pelvis = 0;
    public const int Spine = 1;
    public const int Chest = 2;
    public const int Head = 3;
    public const int UpperArmL = 4;
    public const int LowerArmL = 5;
    public const int UpperArmR = 6;
    public const int LowerArmR = 7;
    public const int UpperLegL = 8;
    public const int LowerLegL = 9;
    public const int FootL = 10;
    public const int UpperLegR = 11;
    public const int LowerLegR = 12;
    public const int FootR = 13;
    public const int Count = 14;

    /// <summary>Bone object names, by index.</summary>
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "Pelvis", "Spine", "Chest", "Head", "UpperArm_L", "LowerArm_L", "UpperArm_R", "LowerArm_R",
        "UpperLeg_L", "LowerLeg_L", "Foot_L", "UpperLeg_R", "LowerLeg_R", "Foot_R",
    };

    /// <summary>Index of the bone with this name, or -1.</summary>
    public static int IndexOf(string name)
    {
        for (var i = 0; i < Count; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    public static bool IsLeg(int bone) => bone >= UpperLegL;

    public static bool IsArm(int bone) => bone is >= UpperArmL and <= LowerArmR;

    public static bool IsLeft(int bone) => bone is UpperArmL or LowerArmL or UpperLegL or LowerLegL or FootL;

    /// <summary>The same bone on the other side of the body (itself for the spine chain).</summary>
    public static int Opposite(int bone) => bone switch
    {
        UpperArmL => UpperArmR,
        LowerArmL => LowerArmR,
        UpperArmR => UpperArmL,
        LowerArmR => LowerArmL,
        UpperLegL => UpperLegR,
        LowerLegL => LowerLegR,
        FootL => FootR,
        UpperLegR => UpperLegL,
        LowerLegR => LowerLegL,
        FootR => FootL,
        _ => bone,
    };
}
