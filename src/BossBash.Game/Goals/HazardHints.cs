using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.Storage;
using BossBash.Engine.UI;
using BossBash.Game.Core;
using BossBash.Game.UI;

namespace BossBash.Game.Goals;

/// <summary>
/// The first time a hazard is on screen during play, a short hint names it ("Hit the hydrant!"), once per
/// hazard per save. One hint at a time; a hazard already gone off needs no teaching.
/// </summary>
public sealed class HazardHints : Behaviour
{
    public Text? hint;

    /// <summary>Real seconds a hint stays.</summary>
    public float seconds = 4f;

    /// <summary>Real seconds of play before the first hint, so it never lands on the opening fade.</summary>
    public float settle = 1.5f;

    private float _shown = -1f;
    private float _played;

    // Built once: the check runs every frame a hazard is on screen.
    private static readonly string[] SeenKeys = ["HazardHintSeen_0", "HazardHintSeen_1", "HazardHintSeen_2"];

    public static string SeenKey(Hazard h) => SeenKeys[(int)h];

    public static string Text(Hazard h) => h switch
    {
        Hazard.Hydrant => "Hit the hydrant!",
        Hazard.FirePlate => "Hit the fire plate!",
        Hazard.KnifeTrap => "Push him onto the knife trap!",
        _ => "",
    };

    public bool Showing => hint is not null && hint.Opacity > 0f;

    protected override void OnStart()
    {
        if (hint is not null)
        {
            hint.Opacity = 0f;
        }
    }

    protected override void OnUpdate()
    {
        if (hint is null)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        if (_shown >= 0f)
        {
            _shown += dt;
            hint.Opacity = _shown < seconds ? MathF.Min(1f, _shown / 0.25f) : MathF.Max(0f, 1f - (_shown - seconds) / 0.5f);
            if (_shown > seconds + 0.5f)
            {
                _shown = -1f;
            }
            return;
        }
        if (!BossGame.bCanShoot || PauseMenu.IsPaused)
        {
            return;
        }
        _played += dt;
        if (_played < settle || Camera.Main is not { } camera)
        {
            return;
        }
        var markers = HazardMarker.Live;
        for (var i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (m.IsDestroyed || m.WentOff || !OnScreen(camera, m.Transform.Position) || Prefs.GetInt(SeenKey(m.hazard)) == 1)
            {
                continue;
            }
            Prefs.SetInt(SeenKey(m.hazard), 1);
            hint.Value = Text(m.hazard);
            _shown = 0f;
            return;
        }
    }

    // Inside the middle of the view, not just at its edge, and in front of the camera.
    private static bool OnScreen(Camera camera, System.Numerics.Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return p.Z > camera.NearClip && p.X > Screen.Width * 0.05f && p.X < Screen.Width * 0.95f && p.Y > Screen.Height * 0.1f && p.Y < Screen.Height * 0.9f;
    }
}
