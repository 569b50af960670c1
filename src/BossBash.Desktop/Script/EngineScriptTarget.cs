using System.Numerics;

namespace BossBash.Desktop.Script;

/// <summary>Script actions as engine input: taps and keys are injected so they are routed like real ones.</summary>
public sealed class EngineScriptTarget : IScriptTarget
{
    /// <summary>Where the boss is on screen, or null when there is none; the game supplies it.</summary>
    public Func<Vector2?>? BossScreenPoint { get; set; }

    /// <summary>The screen centre of the interactable button with this object name or caption, or null; the UI supplies it.</summary>
    public Func<string, Vector2?>? ButtonCentre { get; set; }

    public void TapAt(float x, float y) => Input.InjectPress(new Vector2(x, y));

    public void TapBoss()
    {
        if (BossScreenPoint?.Invoke() is Vector2 p) Input.InjectPress(p);
        else Log.Warning("Script: tap-boss: there is no boss on screen");
    }

    public void PressKey(string name)
    {
        if (KeyNames.TryParse(name, out Key key)) Input.InjectKey(key);
        else Log.Warning($"Script: unknown key '{PrintableText.Escape(name)}'");
    }

    /// <summary>Where on screen a slider with this object name takes a value (0..1), or null; the UI supplies it.</summary>
    public Func<string, float, Vector2?>? SliderPoint { get; set; }

    public void Drag(string name, float value)
    {
        float v = value;
        if (float.IsNaN(v) || v < 0f || v > 1f)
        {
            v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
            Log.Warning($"Script: drag {PrintableText.Escape(name)}: value {value} is outside 0..1; using {v}.");
        }
        if (SliderPoint?.Invoke(name, v) is Vector2 p) Input.InjectPress(p);
        else Log.Warning($"Script: drag: no interactable slider named '{PrintableText.Escape(name)}'");
    }

    public void Click(string name)
    {
        if (ButtonCentre?.Invoke(name) is Vector2 p) Input.InjectPress(p);
        else Log.Warning($"Script: click: no interactable button named '{PrintableText.Escape(name)}'");
    }
}
