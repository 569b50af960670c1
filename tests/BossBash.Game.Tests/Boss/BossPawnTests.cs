/*
 * Tests the pawn's own rules with a hand-built boss: a root with an impact source, a child with a
 * voice source, and one bone with a broadcaster. Blows are posted as "OnHit" from that bone with a
 * chosen squared speed, which makes damage, blood sprays and blood stages exact numbers. Sounds
 * are judged from the log of played clips, after at least one frame has run. The second fixture
 * builds a pawn with no sounds or textures and checks that it reports this when created and not
 * again for each hit.
 */
using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Boss;

/// <summary>The boss's hit rule, blood, voice and death on a pawn without a ragdoll behind it.</summary>
public sealed class BossPawnTests : GameFixture
{
    private readonly BossPawn _pawn;
    private readonly Material _skin = new("skin", Color.White);
    /// <summary>
    /// Four textures, one for each blood stage from 0 to 3.
    /// </summary>
    private readonly Texture2D[] _stages = Enumerable.Range(0, 4).Select(i => new Texture2D("stage" + i, 2, 2)).ToArray();
    /// <summary>
    /// 2205 samples at 22050 Hz last 0.1 s, so the short clips are over well before the later hits
    /// in the timing test; the scream lasts 1 s.
    /// </summary>
    private readonly AudioClip _hit = new("hit", new float[2205], 1, 22050);
    private readonly AudioClip _hurt = new("hurt", new float[2205], 1, 22050);
    private readonly AudioClip _scream = new("scream", new float[22050], 1, 22050);
    private readonly ObjectTemplate _spray = new("spray", () => new SceneObject("Spray"));
    private readonly CollisionBroadcaster _bone;

    public BossPawnTests()
    {
        var root = new SceneObject("Boss");
        var impact = root.AddComponent(new AudioSource { PlayOnStart = false });
        var voice = new SceneObject("Voice", root.Transform).AddComponent(new AudioSource { PlayOnStart = false });
        // Maximum health of 100 lets the tests read health as a percentage, and a blow's squared
        // speed as the percentage it takes.
        _pawn = root.AddComponent(new BossPawn
        {
            health = 100f,
            maxHealth = 100f,
            bossMaterial = _skin,
            bloodTextures = _stages,
            hitSounds = new[] { _hit },
            hurtSounds = new[] { _hurt },
            fallScreams = new[] { _scream },
            impactSource = impact,
            voiceSource = voice,
            bloodParticle = _spray,
            speedForBloodSpray = 5f,
            bloodsCount = 10,
        });
        var bone = new SceneObject("Chest", root.Transform);
        // A position away from the origin, so a spray that appears at the bone can be told from
        // one left at the default place.
        bone.Transform.Position = new Vector3(1, 2, 3);
        bone.AddComponent(new Rigidbody { UseGravity = false });
        _bone = bone.AddComponent(new CollisionBroadcaster { minVelocity = 1f });
        // Lets the pawn start before the first blow is posted.
        Frames(1);
    }

    private void Hit(float squaredSpeed)
    {
        // Goes past physics and the broadcaster's own speed check: whatever speed is set here is
        // what the pawn receives.
        _bone.speed = squaredSpeed;
        NotificationsManager.Instance.PostNotification(_bone, "OnHit");
    }

    private int Played(string clip) => Audio.Played.Count(p => p.ClipName == clip);

    [Fact]
    public void Creation_registers_the_pawn_and_picks_the_cleanest_blood_stage()
    {
        Assert.Same(_pawn, BossPawn.Instance);
        Assert.Equal(0, _pawn.bloodStage);
        // Blood goes where he is hit, never as a layer over the whole skin.
        Assert.Null(_skin.GetTexture(Material.DetailMask));
        Assert.Null(_skin.GetTexture(Material.DetailAlbedo));
        Assert.Equal(BOSS_STATE.ALIVE, _pawn.currentState);
    }

