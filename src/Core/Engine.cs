using System.Numerics;
using Sortie.Core.Audio;
using Sortie.Core.Content;
using Sortie.Core.Gui;
using Sortie.Core.Input;
using Sortie.Core.Logging;
using Sortie.Core.Physics;
using Sortie.Core.Platform;
using Sortie.Core.Prefs;
using Sortie.Core.Scene;
using Sortie.Core.Timing;
using Sortie.Core.Ui;

namespace Sortie.Core;

/// <summary>
/// One running game: its clock, input, store, log and scene, and the frame loop that calls the
/// components. Tests and the headless runner make their own engines; the window makes one.
/// </summary>
public sealed class Engine
{
    /// <summary>Physics steps a single frame may run; a longer frame loses the rest of its physics time.</summary>
    public const int MaxPhysicsStepsPerFrame = 10;

    private readonly Dictionary<Type, object> _services = [];
    private readonly List<IOverlay> _overlays = [];
    private readonly HashSet<(int, Type)> _faultedSequences = [];
    private double _physicsTime;

    /// <summary>Scaled time not yet used up by physics steps; part of the state digest.</summary>
    internal double PhysicsTimeLeft => _physicsTime;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new DebugLog();
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Time = new GameTime();
        Input = new InputState();
        Input.Bindings.Load(Prefs, Log);
        Scheduler = new Scheduler(Time, Log) { Faulted = ReportSequenceFault };
        World = new World(this);
        Physics = new PhysicsWorld(this);
        Focus = new MenuFocus();
        Gui = new ImmediateGui(Input, Focus);
        Ui = new UiSystem(Input);
        Audio = new AudioSystem(this, options.Audio);
        Platform = new PlatformServices(options.Platform ?? new HeadlessPlatform(), Log);
        Scenes = new SceneManager(this, options.Scenes);
    }

    public DebugLog Log { get; }
    public IPreferenceStore Prefs { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public Scheduler Scheduler { get; }
    public World World { get; }
    public PhysicsWorld Physics { get; }
    public ImmediateGui Gui { get; }

    /// <summary>Keyboard and gamepad focus over the buttons of both GUI layers.</summary>
    public MenuFocus Focus { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public PlatformServices Platform { get; }
    public SceneManager Scenes { get; }

    /// <summary>False while a designer previews a level (`sortie --edit`): components that prepare
    /// edit-time values (a trigger box's spawn position) do so only then.</summary>
    public bool IsPlaying { get; set; } = true;

    /// <summary>
    /// The engine's one instance of a package stand-in (the advert systems, the consent dialog): made by
    /// <paramref name="create"/> on first use and kept for the engine's life, so two engines never share one.
    /// </summary>
    public T Service<T>(Func<Engine, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>What the package stand-ins report for `sortie simulate --trace` (kind, then the line without its
    /// frame number); nothing listens in a player's game.</summary>
    public event Action<string, string>? Traced;

    /// <summary>Called by a package stand-in for a trace line of <paramref name="kind"/> ("ads").</summary>
    public void Trace(string kind, string line) => Traced?.Invoke(kind, line);

    /// <summary>Adds a package's overlay for the engine's life; it is ticked and drawn every frame from now on.</summary>
    public void AddOverlay(IOverlay overlay) => _overlays.Add(overlay);

    /// <summary>True while an overlay (advert, dialog) covers the scene and takes its input.</summary>
    public bool OverlayOpen
    {
        get
        {
            for (var i = 0; i < _overlays.Count; i++)
            {
                if (_overlays[i].IsOpen)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The camera the world is seen through: on the first active object tagged "MainCamera".</summary>
    public Camera? MainCamera => World.Tags.FindFirstActive(TagNames.MainCamera)?.GetComponent<Camera>();

    /// <summary>A whole frame without drawing; tests and the headless runner step with this.</summary>
    public void RunFrame(float unscaledDelta)
    {
        Step(unscaledDelta);
        EndFrame();
    }

    /// <summary>
    /// The frame up to its GUI passes: physics steps with their trigger calls, per-frame updates,
    /// resumption of timed sequences, after-update calls, destruction, then the GUI passes.
    /// The backend draws after this and then calls <see cref="EndFrame"/>.
    /// </summary>
    public void Step(float unscaledDelta)
    {
        // Under an advert or dialog the level neither hears its input nor sees its time go by: guards, timers,
        // waits and physics stand still until it is gone; only the overlay itself runs on unscaled time.
        var covered = OverlayOpen;
        Time.BeginFrame(unscaledDelta, held: covered);
        for (var i = 0; i < _overlays.Count; i++)
        {
            _overlays[i].Tick(unscaledDelta);
        }
        if (covered)
        {
            Input.WithholdKeys();
        }
        Input.WithholdHeld(covered);
        World.CommitNewComponents();

        if (Time.DeltaTime > 0f)
        {
            _physicsTime += Time.DeltaTime;
            var steps = 0;
            while (_physicsTime >= GameTime.FixedDeltaTime - 1e-7)
            {
                _physicsTime -= GameTime.FixedDeltaTime;
                if (++steps > MaxPhysicsStepsPerFrame)
                {
                    _physicsTime = 0;
                    break;
                }
                Physics.Step();
            }
        }

        World.CommitNewComponents();
        RunUpdates(World.Updaters, late: false);

        Scheduler.ResumeDue();

        RunUpdates(World.LateUpdaters, late: true);

        World.CommitDestroys();
        RunGuiPasses();
        Input.RestoreHeld();
    }

    /// <summary>After drawing: objects destroyed in the GUI passes go, a requested scene load takes effect
    /// and one-frame input is over.</summary>
    public void EndFrame()
    {
        World.CommitDestroys();
        Scenes.ApplyPending();
        Input.EndFrame();
    }

    /// <summary>
    /// Calls every live, started component's Update (or LateUpdate). The guard sits around the whole walk, not
    /// each call, so the common frame is a plain loop of calls; a component that throws is reported and the
    /// walk goes on with the next one.
    /// </summary>
    internal void RunUpdates(List<Component> list, bool late)
    {
        // Components added during the walk are registered at the next commit, so the list does not change here.
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        var i = 0;
        while (i < all.Length)
        {
            try
            {
                // The walk itself is a method without a handler, so the JIT keeps it a tight loop of calls;
                // where a call throws, the walk has left its place in _walkAt.
                if (late)
                {
                    LateUpdates(all, i);
                }
                else
                {
                    Updates(all, i);
                }
                return;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                i = _walkAt;
                Report(all[i], late ? "LateUpdate" : "Update", ex);
                i++;
            }
        }
    }

    private int _walkAt;

    private void Updates(ReadOnlySpan<Component> all, int from)
    {
        for (var i = from; i < all.Length; i++)
        {
            var c = all[i];
            if (c.Runs)
            {
                _walkAt = i;
                c.CallUpdate();
            }
        }
    }

    private void LateUpdates(ReadOnlySpan<Component> all, int from)
    {
        for (var i = from; i < all.Length; i++)
        {
            var c = all[i];
            if (c.Runs)
            {
                _walkAt = i;
                c.CallLateUpdate();
            }
        }
    }

    private void RunGuiPasses()
    {
        var w = Platform.ScreenWidth;
        var h = Platform.ScreenHeight;
        // Under an open overlay (advert, dialog) only the overlay's buttons take focus, keys and clicks.
        var covered = OverlayOpen;
        // A picture of the immediate-mode GUI (a story slide) hides the retained buttons under it from the pointer
        // and the focus; the press is judged by last frame's pictures, which are what the player sees.
        if (!covered)
        {
            Ui.TrackPress(w, h, Gui);
        }
        Focus.BeginFrame();
        if (covered)
        {
            Input.RestoreWithheldKeys();
            Input.RestoreHeld();
            OverlayPass(GuiEventType.Layout, Vector2.Zero);
        }
        else
        {
            GuiPass(GuiEventType.Layout, Vector2.Zero);
            Ui.AddFocusItems(Focus, w, h, Gui);
        }
        // A press of Enter (or the pad's A or B) on the focused item is a click at its centre.
        if (Focus.Update(Input) is { } press)
        {
            if (covered)
            {
                OverlayPass(GuiEventType.Click, press);
            }
            else
            {
                GuiPass(GuiEventType.Click, press);
                ClickRetained(press, w, h);
            }
        }
        var clicks = Input.Clicks;
        for (var i = 0; i < clicks.Count; i++)
        {
            if (covered)
            {
                OverlayPass(GuiEventType.Click, clicks[i]);
                continue;
            }
            GuiPass(GuiEventType.Click, clicks[i]);
            ClickRetained(clicks[i], w, h);
        }
        if (!covered)
        {
            Ui.Drag(w, h);
        }
        Ui.Paint(w, h);
        GuiPass(GuiEventType.Repaint, Input.MousePosition);
    }

    private void ClickRetained(Vector2 at, int w, int h)
    {
        if (!Gui.Hides(at.X, at.Y))
        {
            Ui.Click(at.X, at.Y, w, h);
        }
    }

    private void GuiPass(GuiEventType type, Vector2 position)
    {
        Gui.BeginPass(type, position);
        var list = World.GuiComponents;
        for (int i = 0, n = list.Count; i < n; i++)
        {
            var c = list[i];
            if (c.IsLive && c.Started)
            {
                Invoke(c, static x => x.CallOnGUI(), "OnGUI");
            }
        }
        for (var i = 0; i < _overlays.Count; i++)
        {
            _overlays[i].OnGui(Gui);
        }
    }

    /// <summary>A pass that only the open overlays see: the scene under them gets no click.</summary>
    private void OverlayPass(GuiEventType type, Vector2 position)
    {
        Gui.BeginPass(type, position);
        for (var i = 0; i < _overlays.Count; i++)
        {
            _overlays[i].OnGui(Gui);
        }
    }

    /// <summary>Calls a hook; a component that throws is logged (once per object and hook) and the game goes on.</summary>
    internal void Invoke(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Report(c, name, ex);
        }
    }

    internal void Invoke(Component c, Collider other, Action<Component, Collider> hook, string name)
    {
        try
        {
            hook(c, other);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Report(c, name, ex);
        }
    }

    /// <summary>
    /// Raised the first time a component hook (or one of its timed sequences) throws, once per object,
    /// component type and hook, after the fault is logged. The game goes on; the window writes a crash folder.
    /// </summary>
    public event Action<Component, string, Exception>? Faulted;

    /// <summary>
    /// What a package tells a designer's trace (`sortie simulate --trace KIND`) that the engine cannot see itself:
    /// the kind ("consent") and the line. Nothing listens outside the headless runner.
    /// </summary>
    public event Action<string, string>? TraceNoted;

    public void TraceNote(string kind, string text) => TraceNoted?.Invoke(kind, text);

    private void Report(Component c, string hook, Exception ex)
    {
        if (Log.WriteOnce($"fault:{c.GameObject.Id}:{c.GetType().Name}:{hook}",
            $"{c.GameObject.Name}: {c.GetType().Name}.{hook} failed: {ex.GetType().Name}: {ex.Message}"))
        {
            Faulted?.Invoke(c, hook, ex);
        }
    }

    // The scheduler has logged the failure already; a crash report needs only the first of a kind.
    private void ReportSequenceFault(Component c, Exception ex)
    {
        if (_faultedSequences.Add((c.GameObject.Id, c.GetType())))
        {
            Faulted?.Invoke(c, "sequence", ex);
        }
    }
}
