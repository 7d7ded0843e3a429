using System.Collections;
using System.Numerics;

namespace Gearfall.Platform;

/// <summary>Behaviour attached to a scene object; the runtime calls its hooks in the frame order.</summary>
public abstract class Component
{
    bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool MarkedForDestroy { get; set; }
    internal bool Destroyed { get; set; }
    /// <summary>The first of this component's running routines, chained through Routine.NextOfOwner.</summary>
    internal Routine? Routines;

    /// <summary>False once this component or its object is destroyed or about to be at the end of this frame.</summary>
    public bool Exists => !Destroyed && !MarkedForDestroy && Owner != null && Owner.Exists;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            bool before = IsActiveAndEnabled;
            _enabled = value;
            Owner?.Runtime.OnComponentEnabledChanged(this, before);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !Destroyed && Owner != null && Owner.ActiveInHierarchy;

    public string Name => Owner.Name;

    /// <summary>Runs when the object is instantiated (or first activated), before anything else.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Runs once, just before the first frame update.</summary>
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>Runs each time the object becomes active and enabled.</summary>
    protected internal virtual void OnActivated() { }
    protected internal virtual void OnDeactivated() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppFocus(bool focused) { }
    protected internal virtual void OnAppQuit() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Parent changed somewhere above this object.</summary>
    internal virtual void OnHierarchyChanged() { }
    internal virtual void OnLayerChanged() { }

    /// <summary>Starts a timed routine on this component; its first part runs at once, up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Owner.Runtime.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => Owner.Runtime.Routines.StopAll(this);

    // Shortcuts for the common lookups.
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}
