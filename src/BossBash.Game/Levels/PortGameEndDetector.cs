using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Feel;


namespace BossBash.Game.Levels;

/// <summary>Harbour water: the match ends once the dead boss has lain in the zone for <see cref="timeToEnd"/>.</summary>
public sealed class PortGameEndDetector : Behaviour
{
    public float t;
    public float timeToEnd;
    public BoxCollider? waterBoundZone;
    public SceneObject? pawn;

    private bool _warned;
    private bool _endHeard;

    protected override void OnStart()
    {
        pawn = WaterZone.Pelvis();
        if (pawn is null)
        {
            Log.Warning($"PortGameEndDetector on '{Name}' found no boss; the water cannot end this match.");
        }
        WaterZone.WarnZone(this, waterBoundZone, ref _warned);
        // A match already ended by the stillness rule must not end, and be counted, a second time.
        NotificationsManager.Instance.AddListener(this, "OnBossStop");
    }

    // The match is over however it ended: the water has nothing left to decide.
    public void OnBossStop()
    {
        _endHeard = true;
        SceneObject.Destroy(SceneObject);
    }

    protected override void OnUpdate()
    {
        if (_endHeard || KnockoutReplay.Showing || !bPawnInWater())
        {
            return;
        }
        t += Time.DeltaTime;
        if (t > timeToEnd)
        {
            NotificationsManager.Instance.PostNotification(this, "OnBossStop");
            SceneObject.Destroy(SceneObject);
        }
    }

    public bool bPawnInWater()
    {
        var boss = BossPawn.Instance;
        return boss is not null && !boss.IsDestroyed && boss.health <= 0f && WaterZone.Contains(waterBoundZone, pawn);
    }
}
