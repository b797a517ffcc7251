
namespace Defuse.Engine.Hosting;

/// <summary>
/// Owns every service of a running game and steps one frame in the same order in every host:
/// input, physics, pointer, start and update, delayed calls and routines, tweens, late update and
/// animation, drawing, then end-of-frame routines, destroys and scene switches.
/// </summary>
public sealed class Runtime
{
    private readonly Dictionary<Type, object> _sets = [];
    private float _physicsAccumulator;

    public Runtime(RuntimeOptions options)
    {
        Log = options.Log;
        Random = new SeededRandom(options.Seed);
        Store = options.Store ?? new IntStore(Log);
        InputBackend = options.Input;
        Clock = new Clock();
        Objects = new ObjectRegistry();
        Lifecycle = new Lifecycle(this);
        Invocations = new InvocationQueue(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneLoader(this, options.BuildList);
        Device = new DeviceServices(options.Device, Log);
        Physics = new PhysicsWorld(this);
        Interface = new InterfaceSystem(this);
        Tweens = new TweenRunner(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(options.Audio ?? new SilentAudio(), Clock, Log);
        Web = new WebClient(options.Http, Clock, Log);
        Render = new RenderSettings();
        Settings = options.Settings ?? new GameSettings();
        Ads = new AdsService(this);
        Analytics = new AnalyticsService(Log);
    }

    /// <summary>The runtime the static facades read. Only hosts set it.</summary>
    public static Runtime? Current { get; internal set; }

    public Clock Clock { get; }

    public Logger Log { get; }

    public SeededRandom Random { get; }

    public IntStore Store { get; }

    public InputState Input { get; } = new();

    public IInputBackend InputBackend { get; }

    public DeviceServices Device { get; }

    public PhysicsWorld Physics { get; }

    public InterfaceSystem Interface { get; }

    public TweenRunner Tweens { get; }

    public AnimationSystem Animation { get; }

    public AudioSystem Audio { get; }

    public WebClient Web { get; }

    public GameSettings Settings { get; }

    public AdsService Ads { get; }

    public AnalyticsService Analytics { get; }

    /// <summary>Ambient light and fog of the active scene; reset when a scene loads.</summary>
    public RenderSettings Render { get; private set; }

    /// <summary>The drawable size in pixels, set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    internal ObjectRegistry Objects { get; }

    internal Lifecycle Lifecycle { get; }

    internal InvocationQueue Invocations { get; }

    internal RoutineScheduler Routines { get; }

    internal SceneLoader Scenes { get; }

    public Scene ActiveScene => Objects.Active;

    public IEnumerable<SceneObject> AllObjects => Objects.All();

    /// <summary>Every live component of an engine type such as cameras, renderers or canvases.</summary>
    public ComponentSet<T> Set<T>() where T : Component
    {
        if (!_sets.TryGetValue(typeof(T), out var set))
            _sets[typeof(T)] = set = new ComponentSet<T>();
        return (ComponentSet<T>)set;
    }

    /// <summary>Builds a scene of the build list at once, before the first frame.</summary>
    public void LoadFirstScene(string name) => Scenes.LoadNow(Scenes.BuildList[name]);

    /// <summary>Runs one whole frame. <paramref name="drawer"/> draws it; without one only the immediate-mode pass runs.</summary>
    public void Step(float realDeltaSeconds, IFrameDrawer? drawer = null)
    {
        // 1. Input.
        Clock.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        InputBackend.Poll(Input);
        Device.ScreenWidth = (int)ScreenSize.X;
        Device.ScreenHeight = (int)ScreenSize.Y;

        // 2. Physics, in fixed steps with a catch-up cap.
        _physicsAccumulator += Clock.DeltaTime;
        var steps = 0;
        while (_physicsAccumulator >= Clock.FixedStep - 1e-6f && steps < Clock.MaxStepsPerFrame)
        {
            _physicsAccumulator -= Clock.FixedStep;
            steps++;
            Clock.InPhysicsStep = true;
            Lifecycle.RunPhysicsStep();
            Clock.InPhysicsStep = false;
            Physics.Step(Clock.FixedStep);
        }
        if (_physicsAccumulator >= Clock.FixedStep)
            _physicsAccumulator = 0f;

        // 3. Pointer: the interface first, then colliders under the pointer.
        if (!Interface.RoutePointer())
            Physics.RoutePointer();

        // 4. Start, then Update.
        Lifecycle.StartAndUpdate();

        // 5. Delayed calls, then routines.
        Invocations.RunDue();
        Lifecycle.CollectTimedDestroys();
        Routines.ResumeFrame();
        Ads.Update();

        // 6. Tweens.
        Tweens.Advance(Clock.DeltaTime);

        // 7. LateUpdate, then animators and their IK pass.
        Lifecycle.RunLateUpdate();
        Animation.PoseAll(Clock.DeltaTime);

        // 8. Drawing.
        if (drawer is null)
            RunGuiPass();
        else
            drawer.Draw(this);

        // 9. End of frame.
        Routines.ResumeEndOfFrame();
        Lifecycle.ProcessDestroys();
        Scenes.EndOfFrame();
        Audio.EndOfFrame();
    }

    /// <summary>Calls OnGui of every live behaviour that has it; hosts call this while drawing the interface.</summary>
    public void RunGuiPass() => Lifecycle.RunGui();

    internal void SceneUnloaded()
    {
        Render = new RenderSettings();
        Physics.SceneUnloaded();
        Tweens.SceneUnloaded();
    }
}

/// <summary>Draws a frame: cameras, canvases, then the immediate-mode pass.</summary>
public interface IFrameDrawer
{
    void Draw(Runtime runtime);
}

/// <summary>What a host hands the runtime.</summary>
public sealed class RuntimeOptions
{
    public required BuildList BuildList { get; init; }

    public required IInputBackend Input { get; init; }

    public required IDeviceBackend Device { get; init; }

    public required Logger Log { get; init; }

    /// <summary>The persistent store; a store in memory when left out.</summary>
    public IntStore? Store { get; init; }

    public IAudioBackend? Audio { get; init; }

    public IHttpBackend? Http { get; init; }

    public int Seed { get; init; } = 1;

    public GameSettings? Settings { get; init; }
}
