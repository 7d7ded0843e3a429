using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Gearfall.Platform;

/// <summary>The main loop: owns the scene objects and calls their components in the frame order.</summary>
public sealed class Runtime
{
    // Per logical flow: a test, or the app's main thread, and the threads and tasks they start.
    static readonly AsyncLocal<Runtime?> _current = new();
    // The same runtime, read without the flow lookup on the thread that is running its frame (game code reads it
    // thousands of times a frame); null elsewhere, and while another runtime is current.
    [ThreadStatic] static Runtime? _ticking;

    readonly List<SceneObject> _objects = new();
    readonly List<Component> _pendingCreate = new();
    readonly List<Component> _pendingStart = new();
    readonly List<Component> _frameHooks = new();
    readonly List<Component> _stepHooks = new();
    readonly List<Component> _allCreated = new();
    // The created components of each type looked up by FindFirst, in the same order: a lookup walks only those.
    readonly Dictionary<Type, List<Component>> _createdOfType = new();
    readonly Dictionary<Type, ComponentKind> _kinds = new();
    ComponentKind? _lastKind;   // components come in runs of one type (a tile's body each, when a level is won)
    readonly List<IDrawable> _drawables = new();
    readonly List<IPlacedAtDraw> _placedAtDraw = new();
    readonly HashSet<IDrawable> _failedDrawables = new();
    // Each queue has a twin that is drained while destroy hooks queue more into the other (swapped, never copied).
    List<SceneObject> _destroyQueue = new(), _destroying = new();
    List<Component> _componentDestroyQueue = new(), _componentsDestroying = new();
    // The components of the object being destroyed; objects are destroyed one at a time.
    readonly List<Component> _ownComponents = new();
    readonly List<(SceneObject obj, float at)> _delayedDestroys = new();
    int _buildDepth;
    // Destroyed entries stay in the lists (every walk skips them) until they are worth a pass over all of them.
    int _destroyedComponents, _destroyedObjects;
    const int CompactAfterAtLeast = 64;
    bool _quitDone;
    float _physicsAccumulator;
    string? _sceneToLoad;
    SceneLoad? _sceneLoad;

    public Runtime(bool headless = true)
    {
        Headless = headless;
        _current.Value = this;
        if (_ticking != null) _ticking = this;
        Log.BeginCapture();
        Physics = new PhysicsWorld(this);
        DrawList = new DrawList(Draw);
        Log.Info($"Runtime started ({(headless ? "headless" : "window")})");
    }

    /// <summary>The loop in use in this flow (the one that created it, and what that flow starts); game code reaches the
    /// scene through it.</summary>
    public static Runtime Current => CurrentOrNull ?? throw new InvalidOperationException("no runtime has been created");

    public static bool HasCurrent => CurrentOrNull != null;

    internal static Runtime? CurrentOrNull => _ticking ?? _current.Value;

    public bool Headless { get; }
    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public RoutineScheduler Routines { get; } = new();
    public TweenEngine Tweens { get; } = new();
    public PhysicsWorld Physics { get; }
    public MainLoopDispatcher Dispatcher { get; } = new();
    public DrawList DrawList { get; }
    public Scenes Scenes { get; } = new();
    public AudioOut Audio { get; } = new();

    /// <summary>Content templates, pictures and texts (Resources reaches them).</summary>
    public ResourceSet Resources { get; } = new();

    /// <summary>The preference store (Preferences reaches it). In memory until the app opens the file store.</summary>
    public PreferenceStore Preferences
    {
        get => _preferences;
        set => _preferences = value ?? throw new ArgumentNullException(nameof(value));
    }

    PreferenceStore _preferences = new();

    /// <summary>The folder of the player's files (DataFolder reaches it). Whoever creates the runtime names it (the app
    /// from --data-dir or the player's default folder): a runtime never falls back to the player's folder by itself, so a
    /// test that forgets to give one fails instead of reading and writing a player's progress.</summary>
    public string DataFolder
    {
        get => _dataFolder ?? throw new InvalidOperationException(
            "this runtime has no data folder: set Runtime.DataFolder (or DataFolder.Path) to a folder of its own before anything is kept");
        set => _dataFolder = System.IO.Path.GetFullPath(value);
    }

