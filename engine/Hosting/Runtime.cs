
namespace Defuse.Engine.Hosting;

/// <summary>
/// Owns every service of a running game and steps one frame in the same order in every host:
/// input, physics, pointer, start and update, delayed calls, routines and the services' frame steps, tweens, late update and
/// animation, drawing, then end-of-frame routines, destroys and scene switches.
/// </summary>
/// <remarks>
/// The runtime owns what it holds: the physics world, the back ends its host handed it, and the services of the
/// upper layers (<see cref="Service{T}"/>). A host builds it with <see cref="Start"/>, which makes it current, and
/// disposes it when the game ends; disposing also stops it being current.
/// </remarks>
public sealed class Runtime : IDisposable
{
    private static int _serviceTypes;

    private readonly Dictionary<Type, object> _sets = [];
    private readonly List<object> _servicesInOrder = [];
    private readonly List<IFrameStep> _frameSteps = [];
    private readonly IAudioBackend? _audioBackend;
    private readonly IHttpBackend? _httpBackend;
    private object?[] _services = [];
    private bool _disposed;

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
        Device = new DeviceServices(options.Device, Log, options.AppIdentifier);
        Physics = new PhysicsWorld(this);
        Interface = new InterfaceSystem(this);
        Tweens = new TweenRunner(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(options.Audio ?? new SilentAudio(), Clock, Log);
        Web = new WebClient(options.Http, Clock, Log);
        Render = new RenderSettings();
        Settings = options.Settings ?? new GameSettings();
        ScreenSize = options.ScreenSize;
        _audioBackend = options.Audio;
        _httpBackend = options.Http;
    }

    /// <summary>The runtime the static facades read: the one a host made current last, until it is disposed.</summary>
    public static Runtime? Current { get; private set; }

    /// <summary>A new runtime, already current. Hosts dispose it when the game ends.</summary>
    public static Runtime Start(RuntimeOptions options)
    {
        var runtime = new Runtime(options);
        runtime.MakeCurrent();
        return runtime;
    }

    /// <summary>Makes the static facades read this runtime.</summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Current = this;
    }

    /// <summary>This runtime's one instance of an upper layer's state, created on first use.</summary>
    /// <remarks>Finding it is an array read, so facades may ask for it on every call.</remarks>
    public T Service<T>() where T : class, IRuntimeService<T>
    {
        var slot = ServiceSlot<T>.Index;
        if (slot < _services.Length && _services[slot] is T service)
            return service;
        return CreateService<T>(slot);
    }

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
        ObjectDisposedException.ThrowIf(_disposed, this);

        // 1. Input.
        Clock.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        InputBackend.Poll(Input);
        Device.ScreenWidth = (int)ScreenSize.X;
        Device.ScreenHeight = (int)ScreenSize.Y;

        // 2. Physics, in fixed steps with a catch-up cap.
        Clock.PhysicsAccumulator += Clock.DeltaTime;
        var steps = 0;
        while (Clock.PhysicsAccumulator >= Clock.FixedStep - 1e-6f && steps < Clock.MaxStepsPerFrame)
        {
            Clock.PhysicsAccumulator -= Clock.FixedStep;
            steps++;
            Clock.InPhysicsStep = true;
            Lifecycle.RunPhysicsStep();
            Clock.InPhysicsStep = false;
            Physics.Step(Clock.FixedStep);
        }
        if (Clock.PhysicsAccumulator >= Clock.FixedStep)
            Clock.PhysicsAccumulator = 0f;

        // 3. Pointer: the interface first, then colliders under the pointer.
        if (!Interface.RoutePointer())
            Physics.RoutePointer();

        // 4. Start, then Update.
        Lifecycle.StartAndUpdate();

        // 5. Delayed calls, routines, then the services' own steps.
        Invocations.RunDue();
        Lifecycle.CollectTimedDestroys();
        Routines.ResumeFrame();
        RunFrameSteps();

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

    /// <summary>
    /// Has <paramref name="step"/> run once a frame, after the delayed calls and routines, for as long as this runtime
    /// lives; one added during a frame first runs in the next. Adding the same step again changes nothing.
    /// </summary>
    public void AddFrameStep(IFrameStep step)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_frameSteps.Contains(step))
            _frameSteps.Add(step);
    }

    /// <summary>
    /// Runs each frame step; one that throws is logged and taken out, as a failing behaviour is switched off, so it
    /// neither stops the frame nor fills the log with the same failure every frame.
    /// </summary>
    private void RunFrameSteps()
    {
        for (int i = 0, count = _frameSteps.Count; i < count; i++)
        {
            var step = _frameSteps[i];
            try
            {
                step.StepFrame();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"runtime: the frame step of {step.GetType().Name} failed and no longer runs: {e}");
                _frameSteps.RemoveAt(i);
                i--;
                count--;
            }
        }
    }

    /// <summary>
    /// Calls OnGui of every live behaviour that has it, or only of those drawing in <paramref name="layer"/>; hosts
    /// call this while drawing the interface.
    /// </summary>
    public void RunGuiPass(GuiLayer? layer = null) => Lifecycle.RunGui(layer);

    internal void SceneUnloaded()
    {
        Render = new RenderSettings();
        Physics.SceneUnloaded();
        Tweens.SceneUnloaded();
    }

    /// <summary>Stops being current, then frees the services (newest first), the physics world and the back ends.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (Current == this)
            Current = null;
        for (var i = _servicesInOrder.Count - 1; i >= 0; i--)
            DisposeQuietly(_servicesInOrder[i]);
        _servicesInOrder.Clear();
        _frameSteps.Clear();
        Array.Clear(_services);
        Physics.Dispose();
        DisposeQuietly(_audioBackend);
        DisposeQuietly(_httpBackend);
    }

    private T CreateService<T>(int slot) where T : class, IRuntimeService<T>
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var service = T.Create(this);
        if (slot >= _services.Length)
            Array.Resize(ref _services, Math.Max(slot + 1, _services.Length * 2));
        _services[slot] = service;
        _servicesInOrder.Add(service);
        return service;
    }

    /// <summary>One failing part must not keep the others from being freed; the failure goes to the log.</summary>
    private void DisposeQuietly(object? owned)
    {
        if (owned is not IDisposable disposable)
            return;
        try
        {
            disposable.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"runtime: disposing {owned.GetType().Name} failed: {e.Message}");
        }
    }

    /// <summary>Each service type's place in every runtime's service array, given out once per type.</summary>
    private static class ServiceSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _serviceTypes) - 1;
    }
}
