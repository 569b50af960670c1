using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Boss;

/// <summary>The boss's voice: one line at a time with a cool-down, lines that follow his health, a cry at death.</summary>
public sealed class BossVoiceTests : GameFixture
{
    private readonly BossPawn _pawn;
    private readonly CollisionBroadcaster _bone;
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(22050 * seconds)], 1, 22050);

    public BossVoiceTests()
    {
        var root = new SceneObject("Boss");
        var impact = root.AddComponent(new AudioSource { PlayOnStart = false });
        var voice = new SceneObject("Voice", root.Transform).AddComponent(new AudioSource { PlayOnStart = false });
        _pawn = root.AddComponent(BossProbe.Dressed(new BossPawn
        {
            health = 100f,
            maxHealth = 100f,
            hitSounds = [Clip("thud_1", 0.1f), Clip("thud_2", 0.1f)],
            hurtSounds = [Clip("ugh_1", 0.5f), Clip("ugh_2", 0.5f)],
            badlyHurtSounds = [Clip("argh_1", 0.5f), Clip("argh_2", 0.5f)],
            deathCries = [Clip("cry_1", 1f)],
            voiceCooldown = 1f,
            impactSource = impact,
            voiceSource = voice,
        }));
        var bone = new SceneObject("Chest", root.Transform);
        bone.AddComponent(new Rigidbody { UseGravity = false });
        _bone = bone.AddComponent(new CollisionBroadcaster { minVelocity = 1f });
        Frames(1);
    }

    private void Hit(float squaredSpeed)
    {
        _bone.speed = squaredSpeed;
        NotificationsManager.Instance.PostNotification(_bone, "OnHit");
    }

    private string[] Lines() => Audio.Played.Where(p => p.SourceName == "Voice").Select(p => p.ClipName).ToArray();

    [Fact]
    public void A_line_waits_for_the_last_to_end_and_the_cool_down_while_every_hit_still_thuds()
    {
        // A hit every 0.3 s for 3 s: ten thuds, but a line only every 1.5 s (0.5 s line + 1 s quiet).
        for (var i = 0; i < 10; i++)
        {
            Hit(1f);
            Seconds(0.3f);
        }
        Assert.Equal(10, Audio.Played.Count(p => p.ClipName.StartsWith("thud", StringComparison.Ordinal)));
        var lines = Audio.Played.Where(p => p.SourceName == "Voice").ToArray();
        Assert.Equal(2, lines.Length);
        Assert.True(lines[1].StartTime - lines[0].StartTime >= 1.5f - 1e-3f);
        // The thuds never repeat one clip back to back.
        var thuds = Audio.Played.Where(p => p.ClipName.StartsWith("thud", StringComparison.Ordinal)).Select(p => p.ClipName).ToArray();
        Assert.All(thuds.Zip(thuds.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
    }

    [Fact]
    public void Below_half_health_he_cries_the_worse_lines_and_the_killing_blow_cuts_to_his_death_cry()
    {
        Hit(10f);
        Seconds(2f);
        Hit(50f); // 90 → 40: the line is picked before the damage, so still a mild one
        Seconds(2f);
        Hit(10f); // 40: badly hurt
        Seconds(2f);
        Assert.Equal(["ugh", "ugh", "argh"], Lines().Select(n => n[..^2]).ToArray());

        Hit(100f); // its pain line starts, and the death cry cuts it off: one voice at a time
        Frames(2);
        Assert.Equal(BOSS_STATE.DEATH, _pawn.currentState);
        Assert.Equal("cry_1", Lines()[^1]);
        Assert.True(Audio.Played.Where(p => p.SourceName == "Voice" && p.ClipName != "cry_1").All(p => p.Stopped || p.Ended));

        Hit(10f); // a dead boss hit again cries no more
        Seconds(1f);
        Assert.Single(Lines(), n => n == "cry_1");
    }
}