    string? _dataFolder;

    /// <summary>False for a data folder the game may not write to (DataFolder.KeepsFiles reaches it).</summary>
    public bool DataFolderKeepsFiles { get; set; } = true;

    /// <summary>The values of PerRuntime statics (the game's singletons, the kit's records).</summary>
    internal RuntimeSlots Slots { get; } = new();

    /// <summary>The shared seeded random source of this runtime (RandomSource reaches it).</summary>
    public Random Random { get; private set; } = new(1);

    public void SeedRandom(int seed) => Random = new Random(seed);

    /// <summary>The newest camera created in this runtime (Camera.Main reaches it).</summary>
    internal Camera? MainCamera { get; set; }

    // Set from a signal handler's thread as well as the loop's.
    volatile bool _quitRequested;

    /// <summary>Set when something asked the app to close; hosts end their loop.</summary>
    public bool QuitRequested => _quitRequested;

    public string? ActiveScene { get; private set; }

    public int ObjectCount => _objects.Count - _destroyedObjects;

    /// <summary>Runs one frame of dt seconds (unscaled): input, physics steps, updates, routines, tweens, render, destroys.</summary>
    public void Tick(float dt)
    {
        var outer = _ticking;
        _ticking = _current.Value == this ? this : null;
        try { RunFrame(dt); }
        finally { _ticking = outer; }
    }

    void RunFrame(float dt)
    {
        Time.BeginFrame(dt);
        Input.Latch();
        Dispatcher.Drain();
        RunPendingStarts();

        _physicsAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_physicsAccumulator >= Time.FixedDeltaTime && steps < Time.MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= Time.FixedDeltaTime;
            steps++;
            RunPhysicsStep();
        }
        if (steps == Time.MaxPhysicsStepsPerFrame) _physicsAccumulator = 0;

