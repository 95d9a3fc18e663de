using Engine.Animation;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Loop;
using Engine.Particles;
using Engine.Physics;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.Skeletal;
using Engine.Timelines;
using Engine.UI;

namespace Engine;

/// <summary>
/// One running engine: clock, frame loop, scenes, routines and services. One process runs one
/// client, so the current runtime is process-wide; the static facades (<see cref="Time"/>,
/// <see cref="Application"/>, ...) read it.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? _current;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        if (_current is not null)
        {
            throw new InvalidOperationException("A runtime is already running in this process; dispose it first.");
        }

        _current = this;
        try
        {
            MainThreadId = Environment.CurrentManagedThreadId;
            Clock = options.Clock ?? new SystemClock();
            Time = new TimeState();
            Components = new ComponentSystem();
            Destruction = new Destruction(Components);
            Routines = new RoutineScheduler(Time);
            MainThread = new MainThreadQueue();
            Scenes = new SceneManager();
            Loop = new FrameLoop(this);
            Profiler = new FrameProfiler(this);
            Application = new ApplicationState(this, options);
            Rendering = new RenderPipeline(new RecordingRenderDevice());
            Input = new InputState();
            Screen = new ScreenState();
            Animation = new TickList<AnimationPlayer>("animation");
            Timelines = new TickList<TimelinePlayer>("the timeline");
            Skeletons = new TickList<ITicked>("the skeleton");
            Particles = new TickList<ParticleSystem>("the particle system");
            Preferences = new PreferenceStore(Path.Combine(Application.PersistentDataPath, PreferenceStore.FileName));
            Preferences.SaveAutomatically(this);
            Audio = new AudioMixer();
            Physics2D = new PhysicsWorld2D(Time);
            Picking = new PickingScene();
            Loop.AddSystem(FramePhase.Input, Input.Poll);
            Loop.AddSystem(FramePhase.FixedStep, Physics2D.Step);
            Loop.AddSystem(FramePhase.Update, Animation.Update);
            Loop.AddSystem(FramePhase.Update, Timelines.Update);
            Loop.AddSystem(FramePhase.Update, Skeletons.Update);
            Loop.AddSystem(FramePhase.Update, Physics2D.Interpolate);
            Loop.AddSystem(FramePhase.Update, Particles.Update);
            Loop.AddSystem(FramePhase.Render, Rendering.Render);
            Loop.AddSystem(FramePhase.EndOfFrame, () => Audio.Update(Time.UnscaledDeltaTime));
            UI = new UISystem(this);
        }
        catch
        {
            // A runtime that failed to start (an unusable data folder) must not block the next one.
            _current = null;
            throw;
        }
    }

    public static Runtime Current => _current ?? throw new InvalidOperationException("No runtime is running; create one first.");

    public static bool IsRunning => _current is not null;

    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public IClock Clock { get; }

    public TimeState Time { get; }

    public FrameLoop Loop { get; }

    /// <summary>Frame figures and costs, measured while something records them.</summary>
    public FrameProfiler Profiler { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public MainThreadQueue MainThread { get; }

    public ApplicationState Application { get; }

    public RenderPipeline Rendering { get; }

    public InputState Input { get; }

    public ScreenState Screen { get; }

    public PreferenceStore Preferences { get; }

    /// <summary>Mixes the playing audio sources into the sound output once per frame.</summary>
    public AudioMixer Audio { get; }

    /// <summary>Rigid bodies, colliders and contacts in 2D, stepped in each fixed step.</summary>
    public PhysicsWorld2D Physics2D { get; }

    /// <summary>The 3D colliders that rays pick from.</summary>
    public PickingScene Picking { get; }

    /// <summary>Canvases, layout and UI mesh rebuild.</summary>
    public UISystem UI { get; }

    internal ComponentSystem Components { get; }

    internal Destruction Destruction { get; }

    internal TickList<AnimationPlayer> Animation { get; }

    /// <summary>Timeline players, advanced after the animators so their animation tracks have the last word.</summary>
    internal TickList<TimelinePlayer> Timelines { get; }

    /// <summary>Playing particle systems, advanced after the animators and skeletons.</summary>
    internal TickList<ParticleSystem> Particles { get; }

    /// <summary>Moves skeleton components on, after the animators they may follow.</summary>
    internal TickList<ITicked> Skeletons { get; }

    /// <summary>
    /// Ends the runtime. Its objects read as gone afterwards, without destroy hooks: the process
    /// is leaving, not the scene.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Preferences.SaveLogged();
            foreach (var obj in Scenes.AllObjects(includeInactive: true).ToList())
            {
                foreach (var c in obj.Components)
                {
                    c.IsDestroyed = true;
                }

                obj.IsDestroyed = true;
            }

            Audio.Dispose();
            Application.Dispose();
        }
        finally
        {
            // The default font is content of this run (the boot sets it); the next runtime loads its own.
            Text.Font.Default = null;

            // A part that fails to shut down must not keep the process from starting another runtime.
            if (_current == this)
            {
                _current = null;
            }
        }
    }
}