    [Fact]
    public void A_hit_costs_the_squared_speed_sprays_blood_above_the_threshold_and_plays_both_sounds()
    {
        // 9 is both the cost, 100 - 9 = 91, and above the spray threshold of 5. The later blow of
        // 4 is below it, so the number of sprays stays at one. The spray takes the bone's position
        // but not its rotation.
        Hit(9f);
        Assert.Equal(91f, _pawn.health);
        Assert.Single(_pawn.bloods);
        Assert.Equal(new Vector3(1, 2, 3), _pawn.bloods[0].Transform.Position);
        Assert.Equal(Quaternion.Identity, _pawn.bloods[0].Transform.Rotation);
        Frames(1);
        Assert.Equal(1, Played("hit"));
        Assert.Equal(1, Played("hurt"));

        Hit(4f);
        Assert.Single(_pawn.bloods);
    }

    [Fact]
    public void Sprays_are_capped_until_one_is_gone()
    {
        // Five blows of 6 pass the spray threshold, yet only three sprays appear.
        _pawn.bloodsCount = 3;
        for (var i = 0; i < 5; i++)
        {
            Hit(6f);
        }
        Assert.Equal(3, _pawn.bloods.Count);
        // Destroying one spray frees its place: the next blow fills it, and the list holds three
        // live sprays with the destroyed one gone from it. Without that pruning, the cap would go
        // on counting dead sprays.
        SceneObject.Destroy(_pawn.bloods[1]);
        Frames(1);
        Hit(6f);
        Assert.Equal(3, _pawn.bloods.Count);
        Assert.All(_pawn.bloods, b => Assert.False(b.IsDestroyed));
    }

    [Fact]
    public void Hits_within_a_fifth_of_a_second_play_one_impact_and_one_pain_sound()
    {
        Hit(2f);
        // Three frames are far less than 0.2 s, so the second blow is silent. The wait of 0.25 s
        // further on puts the third blow past the limit, and both kinds of sound play again.
        Frames(3);
        Hit(2f);
        Frames(3);
        Assert.Equal(1, Played("hit"));
        Assert.Equal(1, Played("hurt"));
        Seconds(0.25f);
        Hit(2f);
        Frames(1);
        Assert.Equal(2, Played("hit"));
        Assert.Equal(2, Played("hurt"));
    }

    [Theory]
    [InlineData(75f, 1)]
    [InlineData(75.1f, 0)]
    [InlineData(50f, 2)]
    [InlineData(25f, 3)]
    [InlineData(0f, 3)]
    public void Blood_stage_boundaries_take_the_bloodier_stage(float health, int stage)
    {
        // Setting health does not by itself move the stage, so it is recalculated by hand. A limit
        // belongs to the bloodier side: exactly 75 of 100 gives stage 1 while 75.1 still gives 0,
        // and zero health remains in stage 3.
        _pawn.health = health;
        _pawn.BloodTextureCalculator();
        Assert.Equal(stage, _pawn.bloodStage);
    }

    [Theory]
    [InlineData(120f)]
    [InlineData(-5f)]
    public void A_ratio_outside_zero_to_one_keeps_the_last_stage(float health)
    {
        // 40 of 100 first puts the stage at 2, a value that neither end of the range would give.
        // Ratios of 1.2 and -0.05 must then leave it alone and not be clamped to stage 0 or 3.
        _pawn.health = 40f;
        _pawn.BloodTextureCalculator();
        _pawn.health = health;
        _pawn.BloodTextureCalculator();
        Assert.Equal(2, _pawn.bloodStage);
    }

    [Fact]
    public void A_killing_hit_dies_still_cries_out_and_shows_the_stage_from_before_the_hit()
    {
        // The stage was 0 at creation and health is changed without a recalculation. Ending at
        // stage 1 therefore shows that the blow works out the stage from 60, before it takes 65
        // and leaves -5. The pain sound is also chosen while he still counts as alive.
        _pawn.health = 60f;
        Hit(65f);
        Frames(1);
        Assert.Equal(-5f, _pawn.health);
        Assert.Equal(BOSS_STATE.DEATH, _pawn.currentState);
        Assert.True(_pawn.bDeath);
        Assert.Equal(1, Played("hurt"));
        Assert.Equal(1, _pawn.bloodStage);
    }

