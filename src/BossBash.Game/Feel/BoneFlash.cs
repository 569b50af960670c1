using BossBash.Engine.Core;
using BossBash.Engine.Rendering;

namespace BossBash.Game.Feel;

/// <summary>
/// On a boss bone: a brief white glow on the bone's surface when it is struck. On a skinned body the glow is the
/// bone's own emission in the skin (it blends across the joints like the skin does); on a bone with a mesh of its
/// own it is a thin shell over that mesh with a see-through material, shown only while it fades.
/// </summary>
public sealed class BoneFlash : Behaviour
{
    public MeshRenderer? shell;
    public Material? material;

    /// <summary>The skinned body the bone belongs to, and the bone's index in it.</summary>
    public SkinnedMeshRenderer? skin;
    public int bone = -1;

    /// <summary>Light the skinned bone gives off at full glow.</summary>
    public Color glow = new(1f, 0.96f, 0.88f);

    /// <summary>Real seconds from full glow to none.</summary>
    public float duration = 0.28f;

    /// <summary>Opacity of the shell at full glow.</summary>
    public float peak = 0.9f;

    private float _level;

    public float Level => _level;

    protected override void OnCreate()
    {
        if (shell is not null)
        {
            shell.Enabled = false;
        }
        // Idle bones cost no update.
        Enabled = false;
    }

    /// <summary>Lights the bone; a stronger hit glows brighter. 0 to 1.</summary>
    public void Flash(float intensity)
    {
        var onSkin = skin is not null && bone >= 0;
        if ((!onSkin && (shell is null || material is null)) || !float.IsFinite(intensity))
        {
            return;
        }
        _level = MathF.Max(_level, Math.Clamp(intensity, 0.6f, 1f));
        Apply();
        if (shell is not null && material is not null)
        {
            shell.Enabled = true;
        }
        Enabled = true;
    }

    protected override void OnUpdate()
    {
        _level -= Time.UnscaledDeltaTime / MathF.Max(0.01f, duration);
        if (_level <= 0f)
        {
            _level = 0f;
            if (shell is not null)
            {
                shell.Enabled = false;
            }
            skin?.SetBoneEmission(bone, Color.Black);
            Enabled = false;
            return;
        }
        Apply();
    }

    // Full glow for the first part of the fade, so even a one-frame look catches it.
    private void Apply()
    {
        var k = MathF.Min(1f, _level * 1.6f) * peak;
        skin?.SetBoneEmission(bone, glow * k);
        if (material is not null)
        {
            var c = material.Color;
            material.Color = new Color(c.R, c.G, c.B, k);
        }
    }
}
