using BossBash.Engine.Core;
using BossBash.Engine.Storage;

namespace BossBash.Game.Play;

/// <summary>The player's aiming aids: the arc preview can be switched off, kept under "NoAimArc" (absent means on).</summary>
public static class AimSettings
{
    public const string NoArcKey = "NoAimArc";

    public static bool ArcPreview { get => EngineState.Current.Local<Choice>().ArcPreview; private set => EngineState.Current.Local<Choice>().ArcPreview = value; }

    public static void Load() => ArcPreview = Prefs.GetInt(NoArcKey) != 1;

    // Per loop, like the other player settings.
    private sealed class Choice
    {
        public bool ArcPreview = true;
    }

    public static void SetArcPreview(bool on)
    {
        ArcPreview = on;
        Prefs.SetInt(NoArcKey, on ? 0 : 1);
    }
}