    [Fact]
    public void After_death_hits_still_cost_health_and_sound_impacts_but_the_boss_is_silent()
    {
        // Kills him by message with health untouched at 100, so death and empty health are
        // separate facts here. The two blows of 30 then bring health to 40, and the 0.3 s between
        // them keeps the impact limit from swallowing the second thud.
        NotificationsManager.Instance.PostNotification(_bone, "KillPawn");
        Assert.Equal(BOSS_STATE.DEATH, _pawn.currentState);
        Assert.Equal(100f, _pawn.health);
        Hit(30f);
        Frames(1);
        Seconds(0.3f);
        Hit(30f);
        Frames(1);
        Assert.Equal(40f, _pawn.health);
        Assert.Equal(2, Played("hit"));
        Assert.Equal(0, Played("hurt"));
    }

    [Fact]
    public void Falling_down_disarms_the_launcher_logs_and_screams()
    {
        // The flag is static, so it is set to true first; otherwise a false left by another test
        // would let the check pass without the fall doing anything.
        BossGame.bCanShoot = true;
        _pawn.OnFallingDown();
        Frames(1);
        Assert.False(BossGame.bCanShoot);
        Assert.True(_pawn.falled);
        Assert.Equal(1, Logs.Count("FALLING DOWN"));
        Assert.Equal(1, Played("scream"));
    }

    [Fact]
    public void Impulses_are_recorded_above_the_minimum_and_keep_a_dead_boss_dead()
    {
        // With a minimum of 5, an impulse of 3 leaves the record at 0 and one of 8 is stored. The
        // contact argument is null because only the strength matters to these checks.
        _pawn.minCollisionImpulse = 5f;
        _pawn.OnCollisionImpulse(null!, 3f);
        Assert.Equal(0f, _pawn.lastImpulse);
        _pawn.OnCollisionImpulse(null!, 8f);
        Assert.Equal(8f, _pawn.lastImpulse);
        Assert.Equal(BOSS_STATE.ALIVE, _pawn.currentState);
        // Health is emptied directly, with no blow to declare him dead. The next impulse must
        // leave the state at DEATH and not put it back to a living one.
        _pawn.health = 0f;
        _pawn.OnCollisionImpulse(null!, 8f);
        Assert.Equal(BOSS_STATE.DEATH, _pawn.currentState);
    }
}

/// <summary>A pawn whose scene forgot its sounds and blood textures still takes hits.</summary>
public sealed class BossPawnMissingPiecesTests : GameFixture
{
    [Fact]
    public void Missing_pieces_are_reported_once_at_creation_and_hits_still_work()
    {
        ExpectErrors();
        var pawn = new SceneObject("Boss").AddComponent(new BossPawn { health = 50f, maxHealth = 50f });
        var bone = new SceneObject("Bone");
        bone.AddComponent<Rigidbody>();
        var broadcaster = bone.AddComponent<CollisionBroadcaster>();
        Frames(1);
        // The count taken after creation is the baseline: later blows must not add to it, or a
        // badly set up scene would flood the log.
        var errorsAtCreation = Logs.ErrorCount;
        Assert.InRange(errorsAtCreation, 1, 3);
        // Each blow costs 20 of 50 health: 30, 10, then -10, so the third one kills. The last two
        // cover blows to a dead pawn that has no sounds or textures.
        for (var i = 0; i < 5; i++)
        {
            broadcaster.speed = 20f;
            NotificationsManager.Instance.PostNotification(broadcaster, "OnHit");
            Frames(1);
        }
        Assert.Equal(BOSS_STATE.DEATH, pawn.currentState);
        Assert.Equal(errorsAtCreation, Logs.ErrorCount);
    }
}
