using System.Reflection;
using Swivel.Engine.Animation;
using Swivel.Engine.Audio;
using Swivel.Engine.Content;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;
using Swivel.Engine.Physics;
using Swivel.Engine.Routines;
using Swivel.Engine.Scene;
using Swivel.Engine.Services;
using Swivel.Engine.Storage;
using Swivel.Engine.Timing;
using Swivel.Engine.UserInterface;

namespace Swivel.Engine;

/// <summary>
/// One running game: the scene, clock, input, physics, audio, preference store, content and device.
/// Game code reaches it through small static entry points; disposing it also resets every static of the game,
/// so a test that creates a fresh runtime sees nothing of the last.
/// </summary>
public sealed class Runtime : IDisposable
{
    /// <summary>At most this many physics steps run in one frame; scaled time beyond them is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    private static Runtime? s_current;

    private readonly List<(string Name, bool Additive, bool Unload)> _sceneRequests = new();
    private readonly List<Action> _atFrameEnd = new();
    private double _physicsAccumulator;
    private bool _disposed;
    private bool _quitRaised;
    private volatile bool _quitAsked;

    public Runtime(RuntimeOptions? options = null)
    {
        if (s_current is not null)
            throw new InvalidOperationException("A runtime is already running; dispose it before creating another");
        options ??= new RuntimeOptions();
        s_current = this;
        Console = new GameConsole();
        Clock = new FrameClock();
        Routines = new RoutineScheduler(Clock);
        Scene = new SceneGraph();
        Physics = new PhysicsWorld(Scene);
        Animation = new AnimationStage();
        Input = new InputState();
        InputSource = options.Input ?? new ScriptedInput();
        Random = new GameRandom(options.Seed);
        _seeds = options.Seed is { } seed ? new System.Random(seed) : null;
        Device = options.Device ?? new FakeDevice { DataDirectory = options.DataDirectory ?? "" };
        var report = options.PreferenceReport ?? (text => Console.Warning(text));
        Preferences = options.DataDirectory is null ? new PreferenceStore() : new PreferenceStore(options.DataDirectory, report);
        var assemblies = new List<Assembly> { typeof(Runtime).Assembly };
        assemblies.AddRange(options.ContentAssemblies);
        Content = new ContentLibrary(options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "Content"), assemblies);
        Audio = new AudioSystem(this);
    }

    /// <summary>The running runtime.</summary>
    public static Runtime Current => s_current ?? throw new InvalidOperationException("No runtime is running: create a Runtime first");

    public static Runtime? CurrentOrNull => s_current;

    public FrameClock Clock { get; }
    public SceneGraph Scene { get; }
    public RoutineScheduler Routines { get; }
    public InputState Input { get; }
    public IInputSource InputSource { get; }
    public GameRandom Random { get; }

    /// <summary>
    /// A fresh seed for a run of the simulation (a round): drawn from a sequence of the runtime's own seed when it was
    /// made with one (tests, benchmarks), so seeded runtimes replay the same runs however content reseeds
    /// <see cref="Random"/>; unpredictable otherwise.
    /// </summary>
    public int NewSeed() => _seeds?.Next() ?? System.Random.Shared.Next();

    private readonly System.Random? _seeds;
    public IDevice Device { get; }
    public PreferenceStore Preferences { get; }
    public ContentLibrary Content { get; }
    public AudioSystem Audio { get; }
    public GameConsole Console { get; }

    /// <summary>The physics world, stepped by the frame's physics stage.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The UI event system that gets the frame's pointer after input is polled: the latest switched-on one, or null.</summary>
    public UiEventSystem? UiEvents { get; internal set; }

    /// <summary>The animation controllers, advanced after routines.</summary>
    public AnimationStage Animation { get; }

    /// <summary>How far the frame is between the last physics step and the next (0 to 1), for drawing between steps.</summary>
    public float PhysicsInterpolation => (float)Math.Clamp(_physicsAccumulator / Clock.PhysicsStepLength, 0.0, 1.0);

    /// <summary>Physics steps run in the last frame.</summary>
    public int PhysicsStepsLastFrame { get; private set; }

    /// <summary>Total physics steps run.</summary>
    public long PhysicsStepCount { get; private set; }

    /// <summary>Set once the quit relay ran: the host stops after this frame.</summary>
    public bool QuitRequested { get; private set; }

    // ---- the frame ----

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> real seconds, every stage in order (drawing is the host's):
    /// input and its relays, UI events, the clock, first frames, physics steps, every-frame hooks, routines,
    /// animation, audio, after-updates hooks, deferred destruction and scene loads, the coalesced preference save,
    /// then the actions waiting for the frame's end.
    /// </summary>
    public void RunFrame(float unscaledDelta)
    {
        ThrowIfDisposed();
        PollInput();
        DeliverUiEvents();
        Clock.Advance(unscaledDelta);
        Scene.RunFirstFrames();
        RunPhysicsSteps();
        Scene.RunEveryFrame();
        Routines.Step();
        Animation.Advance(Clock.Delta, Clock.UnscaledDelta);
        // Sources follow real time, so music and fades keep their pace through slow motion.
        Audio.Update(Clock.UnscaledDelta);
        Scene.RunAfterUpdates();
        CommitDestroysAndSceneLoads();
        SaveChangedPreferences();
        RunFrameEndActions();
    }

    // What the player earned or chose this frame reaches the disk now or, coalesced, within a second.
    private void SaveChangedPreferences() => Preferences.SaveIfDue();

    /// <summary>
    /// Runs <paramref name="action"/> once the current frame is over (after its destroys and scene loads), or at the
    /// end of the next frame when called between frames. Work that must start from a frame boundary (a recorded round)
    /// goes here, so it begins at the same point whichever stage asked for it.
    /// </summary>
    public void AtFrameEnd(Action action) => _atFrameEnd.Add(action);

    /// <summary>Runs the actions waiting for the frame's end now (a host that is between frames calls it).</summary>
    public void RunFrameEndActions()
    {
        while (_atFrameEnd.Count > 0)
        {
            var action = _atFrameEnd[0];
            _atFrameEnd.RemoveAt(0);
            action();
        }
    }

    /// <summary>Drops the scaled time waiting for the next physics step, so the next frame's steps start from nothing.</summary>
    public void ResetPhysicsTime() => _physicsAccumulator = 0.0;

    /// <summary>Reads the frame's input, then relays a focus change as the application pause and a close as the quit.</summary>
    private void PollInput()
    {
        Input.BeginFrame();
        InputSource.Poll(Input);
        if (Input.FocusLost is { } lost)
            RaiseApplicationPause(lost);
        if (Input.QuitRequested || _quitAsked)
            RaiseApplicationQuit();
    }

    private void DeliverUiEvents() => UiEvents?.Process(Input);

    /// <summary>
    /// Drains the scaled time owed to physics in steps of the clock's step length, at most
    /// <see cref="MaxPhysicsStepsPerFrame"/> a frame; each step runs the physics-step hooks, steps the world and
    /// delivers its contact entries. Time beyond the cap is dropped, so a stall never snowballs.
    /// </summary>
    private void RunPhysicsSteps()
    {
        _physicsAccumulator += Clock.Delta;
        var steps = 0;
        while (steps < MaxPhysicsStepsPerFrame)
        {
            var step = Clock.PhysicsStepLength;
            // A small tolerance keeps float rounding from losing a step that is due.
            if (_physicsAccumulator + step * 1e-4 < step)
                break;
            Clock.InPhysicsStep = true;
            try
            {
                Scene.RunPhysicsStepHooks();
                Physics.Step(step);
                Physics.DeliverEntries();
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
            _physicsAccumulator = Math.Max(0.0, _physicsAccumulator - step);
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame && _physicsAccumulator >= Clock.PhysicsStepLength)
            _physicsAccumulator %= Clock.PhysicsStepLength;
        PhysicsStepsLastFrame = steps;
        PhysicsStepCount += steps;
    }

    private void CommitDestroysAndSceneLoads()
    {
        Scene.CommitDestroys(Clock.FrameDelta, Clock.FrameCount);
        if (_sceneRequests.Count == 0)
            return;
        var requests = _sceneRequests.ToArray();
        _sceneRequests.Clear();
        foreach (var (name, additive, unload) in requests)
        {
            if (unload)
                UnloadSceneNow(name);
            else
                LoadSceneNow(name, additive);
        }
    }

    /// <summary>Runs the immediate-mode GUI pass (the desktop host calls it while drawing).</summary>
    public void RunGuiPass() => Scene.RunGui();

    // ---- application relays ----

    /// <summary>The application went to the background (true) or came back (false): every component's pause hook.</summary>
    public void RaiseApplicationPause(bool paused) => Scene.BroadcastPause(paused);

    /// <summary>The application is quitting: every component's quit hook runs once; the host stops after the frame.</summary>
    public void RaiseApplicationQuit()
    {
        if (_quitRaised)
            return;
        _quitRaised = true;
        QuitRequested = true;
        Scene.BroadcastQuit();
    }

    /// <summary>Asks, from any thread (a signal handler), for the quit relay to run at the start of the next frame.</summary>
    public void RequestQuit() => _quitAsked = true;

    /// <summary>Whether <see cref="RequestQuit"/> was called.</summary>
    public bool QuitAsked => _quitAsked;

    // ---- scenes ----

    /// <summary>Asks for a scene to be loaded at the end of the frame, alone (other scenes unloaded) or added.</summary>
    public void RequestSceneLoad(string name, bool additive = false)
    {
        if (!Content.IsValidScene(name))
            throw new ArgumentException($"no scene named '{name}' in {Content.Root}/{ContentLibrary.ScenesFolder}", nameof(name));
        _sceneRequests.Add((name, additive, false));
    }

    public void RequestSceneUnload(string name) => _sceneRequests.Add((name, false, true));

    /// <summary>Loads a scene now: its file's top-level children become the scene's roots.</summary>
    public LoadedScene LoadSceneNow(string name, bool additive = false)
    {
        var template = Content.LoadScene(name);
        if (!additive)
            foreach (var s in Scene.LoadedScenes.ToArray())
                Scene.RemoveScene(s);
        var scene = Scene.CreateScene(name);
        Scene.ActiveScene = scene;
        var container = template.BuildDetached();
        if (container.ComponentList.Count > 0)
            throw new ContentException(template.File, "/components", "a scene's top level holds only children");
        var roots = container.ChildList.ToArray();
        container.ChildList.Clear();
        foreach (var root in roots)
        {
            root.DetachFromParent();
            Scene.AddRoot(root, scene);
        }
        foreach (var root in roots)
            if (!root.IsDestroyed && root.ActiveInHierarchy)
                Scene.Activate(root);
        return scene;
    }

    public void UnloadSceneNow(string name)
    {
        foreach (var s in Scene.LoadedScenes.ToArray())
            if (s.Name == name)
                Scene.RemoveScene(s);
        if (Scene.LoadedScenes.Count == 0)
            Scene.ActiveScene = Scene.CreateScene("Untitled");
        else if (!Scene.LoadedScenes.Contains(Scene.ActiveScene))
            Scene.ActiveScene = Scene.LoadedScenes[^1];
    }

    // ---- shutdown ----

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            Routines.Clear();
            Scene.DestroyEverything();
            Audio.Dispose();
            Physics.Dispose();
        }
        finally
        {
            Preferences.Dispose();
            s_current = null;
            StaticState.ResetAll();
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