        RunPendingStarts();
        Time.InFixedStep = false;
        for (int i = 0, n = _frameHooks.Count; i < n; i++)
        {
            var c = _frameHooks[i];
            if (!c.Started || !c.IsActiveAndEnabled || !c.Exists) continue;
            // Called directly, not through Guard: thousands of tiles a frame.
            try { c.OnFrame(); }
            catch (Exception e) { HookFailed(c, e); }
        }
        Routines.ResumeFrame(Time);
        Tweens.Advance(Time);
        Render();
        ProcessDelayedDestroys();
        FlushDestroys();
        CompactLists();
        LoadPendingScene();
    }

    void RunPhysicsStep()
    {
        Time.InFixedStep = true;
        for (int i = 0, n = _stepHooks.Count; i < n; i++)
        {
            var c = _stepHooks[i];
            if (c.Started && c.IsActiveAndEnabled && c.Exists) Guard(c, static x => x.OnPhysicsStep());
        }
        Physics.Step(Time.FixedDeltaTime);
        Time.InFixedStep = false;
        Physics.DeliverEvents();
        Routines.ResumePhysicsStep();
    }

    /// <summary>Starts in the order the components were made; those still inactive wait, in order, compacted in place
    /// (components made by a start join the end of the list and start in this pass).</summary>
    void RunPendingStarts()
    {
        int kept = 0;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (!c.Exists) continue;
            if (!c.IsActiveAndEnabled) { _pendingStart[kept++] = c; continue; }
            c.Started = true;
            Guard(c, static x => x.OnFirstFrame());
        }
        _pendingStart.RemoveRange(kept, _pendingStart.Count - kept);
    }

    /// <summary>With no window the list is only built for a reader (a test): its first read builds it from the scene as it
    /// stands then, and every frame's render after. Until then only what follows the frame's camera is placed, as
    /// drawing would have placed it.</summary>
    void Render()
    {
        if (!Headless || DrawList.Read)
        {
            DrawList.Fill();
            return;
        }
        DrawList.Defer();
        for (int i = 0, n = _placedAtDraw.Count; i < n; i++)
        {
            var c = (Component)_placedAtDraw[i];
            if (c.IsActiveAndEnabled && c.Exists) Guard(c, static x => ((IPlacedAtDraw)x).PlaceAtDraw());
        }
    }

    void Draw(DrawList list)
    {
        list.Clear();
        // By index: a draw call may add components, which draw from the next frame on.
        for (int i = 0, n = _drawables.Count; i < n; i++)
        {
            var d = _drawables[i];
            if (d is not Component c || !c.IsActiveAndEnabled || !c.Exists) continue;
            try { d.Draw(list); }
            catch (Exception e)
            {
                // Once per component: a broken drawable would otherwise fill the log every frame.
                if (_failedDrawables.Add(d)) Log.Error($"{c} failed to draw: {e}");
            }
        }
    }

    /// <summary>Errors in a hook are logged and do not stop the loop.</summary>
    internal static void Guard(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { HookFailed(c, e); }
    }

    static void HookFailed(Component c, Exception e) => Log.Error($"{c}: {e}");

    // ---- objects and components ----

    internal void OnObjectCreated(SceneObject obj) => _objects.Add(obj);

    internal SceneObject Instantiate(Template template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        _buildDepth++;
        SceneObject root;
        try
        {
            root = template();
            if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        finally { _buildDepth--; }
        if (_buildDepth == 0) RunPendingCreates();
        return root;
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is IDrawable d) _drawables.Add(d);
        if (c is IPlacedAtDraw p) _placedAtDraw.Add(p);
        if (_buildDepth > 0) { _pendingCreate.Add(c); return; }
        if (c.Owner.ActiveInHierarchy) Create(c);
    }

    void RunPendingCreates()
    {
        // Creation hooks may instantiate more templates: take the list as it grows.
        for (int i = 0; i < _pendingCreate.Count; i++)
        {
            var c = _pendingCreate[i];
            if (!c.Destroyed && c.Owner.ActiveInHierarchy && !c.Created) Create(c);
        }
        _pendingCreate.Clear();
    }

    void Create(Component c)
    {
        c.Created = true;
        _allCreated.Add(c);
        var kind = KindOf(c.GetType());
        foreach (var ofType in kind.Lists) ofType.Add(c);
        if (kind.Frame) _frameHooks.Add(c);
        if (kind.Step) _stepHooks.Add(c);
        _pendingStart.Add(c);
        Guard(c, static x => x.OnCreate());
        if (c.IsActiveAndEnabled && !c.Destroyed) Guard(c, static x => x.OnActivated());
    }

    /// <summary>Worked out once a type (and again when FindFirst looks up a new type): thousands of tiles get a body in
    /// the frame a level is won.</summary>
    ComponentKind KindOf(Type type)
    {
        var kind = _lastKind;
        if (kind?.Type != type && !_kinds.TryGetValue(type, out kind)) _kinds[type] = kind = new ComponentKind(type);
        _lastKind = kind;
        if (kind.ListsFor != _createdOfType.Count)
        {
            kind.Lists = _createdOfType.Where(x => x.Key.IsAssignableFrom(type)).Select(x => x.Value).ToArray();
            kind.ListsFor = _createdOfType.Count;
        }
        return kind;
    }

    /// <summary>The hooks a component type has, and the FindFirst lists its components join.</summary>
    sealed class ComponentKind(Type type)
    {
        public readonly Type Type = type;
        public readonly bool Frame = HookTable.Overrides(type, nameof(Component.OnFrame));
        public readonly bool Step = HookTable.Overrides(type, nameof(Component.OnPhysicsStep));
        public List<Component>[] Lists = [];
        public int ListsFor = -1;   // how many types were looked up when the lists were found
    }

    internal void OnActivityChanged(SceneObject obj, bool wasActive)
    {
        bool isActive = obj.ActiveInHierarchy;
        if (wasActive == isActive) return;
        ApplyActivity(obj, isActive);
    }

    void ApplyActivity(SceneObject obj, bool active)
    {
        if (!obj.ActiveSelf && active) return;
        foreach (var c in obj.Components.ToArray())
        {
            if (c.Destroyed || !c.Enabled) continue;
            if (active)
            {
                if (!c.Created) { if (_buildDepth == 0) Create(c); }
                else Guard(c, static x => x.OnActivated());
            }
            else if (c.Created)
            {
                Routines.StopAll(c);
                Guard(c, static x => x.OnDeactivated());
            }
        }
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.Owner.ActiveSelf) ApplyActivity(child.Owner, active);
    }

    internal void OnComponentEnabledChanged(Component c, bool wasActive)
    {
        bool isActive = c.IsActiveAndEnabled;
        if (wasActive == isActive || !c.Created) return;
        if (isActive) Guard(c, static x => x.OnActivated());
        else Guard(c, static x => x.OnDeactivated());
    }

    internal void MarkForDestroy(SceneObject obj)
    {
        if (!obj.Exists) return;
        obj.MarkedForDestroy = true;
        _destroyQueue.Add(obj);
        foreach (var child in obj.Transform.Children) MarkForDestroy(child.Owner);
    }

    internal void MarkForDestroy(Component c)
    {
        if (!c.Exists) return;
        c.MarkedForDestroy = true;
        _componentDestroyQueue.Add(c);
    }

    internal void DestroyLater(SceneObject obj, float delay) => _delayedDestroys.Add((obj, Time.Time + delay));

    void ProcessDelayedDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroys[i];
            if (!obj.Exists) { _delayedDestroys.RemoveAt(i); continue; }
            if (Time.Time >= at) { _delayedDestroys.RemoveAt(i); MarkForDestroy(obj); }
        }
    }

    void FlushDestroys()
    {
        // Destroy hooks may destroy more: drain until nothing is queued.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            (_componentsDestroying, _componentDestroyQueue) = (_componentDestroyQueue, _componentsDestroying);
            foreach (var c in _componentsDestroying) DestroyComponent(c);
            _componentsDestroying.Clear();
            (_destroying, _destroyQueue) = (_destroyQueue, _destroying);
            foreach (var obj in _destroying) DestroyObject(obj);
            _destroying.Clear();
        }
    }

    void DestroyObject(SceneObject obj)
    {
        if (obj.Destroyed) return;
        bool wasActive = obj.ActiveInHierarchy;
        // A copy: each component leaves the object's list as it goes.
        _ownComponents.AddRange(obj.Components);
        foreach (var c in _ownComponents) DestroyComponent(c, wasActive);
        _ownComponents.Clear();
        obj.Destroyed = true;
        _destroyedObjects++;
        obj.Transform.DetachForDestroy();
    }

    void DestroyComponent(Component c) => DestroyComponent(c, c.Owner.ActiveInHierarchy);

    void DestroyComponent(Component c, bool wasActive)
    {
        if (c.Destroyed) return;
        Routines.StopAll(c);
        if (c.Created)
        {
            if (wasActive && c.Enabled) Guard(c, static x => x.OnDeactivated());
            Guard(c, static x => x.OnDestroyed());
        }
        c.Destroyed = true;
        _destroyedComponents++;
        c.Owner.RemoveComponent(c);
    }

    void CompactLists()
    {
        int destroyed = _destroyedComponents + _destroyedObjects;
        if (destroyed < Math.Max(CompactAfterAtLeast, (_allCreated.Count + _objects.Count) / 16)) return;
        _destroyedComponents = _destroyedObjects = 0;
        static bool Gone(Component c) => c.Destroyed;
        _frameHooks.RemoveAll(Gone);
        _stepHooks.RemoveAll(Gone);
        _allCreated.RemoveAll(Gone);
        foreach (var ofType in _createdOfType.Values) ofType.RemoveAll(Gone);
        _drawables.RemoveAll(d => ((Component)d).Destroyed);
        _placedAtDraw.RemoveAll(p => ((Component)p).Destroyed);
        if (_failedDrawables.Count > 0) _failedDrawables.RemoveWhere(d => ((Component)d).Destroyed);
        _objects.RemoveAll(o => o.Destroyed);
    }

    // ---- lookups ----

    internal SceneObject? FindByName(string name)
    {
        foreach (var o in _objects)
            if (o.Exists && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    internal T? FindFirst<T>() where T : Component
    {
        if (!_createdOfType.TryGetValue(typeof(T), out var ofType))
        {
            ofType = _allCreated.FindAll(static c => c is T);
            _createdOfType[typeof(T)] = ofType;
        }
        foreach (var c in ofType)
            if (c.Exists && c.IsActiveAndEnabled) return (T)c;
        return null;
    }

    /// <summary>Every live component of a type, active or not (tests and tools).</summary>
    public IEnumerable<T> AllComponents<T>() where T : Component
    {
        foreach (var o in _objects)
            if (o.Exists)
                foreach (var c in o.Components)
                    if (c is T t && c.Exists) yield return t;
    }

    public IEnumerable<SceneObject> RootObjects => _objects.Where(o => o.Exists && o.Transform.Parent == null);

    // ---- application events ----

    public void SendAppPause(bool paused)
    {
        Log.Info(paused ? "App paused" : "App resumed");
        Broadcast(c => c.OnAppPause(paused));
    }

    public void SendAppFocus(bool focused)
    {
        Log.Info(focused ? "App focus regained" : "App focus lost");
        Broadcast(c => c.OnAppFocus(focused));
    }

    /// <summary>The quit path: every live component hears it once (however often it is called), then the host stops.</summary>
    public void Quit()
    {
        _quitRequested = true;
        if (_quitDone) return;
        _quitDone = true;
        Broadcast(static c => c.OnAppQuit());
    }

    /// <summary>Asks the host to close at the end of this frame, running the quit path. Safe from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    void Broadcast(Action<Component> hook)
    {
        foreach (var c in _allCreated.ToArray())
            if (c.Exists && c.IsActiveAndEnabled) Guard(c, hook);
    }

    // ---- scenes ----

    /// <summary>Replaces the loaded scene with the named one at the end of this frame.</summary>
    public SceneLoad LoadScene(string name)
    {
        if (!Scenes.Has(name)) throw new ArgumentException($"no scene named {name}");
        _sceneToLoad = name;
        _sceneLoad = new SceneLoad(name);
        return _sceneLoad;
    }

    void LoadPendingScene()
    {
        if (_sceneToLoad == null) return;
        string name = _sceneToLoad;
        var op = _sceneLoad!;
        _sceneToLoad = null;
        foreach (var obj in _objects.ToArray())
            if (obj.Exists && obj.Transform.Parent == null && !obj.KeptAcrossScenes) MarkForDestroy(obj);
        FlushDestroys();
        CompactLists();
        Tweens.KillAll();
        ActiveScene = name;
        _buildDepth++;
        try { Scenes.Build(name); }
        catch (Exception e) { Log.Error($"Scene {name} failed to build: {e}"); }
        finally { _buildDepth--; }
        RunPendingCreates();
        op.Complete();
        Log.Info($"Scene {name} loaded");
    }
}

/// <summary>A running scene load; done at the end of the frame it was asked in.</summary>
public sealed class SceneLoad(string name)
{
    public string Name { get; } = name;
    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;
    public event Action? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke();
    }
}

/// <summary>Scene builders by name.</summary>
public sealed class Scenes
{
    readonly Dictionary<string, Action> _builders = new();

    public void Register(string name, Action builder) => _builders[name] = builder;
    public bool Has(string name) => _builders.ContainsKey(name);
    internal void Build(string name) => _builders[name]();
}

/// <summary>Something that adds to the frame's draw list.</summary>
public interface IDrawable
{
    void Draw(DrawList list);
}

/// <summary>A drawable that moves itself to follow the camera when drawn: placed at that point of the frame even when
/// no list is built.</summary>
internal interface IPlacedAtDraw
{
    void PlaceAtDraw();
}

static class HookTable
{
    // Shared by runtimes on other threads.
    static readonly ConcurrentDictionary<(Type, string), bool> Cache = new();

    public static bool Overrides(Type type, string method) => Cache.GetOrAdd((type, method), static key =>
    {
        var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    });
}
