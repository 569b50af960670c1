/*
 * Tests what ends a match: the boss lying still after death or a fall, his leaving a sphere, his
 * falling off, and his pelvis entering a trigger box. A single kinematic body plays the pelvis;
 * the tests place it and hold its speed frame by frame, so timers can be checked to the exact
 * frame. A frame lasts 1/64 s, which a float adds up without rounding. Endings are counted both as
 * messages posted and as deliveries to a listener.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Boss;

/// <summary>Listens to the end of the match, to count deliveries.</summary>
public sealed class EndListener : Behaviour
{
    public int Stops;
    public int Falls;

    public void OnBossStop() => Stops++;

    public void OnBossFall() => Falls++;
}

public sealed class StatusDetectorTests : GameFixture
{
    private readonly BossPawn _boss;
    private readonly Rigidbody _bone;
    private readonly EndListener _listener;

    public StatusDetectorTests()
    {
        _boss = Support.BossProbe.Boss();
        var bone = new SceneObject("Pelvis");
        _bone = bone.AddComponent(new Rigidbody { IsKinematic = true });
        // The fall trigger and the trigger box are given no body of their own in these tests; they
        // find him through the pawn's pelvis, so this must be set before they run.
        _boss.pelvis = _bone;
        _listener = new SceneObject("Listener").AddComponent<EndListener>();
        // Messages reach the listener's method of the same name, so the strings must match the
        // names of its methods.
        NotificationsManager.Instance.AddListener(_listener, "OnBossStop");
        NotificationsManager.Instance.AddListener(_listener, "OnBossFall");
    }

    private BossStatusDetector Detector(float timeToStop = 2f) =>
        new SceneObject("Detector").AddComponent(new BossStatusDetector { timeToStop = timeToStop, body = _bone });

    /// <summary>Runs frames with the bone held at a velocity whose squared length is <paramref name="squaredSpeed"/>.</summary>
    private void Hold(float squaredSpeed, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Set again before each frame, so the detector sees the same speed throughout. The
            // square root is taken because the detectors compare squared speed. A moving kinematic
            // body also drifts upwards: 20 frames at 25 carry it about 1.6 units.
            _bone.Velocity = new Vector3(0f, MathF.Sqrt(squaredSpeed), 0f);
            Frames(1);
        }
    }

    [Fact]
    public void A_dead_boss_at_squared_speed_exactly_one_counts_as_still_and_just_above_resets_the_timer()
    {
        var d = Detector();
        _boss.currentState = BOSS_STATE.DEATH;
        // 32 frames of 1/64 s make 0.5 s, so a squared speed of exactly 1 is counted as still. One
        // frame at 1.01 throws away all the time gathered.
        Hold(1f, 32);
        Assert.Equal(0.5f, d.t, 4);
        Hold(1.01f, 1);
        Assert.Equal(0f, d.t);
    }

    [Fact]
    public void Still_for_exactly_the_time_has_not_ended_the_match_the_next_frame_posts_once_and_never_again()
    {
        var d = Detector(2f);
        _boss.currentState = BOSS_STATE.DEATH;
        // 128 frames add up to exactly 2 s, and the time must be exceeded, not just reached, so
        // the message comes on frame 129.
        Hold(0f, 128);
        Assert.Equal(2f, d.t);
        Assert.Equal(0, _listener.Stops);
        Hold(0f, 1);
        Assert.Equal(1, _listener.Stops);
        Assert.True(d.showed);
        // Moving and then lying still for over 6 s would be enough for a second ending if the
        // detector did not remember that it has posted.
        Hold(4f, 3);
        Hold(0f, 400);
        Assert.Equal(1, _listener.Stops);
        Assert.Equal(1, Posts("OnBossStop"));
    }

    [Fact]
    public void A_living_boss_that_never_fell_never_ends_the_match_however_still()
    {
        var d = Detector(0.5f);
        // Over 4 s of stillness against a limit of 0.5 s: the timer does not even start while he
        // is alive and has not fallen.
        Hold(0f, 300);
        Assert.Equal(0f, d.t);
        Assert.Equal(0, _listener.Stops);
    }

    [Fact]
    public void An_end_posted_elsewhere_silences_the_detector()
    {
        var d = Detector(0.5f);
        _boss.currentState = BOSS_STATE.DEATH;
        // The detector must have started before the message is posted, or it would not hear it.
        Frames(1);
        NotificationsManager.Instance.PostNotification(_listener, "OnBossStop");
        Hold(0f, 200);
        Assert.True(d.showed);
        // The one post counted is the test's own; the detector stayed quiet for the 200 frames
        // after it.
        Assert.Equal(1, Posts("OnBossStop"));
    }

    [Fact]
    public void A_boss_knocked_off_alive_falls_once_stops_the_firing_and_the_match_ends_when_it_lies_still()
    {
        BossGame.bCanShoot = true;
        var trigger = new SceneObject("FallTrigger").AddComponent(new FallTrigger { body = _boss, distance = 5f });
        trigger.Transform.Position = new Vector3(0f, 10f, 0f);
        _bone.Transform.Position = new Vector3(0f, 10f, 3f);
        var d = Detector(1f);
        // Near the trigger and still, but alive and not fallen, so neither the fall nor the timer
        // may begin.
        Hold(0f, 10);
        Assert.Equal(0, _listener.Falls);

        _bone.Transform.Position = new Vector3(0f, 2f, 6f);
        // Falling at a squared speed of 25 keeps the timer at zero, so the time of lying still is
        // counted only from the next hold.
        Hold(25f, 20);
        Assert.Equal(1, _listener.Falls);
        Assert.True(_boss.falled);
        Assert.False(BossGame.bCanShoot);
        Assert.True(trigger.bTriggered);
        Assert.Equal(1, Logs.Count("FALLING DOWN"));
        Assert.Equal(0, _listener.Stops);

        // 64 frames reach the limit of 1 s and one more passes it. He is still alive, so it is the
        // fall that lets the timer run here.
        Hold(0f, 64);
        Assert.Equal(0, _listener.Stops);
        Hold(0f, 1);
        Assert.Equal(1, _listener.Stops);
        Hold(0f, 100);
        Assert.Equal(1, _listener.Falls);
        Assert.Equal(1, Posts("OnBossFall"));
        _ = d;
    }

    [Fact]
    public void The_fall_is_judged_by_the_pelvis_not_by_where_the_pawn_was_placed()
    {
        var trigger = new SceneObject("FallTrigger").AddComponent(new FallTrigger { body = _boss, distance = 5f });
        trigger.Transform.Position = new Vector3(0f, 10f, 0f);
        // The body lies near the trigger while the pawn's own object is far off: not a fall.
        _bone.Transform.Position = new Vector3(4f, 8f, 0f);
        _boss.Transform.Position = new Vector3(0f, -50f, 0f);
        Hold(0f, 10);
        Assert.False(trigger.bTriggered);
        Assert.False(_boss.falled);

        // The pawn's object back at the trigger, the body gone past the edge: a fall.
        _boss.Transform.Position = trigger.Transform.Position;
        // 5.1 straight below the trigger, just past the limit, with the pawn's own object now at
        // no distance at all.
        _bone.Transform.Position = new Vector3(0f, 4.9f, 0f);
        Hold(0f, 1);
        Assert.True(trigger.bTriggered);
        Assert.True(_boss.falled);
        Assert.Equal(1, _listener.Falls);
    }

    [Fact]
    public void Leaving_the_sphere_ends_the_match_at_once_even_alive_and_only_once()
    {
        var centre = new SceneObject("Centre");
        var d = new SceneObject("SpaceDetector").AddComponent(new BossSpaceStatusDetector { body = _bone, centr = centre, distanceToStop = 10f, timeToStop = 1f });
        _bone.Transform.Position = new Vector3(9.9f, 0f, 0f);
        // Inside the sphere at 9.9 of 10. The boss is alive and moving, so the stillness timer
        // cannot be what ends the match in this part.
        Hold(4f, 5);
        Assert.Equal(0, _listener.Stops);
        _bone.Transform.Position = new Vector3(0f, 0f, 10.1f);
        Hold(4f, 1);
        Assert.Equal(1, _listener.Stops);
        Assert.True(d.showed);
        // Dead and still for over 3 s would satisfy the timer of 1 s as well; having posted once
        // for the distance must also block that way out.
        _boss.currentState = BOSS_STATE.DEATH;
        Hold(0f, 200);
        Assert.Equal(1, _listener.Stops);
    }

    [Fact]
    public void The_space_detector_does_not_hear_other_ends_and_posts_its_own()
    {
        var centre = new SceneObject("Centre");
        var d = new SceneObject("SpaceDetector").AddComponent(new BossSpaceStatusDetector { body = _bone, centr = centre, distanceToStop = 100f, timeToStop = 0.25f });
        _boss.currentState = BOSS_STATE.DEATH;
        NotificationsManager.Instance.PostNotification(_listener, "OnBossStop");
        // 16 frames reach 0.25 s and the 17th passes it. The two deliveries are the test's own
        // message and the detector's; the sphere of 100 is too wide to play a part.
        Hold(0f, 17);
        Assert.True(d.showed);
        Assert.Equal(2, _listener.Stops);
    }

    [Fact]
    public void A_trigger_box_that_holds_the_pelvis_at_the_start_fires_on_the_first_frame_once_and_removes_itself()
    {
        var runs = 0;
        var box = new SceneObject("TriggerBox");
        box.Transform.Position = new Vector3(0f, 0f, 0f);
        box.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        var trigger = box.AddComponent<BossTriggerEvent>();
        trigger.MyEvent.AddListener(() => runs++);
        // Inside the box, which reaches 1 unit each way from its centre, but about 1.37 from that
        // centre, so a test by radius would miss it.
        _bone.Transform.Position = new Vector3(0.9f, -0.9f, 0.5f);
        Frames(1);
        Assert.Equal(1, runs);
        Assert.Equal(1, Logs.Count("STARTED"));
        // The pelvis stays inside for five more frames, yet the event does not run again and the
        // box is gone by the end.
        Frames(5);
        Assert.True(box.IsDestroyed);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_trigger_box_waits_until_the_pelvis_comes_in_and_does_nothing_while_called_is_set()
    {
        var runs = 0;
        var box = new SceneObject("TriggerBox");
        box.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        var trigger = box.AddComponent<BossTriggerEvent>();
        trigger.MyEvent.AddListener(() => runs++);
        _bone.Transform.Position = new Vector3(0f, 3f, 0f);
        Frames(5);
        Assert.Equal(0, runs);
        // While the flag is set the pelvis may sit inside without effect. Clearing it fires the
        // event on the next frame with the pelvis already there, so it is being inside that counts
        // and not the moment of entry.
        trigger.called = true;
        _bone.Transform.Position = Vector3.Zero;
        Frames(5);
        Assert.Equal(0, runs);
        trigger.called = false;
        Frames(1);
        Assert.Equal(1, runs);
    }
}
