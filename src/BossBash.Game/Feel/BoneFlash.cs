namespace BossBash.Game.Feel;

/// <summary>
/// On a boss bone: a brief white glow on the bone's surface when it is struck. The glow is a thin shell over
/// the bone's own mesh with a see-through material of its own, shown only while it fades.
/// </summary>
public sealed class BoneFlash : Behaviour
{
    public MeshRenderer? shell;
    public Material? material;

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
        if (shell is null || material is null || !float.IsFinite(intensity))
        {
            return;
        }
        _level = MathF.Max(_level, Math.Clamp(intensity, 0.6f, 1f));
        Apply();
        shell.Enabled = true;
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
            Enabled = false;
            return;
        }
        Apply();
    }

    // Full glow for the first part of the fade, so even a one-frame look catches it.
    private void Apply()
    {
        var c = material!.Color;
        material.Color = new Color(c.R, c.G, c.B, MathF.Min(1f, _level * 1.6f) * peak);
    }
}
