/*
 * Checks the order of events when a scene is left, by loading another one or by shutting the
 * engine down. Each test registers scenes by index in a World, loads one, runs frames and then
 * makes the change. Two shared things reveal the order: the journal, where probes note their
 * lifecycle, and the preferences, where Keeper writes coins on the way out and Loader reads them
 * on the way in. The old scene must be disabled, destroyed and its services disposed before the
 * new scene creates anything.
 */
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tests.Support;

namespace RoverRocket.Platform.Tests.SceneGraph;

public sealed class SceneChangeTests
{
    /// <summary>Saves the coins it holds when it stops, as the game's progress keepers do.</summary>
    private sealed class Keeper : Probe
    {
        public int Coins;

        /// <summary>
        /// The base call comes first so that the Disabled entry stands in the journal ahead of the
        /// write it leads to.
        /// </summary>
        protected internal override void OnDisabled()
        {
            base.OnDisabled();
            // Adds to the stored total and does not replace it, so several keepers add up: 3 and
            // then 4 leave 7.
            Engine.Preferences.SetInt("coins", Engine.Preferences.GetInt("coins") + Coins);
        }
    }

    /// <summary>Reads the saved coins when created.</summary>
    private sealed class Loader : Probe
    {
        /// <summary>
        /// Starts at -1, which no sum of coins here gives, so a Loader that was not created cannot
        /// pass for one that read an empty store.
        /// </summary>
        public int CoinsSeen = -1;

        /// <summary>
        /// Reads as early as the component can, so a write the old scene makes too late shows up as
        /// too small a number.
        /// </summary>
        protected internal override void OnCreate()
        {
            base.OnCreate();
            CoinsSeen = Engine.Preferences.GetInt("coins");
        }
    }

    public enum Change { Load, LoadAsync, LoadByName }

    [Theory]
    [InlineData(Change.Load)]
    [InlineData(Change.LoadAsync)]
    [InlineData(Change.LoadByName)]
    public void SceneChange_UnloadsTheWholeOldScene_BeforeAnyNewObjectIsCreated(Change change)
    {
        var world = new World();
        Loader? loader = null;
        world.Add(0, scene =>
        {
            var root = scene.CreateObject("Old");
            root.AddComponent<Keeper>(k => { k.Journal = world.Journal; k.Coins = 3; });
            scene.CreateObject("OldChild", root).AddComponent<Keeper>(k => { k.Journal = world.Journal; k.Coins = 4; });
        });
        // The journal is handed over in the AddComponent callback because the expected entries
        // include this component's own Create.
        world.Add(1, scene => loader = scene.CreateObject("New").AddComponent<Loader>(l => l.Journal = world.Journal));
        world.Load();
        world.Run(1);
        // Throws away what loading and the first frame wrote, so the assertion below sees only the
        // change itself.
        world.Journal.Take();

        switch (change)
        {
            case Change.Load: world.Load(1); break;
            // LoadAsync only asks for the change; the frame run after it carries it out. The other
            // two routes are done when the call returns.
            case Change.LoadAsync: world.Engine.Scenes.LoadAsync(1); world.Run(1); break;
            case Change.LoadByName: world.Engine.Scenes.Load("Scene1"); break;
        }

        // Both objects are disabled before either is destroyed, parent ahead of child, and all of
        // that comes before New is created.
        Assert.Equal(["Old:Disabled", "OldChild:Disabled", "Old:Destroyed", "OldChild:Destroyed", "New:Create", "New:Enabled"], world.Journal.TakeLifecycle());
        Assert.Equal(7, loader!.CoinsSeen);
    }

