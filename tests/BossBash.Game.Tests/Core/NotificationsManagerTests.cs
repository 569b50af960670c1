/*
 * Tests the notification bus, which keeps listeners under a notification name and calls the method
 * of that same name on each listener's object. Small listener classes write to the shared Journal,
 * so its contents show who was called and in which order. The first half covers registration,
 * delivery and removal; the second covers the bus's life across scene loads and engines. Instance
 * creates a bus on demand, so the order in which a scene builds its objects decides which bus
 * stays.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Scenes;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;


namespace BossBash.Game.Tests.Core;

public sealed class NotificationsManagerTests : GameFixture
{
    /// <summary>
    /// Static because the nested listener classes write to it without holding a reference to the
    /// test. It outlives each test object, so the constructor has to empty it.
    /// </summary>
    private static readonly List<string> Journal = new();

    /// <summary>
    /// The scene list is built by a static method because it is an argument to the base
    /// constructor, which runs before this object can be used.
    /// </summary>
    public NotificationsManagerTests() : base(TwoScenes())
    {
        Journal.Clear();
    }

    /// <summary>
    /// The scenes are empty; they exist so that a test can load another scene and see what
    /// survives.
    /// </summary>
    private static BuildList TwoScenes()
    {
        var build = new BuildList();
        build.Add("a", () => { });
        build.Add("b", () => { });
        return build;
    }

    /// <summary>
    /// The method names are the contract: a post of "OnHit" finds OnHit by name, so renaming a
    /// method here silences the listener.
    /// </summary>
    public sealed class HitListener : Behaviour
    {
        public string Label = "";
        public Component? LastSender;

        public void OnHit(Component sender)
        {
            // Kept so a test can check that the poster itself is passed on and not the listener.
            LastSender = sender;
            Journal.Add(Label);
        }

        public void OnBossStop() => Journal.Add(Label + ".stop");
    }

    /// <summary>
    /// Its OnHit takes no sender, which shows that the bus accepts handlers with or without the
    /// parameter.
    /// </summary>
    public sealed class Bystander : Behaviour
    {
        public void OnHit() => Journal.Add("bystander");
    }

    /// <summary>Registers in its own creation hook, like the detectors do.</summary>
    public sealed class CreatedListener : Behaviour
    {
        /// <summary>
        /// Registers while being created, so it depends on Instance working in the middle of a
        /// scene build.
        /// </summary>
        protected override void OnCreate() => NotificationsManager.Instance.AddListener(this, "OnBossStop");

        public void OnBossStop() => Journal.Add("created.stop");
    }

    private static HitListener Listener(string label) => new SceneObject(label).AddComponent(new HitListener { Label = label });

    [Fact]
    public void A_post_nobody_listens_to_writes_only_its_log_line()
    {
        var sender = Listener("sender");
        NotificationsManager.Instance.PostNotification(sender, "OnBossFall");
        Assert.Equal(new[] { "Notification-OnBossFall" }, InfoLines());
        Assert.Empty(Journal);
        Assert.Equal(0, Logs.ErrorCount);
    }

    [Fact]
    public void Delivery_follows_registration_order_passes_the_sender_and_counts_duplicates()
    {
        var bus = NotificationsManager.Instance;
        var first = Listener("first");
        var second = Listener("second");
        // Registered as second, first, second, which differs from creation order. The journal must
        // repeat exactly that, with the duplicate entry called twice.
        bus.AddListener(second, "OnHit");
        bus.AddListener(first, "OnHit");
        bus.AddListener(second, "OnHit");
        var sender = Listener("sender");

        bus.PostNotification(sender, "OnHit");

        Assert.Equal(new[] { "second", "first", "second" }, Journal);
        Assert.Same(sender, first.LastSender);
        Assert.Equal(new[] { "Notification-OnHit" }, InfoLines());
    }

    [Fact]
    public void The_call_reaches_every_component_of_the_listener_object_and_other_names_stay_apart()
    {
        var bus = NotificationsManager.Instance;
        var listener = Listener("l");
        // The bystander is never registered itself; it is reached because it shares the scene
        // object with a listener that is.
        listener.SceneObject.AddComponent<Bystander>();
        bus.AddListener(listener, "OnHit");
        bus.AddListener(listener, "OnBossStop");

        bus.PostNotification(listener, "OnBossStop");
        Assert.Equal(new[] { "l.stop" }, Journal);
        Journal.Clear();
        bus.PostNotification(listener, "OnHit");
        Assert.Equal(new[] { "l", "bystander" }, Journal);
    }

    [Fact]
    public void A_listener_without_a_handler_gets_an_error_and_the_others_are_still_served()
    {
        ExpectErrors();
        var bus = NotificationsManager.Instance;
        // This class has no OnHit method, so registering it under that name leaves the bus with
        // nothing to call. It is registered first to show that delivery goes on after the error.
        var deaf = new SceneObject("deaf").AddComponent<CreatedListener>();
        var hearing = Listener("hearing");
        bus.AddListener(deaf, "OnHit");
        bus.AddListener(hearing, "OnHit");

        bus.PostNotification(hearing, "OnHit");

        Assert.Equal(1, Logs.ErrorCount);
        Assert.Equal(new[] { "hearing" }, Journal);
    }

    [Fact]
    public void RemoveListener_removes_every_registration_under_that_name_only()
    {
        var bus = NotificationsManager.Instance;
        var a = Listener("a");
        var b = Listener("b");
        bus.AddListener(a, "OnHit");
        bus.AddListener(b, "OnHit");
        bus.AddListener(a, "OnHit");
        bus.AddListener(a, "OnBossStop");

        bus.RemoveListener(a, "OnHit");
        // Removing a listener from a name that was never registered must pass without an exception
        // and leave the other lists alone.
        bus.RemoveListener(a, "KillPawn");

        Assert.Equal(new Component[] { b }, bus.Listeners["OnHit"]);
        Assert.Equal(new Component[] { a }, bus.Listeners["OnBossStop"]);
    }

    [Fact]
    public void A_handler_that_registers_during_delivery_is_served_in_the_same_post()
    {
        var bus = NotificationsManager.Instance;
        var late = Listener("late");
        var recruiter = new SceneObject("recruiter").AddComponent(new Recruiter { Recruit = late });
        bus.AddListener(recruiter, "OnHit");

        // Delivery has to notice entries added while it runs. The list grows from one to two
        // during this post, and the new second entry is still called; looping over a copy would
        // miss it.
        bus.PostNotification(recruiter, "OnHit");

        Assert.Equal(new[] { "recruiter", "late" }, Journal);
    }

    public sealed class Recruiter : Behaviour
    {
        public Component? Recruit;

        public void OnHit()
        {
            Journal.Add("recruiter");
            // Adds one more registration per call, so a second post would reach the recruit twice.
            NotificationsManager.Instance.AddListener(Recruit!, "OnHit");
        }
    }

    [Fact]
    public void A_listener_destroyed_before_the_sweep_is_skipped_without_an_error()
    {
        var bus = NotificationsManager.Instance;
        var gone = Listener("gone");
        var stays = Listener("stays");
        bus.AddListener(gone, "OnHit");
        bus.AddListener(stays, "OnHit");
        // The bus still holds the dead registration at this point, because only a scene load
        // sweeps it out; delivery itself must step over it.
        SceneObject.DestroyImmediate(gone.SceneObject);

        bus.PostNotification(stays, "OnHit");

        Assert.Equal(new[] { "stays" }, Journal);
        Assert.Equal(0, Logs.ErrorCount);
    }

    [Fact]
    public void Instance_creates_one_persistent_bus_and_a_second_bus_destroys_itself_at_creation()
    {
        var bus = NotificationsManager.Instance;
        Assert.Same(bus, NotificationsManager.Instance);
        Assert.Equal("NotificationManager", bus.SceneObject.Name);
        Assert.True(bus.SceneObject.KeptAcrossLoads);

        var duplicate = new SceneObject("placed").AddComponent<NotificationsManager>();

        // No frame has run since the component was added, so the duplicate removes itself,
        // together with its scene object, during creation.
        Assert.True(duplicate.SceneObject.IsDestroyed);
        Assert.Same(bus, NotificationsManager.instance);
        Engine.Scenes.LoadSceneNow(1);
        Assert.False(bus.IsDestroyed);
        Assert.Same(bus, NotificationsManager.Instance);
        // Even after the load there is one object of this name: the old bus was carried over and
        // not built anew.
        Assert.Single(Engine.Objects.All, o => o.Name == "NotificationManager");
    }

    [Fact]
    public void A_bus_placed_in_a_scene_serves_listeners_created_after_it()
    {
        var build = new BuildList();
        NotificationsManager? placed = null;
        build.Add("with bus", () =>
        {
            // The bus must come before the listener. In the other order the listener's Instance
            // call would create a bus of its own, and the placed one would then destroy itself as
            // a duplicate.
            placed = new SceneObject("PlacedBus").AddComponent<NotificationsManager>();
            new SceneObject("listener").AddComponent<CreatedListener>();
        });
        using var engine = new EngineLoop(build);
        engine.Scenes.LoadSceneNow(0);

        Assert.Same(placed, NotificationsManager.Instance);
        Assert.True(placed!.SceneObject.KeptAcrossLoads);
        Assert.Single(placed.Listeners["OnBossStop"]);
    }

    [Fact]
    public void Instance_read_while_a_scene_is_being_built_is_the_bus_that_stays()
    {
        var build = new BuildList();
        NotificationsManager? early = null;
        build.Add("reads early", () => early = NotificationsManager.Instance);
        using var engine = new EngineLoop(build);
        engine.Scenes.LoadSceneNow(0);
        // The extra frame gives any delayed destruction a chance to run before the early bus is
        // checked.
        engine.RunFrame(Dt);

        Assert.NotNull(early);
        Assert.False(early!.IsDestroyed);
        Assert.Same(early, NotificationsManager.Instance);
    }

    /// <summary>
    /// Both old listeners die with their scene. OnHit then has nobody left and its key disappears,
    /// while OnBossStop keeps its key because the new scene registered one listener there.
    /// </summary>
    [Fact]
    public void The_sweep_after_a_scene_load_drops_dead_listeners_and_empty_names()
    {
        var build = new BuildList();
        build.Add("old", () =>
        {
            NotificationsManager.Instance.AddListener(new SceneObject("old hit").AddComponent(new HitListener { Label = "old" }), "OnHit");
            NotificationsManager.Instance.AddListener(new SceneObject("old stop").AddComponent(new HitListener { Label = "old" }), "OnBossStop");
        });
        build.Add("new", () => new SceneObject("new").AddComponent<CreatedListener>());
        using var engine = new EngineLoop(build);
        engine.Scenes.LoadSceneNow(0);
        var bus = NotificationsManager.Instance;
        Assert.Equal(2, bus.Listeners.Count);

        // This load is only requested here and carried out by the next frame, unlike LoadSceneNow.
        engine.Scenes.LoadScene(1);
        engine.RunFrame(Dt);

        Assert.False(bus.Listeners.ContainsKey("OnHit"));
        var stop = Assert.Single(bus.Listeners["OnBossStop"]);
        Assert.IsType<CreatedListener>(stop);

        var fresh = Listener("fresh");
        // A name that was swept away can be used again and starts with a fresh list.
        bus.AddListener(fresh, "OnHit");
        Assert.Equal(new Component[] { fresh }, bus.Listeners["OnHit"]);
        bus.PostNotification(fresh, "OnBossStop");
        // The fresh listener has an OnBossStop method too, but is registered only for OnHit, so it
        // stays out of the journal.
        Assert.Equal(new[] { "created.stop" }, Journal);
    }

    [Fact]
    public void A_new_engine_gets_a_new_bus()
    {
        var first = NotificationsManager.Instance;
        // The new engine becomes the current one, so the bus remembered from the first engine must
        // not be handed out again.
        using var engine = new EngineLoop();
        var second = NotificationsManager.Instance;
        Assert.NotSame(first, second);
        Assert.Same(engine, second.SceneObject.Engine);
    }
}
