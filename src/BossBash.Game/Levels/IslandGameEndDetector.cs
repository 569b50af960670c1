using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Game.Core;
using BossBash.Game.Feel;


namespace BossBash.Game.Levels;

/// <summary>Deadly water: the boss dies the moment its pelvis is in the zone, and the match ends a little later.</summary>
public sealed class IslandGameEndDetector : Behaviour
{
    public BoxCollider? waterBoundZone;
    public SceneObject? pawn;
    public bool bEnd;
    public float t;
    public float timeToEnd = 1.5f;

    private bool _warned;
    private bool _endHeard;

    protected override void OnCreate()
    {
        pawn = WaterZone.Pelvis();
        if (pawn is null)
        {
            Log.Warning($"IslandGameEndDetector on '{Name}' found no boss when it was created; the water cannot end this match.");
        }
        WaterZone.WarnZone(this, waterBoundZone, ref _warned);
        NotificationsManager.Instance.AddListener(this, "OnBossStop");
    }

    protected override void OnUpdate()
    {
        if (KnockoutReplay.Showing || !bPawnInWater())
        {
            return;
        }
        if (!bEnd)
        {
            NotificationsManager.Instance.PostNotification(this, "KillPawn");
            bEnd = true;
        }
        t += Time.DeltaTime;
        if (t > timeToEnd)
        {
            // Another rule already ended the match: a second result would count it twice.
            if (!_endHeard)
            {
                NotificationsManager.Instance.PostNotification(this, "OnBossStop");
            }
            SceneObject.Destroy(SceneObject);
        }
    }

    // The match is over however it ended: nothing is left for the sea to decide.
    public void OnBossStop()
    {
        bEnd = true;
        _endHeard = true;
        SceneObject.Destroy(SceneObject);
    }

    public bool bPawnInWater() => WaterZone.Contains(waterBoundZone, pawn);
}