    [Fact]
    public void Load_WithAStepAfterUnload_RunsItAfterTheOldScenesLastWriteAndBeforeTheNewScenesFirstRead()
    {
        var world = new World();
        Loader? loader = null;
        // Stays -1 if the step does not run.
        int coinsSeenBetween = -1;
        world.Add(0, scene => scene.CreateObject("Old").AddComponent<Keeper>(k => { k.Journal = world.Journal; k.Coins = 3; }));
        world.Add(1, scene => loader = scene.CreateObject("New").AddComponent<Loader>(l => l.Journal = world.Journal));
        world.Load();
        world.Run(1);

        // Starting over: the step sees every write of the old scene and hands the new one a fresh store.
        world.Engine.Scenes.Load(1, afterUnload: () =>
        {
            // The two numbers fix the step's place. Run before the unload, it would see 0 and
            // Keeper would then raise 100 to 103; run after the new scene's creation, Loader would
            // have seen 3.
            coinsSeenBetween = world.Engine.Preferences.GetInt("coins");
            world.Engine.Preferences.SetInt("coins", 100);
        });

        Assert.Equal(3, coinsSeenBetween);
        Assert.Equal(100, loader!.CoinsSeen);
        Assert.Equal(1, world.Scene.BuildIndex);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadAsync_CompletesAtTheEndOfALaterFrame_NeverTheFrameItWasAskedIn(bool askedMidFrame)
    {
        var world = new World();
        Probe? old = null;
        world.Add(0, scene =>
        {
            old = scene.CreateObject("Old").AddProbe(world.Journal);
            if (askedMidFrame)
            {
                scene.CreateObject("Asker").AddComponent<Spy>(s => s.Frame = spy =>
                {
                    // The equality makes the request happen in one frame only; without it each
                    // frame would ask again.
                    if (spy.Time.FrameCount == 2)
                    {
                        spy.Engine.Scenes.LoadAsync(1);
                    }
                });
            }
        });
        world.Add(1, _ => { });
        world.Load();
        world.Run(1);
        // A request made inside the frame has its operation in the Spy callback and not here, so
        // the last assertion then counts null as done.
        var operation = askedMidFrame ? null : world.Engine.Scenes.LoadAsync(1);
        // The reference to the old probe is kept on purpose: its frame counter can still be read
        // after its scene is gone.
        int framesBefore = old!.Frames;

        world.Run(1);
        if (askedMidFrame)
        {
            // The request came during the frame just run, so the old scene must survive that
            // frame; the next one completes the change.
            Assert.True(old.IsAlive());
            world.Run(1);
        }

        Assert.False(old.IsAlive());
        Assert.Equal(1, world.Scene.BuildIndex);
        // The old scene still gets its frame before it goes: one when asked between frames, two
        // when asked within a frame.
        Assert.InRange(old.Frames - framesBefore, 1, 2);
        Assert.True(operation?.IsDone ?? true);
    }

    private sealed class Singleton : Behaviour
    {
        /// <summary>
        /// Static, so it outlives the scene that set it; only the next OnCreate replaces it.
        /// </summary>
        public static Singleton? Current;

        protected internal override void OnCreate() => Current = this;
    }

    [Fact]
    public void StaticReference_ToABehaviourOfAnOldScene_TestsAsGone()
    {
        var world = new World();
        world.Add(0, scene => scene.CreateObject("Keeper").AddComponent<Singleton>());
        world.Add(1, _ => { });
        world.Load();
        var first = Singleton.Current;
        Assert.True(first.IsAlive());

        world.Load(1);

        // The engine does not clear the field. A holder of such a reference has to ask IsAlive,
        // since a null check would still find the old behaviour.
        Assert.Same(first, Singleton.Current);
        Assert.False(Singleton.Current.IsAlive());
        Assert.False(Singleton.Current!.Object.IsAlive());
        Assert.False(Singleton.Current.Transform.IsAlive());

        // Loading scene 0 again creates a new Singleton, whose OnCreate takes over the static
        // field.
        world.Engine.Scenes.Load(0);
        Assert.NotSame(first, Singleton.Current);
        Assert.True(Singleton.Current.IsAlive());
    }

    [Fact]
    public void Exit_RunsEveryDisabledCallbackAndStoresItsWrites_BeforeTheStoreCloses()
    {
        var journal = new Journal();
        // The store writes to the same journal as the probes, so a single list shows callbacks and
        // writes in their true order.
        var world = new World(preferences: new RecordingPreferences(journal));
        world.Add(0, scene =>
        {
            scene.CreateObject("A").AddComponent<Keeper>(k => { k.Journal = journal; k.Coins = 1; });
            var hidden = scene.CreateObject("Hidden");
            // Made inactive before its Keeper is added, so that Keeper is not enabled and has
            // nothing to disable at exit. Its 100 coins must not reach the store.
            hidden.SetActive(false);
            hidden.AddComponent<Keeper>(k => { k.Journal = journal; k.Coins = 100; });
            scene.CreateObject("B").AddComponent<Keeper>(k => { k.Journal = journal; k.Coins = 2; });
        }).Load();
        world.Run(1);
        journal.Take();

        world.Engine.Shutdown();

        // A stores 1, B reads it and stores 3, and Close comes last. A store closed any earlier
        // would lose B's write.
        Assert.Equal(["A:Disabled", "Set coins=1", "B:Disabled", "Set coins=3", "A:Destroyed", "B:Destroyed", "Close"], journal.Take());
        // After Shutdown the engine refuses further frames.
        Assert.Throws<InvalidOperationException>(() => world.Engine.RunFrame(World.Frame));
    }

    /// <summary>A scene service that counts how often it was disposed.</summary>
    private sealed class CountedService : IDisposable
    {
        /// <summary>
        /// A count and not a flag, so a second Dispose is noticed.
        /// </summary>
        public int Disposed;

        public void Dispose() => Disposed++;
    }

    public enum Leave { Load, LoadAsync, Shutdown }

    [Theory]
    [InlineData(Leave.Load)]
    [InlineData(Leave.LoadAsync)]
    [InlineData(Leave.Shutdown)]
    public void LeavingAScene_DisposesItsServicesOnce_AfterItsBodiesLeftThePhysics(Leave leave)
    {
        var world = new World();
        RigidBody? ball = null;
        var counted = new CountedService();
        world.Add(0, scene =>
        {
            scene.CreateObject("Ground").AddComponent<GroundCollider>();
            var o = scene.CreateObject("Ball");
            o.Transform.Position = new System.Numerics.Vector3(0f, 2f, 0f);
            o.AddComponent<SphereCollider>();
            ball = o.AddComponent<RigidBody>();
            // Under two types, as the physics is: still one thing to dispose.
            scene.SetService(counted);
            scene.SetService<IDisposable>(counted);
        });
        world.Add(1, scene => scene.CreateObject("Ball").AddComponent<SphereCollider>());
        world.Load();
        world.Run(10);
        // Taken before leaving, because world.Scene moves on to the new scene and the old one no
        // longer hands out its physics afterwards.
        var old = world.Scene;
        var physics = PhysicsScene.Of(old);

        switch (leave)
        {
            case Leave.Load: world.Load(1); break;
            case Leave.LoadAsync: world.Engine.Scenes.LoadAsync(1); world.Run(1); break;
            case Leave.Shutdown: world.Engine.Shutdown(); break;
        }

        Assert.True(physics.Space.IsDisposed);
        Assert.Null(ball!.Body);
        // Registered under two types, yet disposed once: cleanup has to go by the object and not
        // by the registration.
        Assert.Equal(1, counted.Disposed);
        // A late lookup gets null and not a disposed physics scene.
        Assert.Null(old.GetService<PhysicsScene>());
        // Shutdown leaves no scene to step, and running a frame after it throws.
        if (leave != Leave.Shutdown)
        {
            // The new scene has a space of its own, alive and stepping.
            world.Run(2);
            Assert.False(PhysicsScene.Of(world.Scene).Space.IsDisposed);
        }
    }
}
