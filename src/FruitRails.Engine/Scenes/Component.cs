using System.Collections;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Routines;

namespace FruitRails.Engine.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The runtime calls <see cref="Awake"/> when it is added,
/// <see cref="Start"/> before its first update, then <see cref="Update"/> and <see cref="LateUpdate"/> every frame
/// while it and its object are active, and <see cref="OnDestroy"/> once when it goes.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    public Runtime Runtime => GameObject.Runtime;

    public string Name => GameObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            GameObject.Runtime.ActivationChanged();
            if (GameObject.ActiveInHierarchy && IsAwake)
            {
                if (value) { OnEnable(); } else { OnDisable(); }
            }
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    internal void Attach(GameObject owner) => GameObject = owner;

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetRuntimeState(GameObject owner)
    {
        GameObject = owner;
        IsAwake = false;
        IsStarted = false;
        IsDestroyed = false;
    }

    /// <summary>Called on a template copy before it wakes; components holding engine state (bodies, lists) reset it here.</summary>
    protected internal virtual void OnCloned(Component source) { }

    public virtual void Awake() { }

    public virtual void OnEnable() { }

    public virtual void Start() { }

    public virtual void Update() { }

    public virtual void LateUpdate() { }

    public virtual void OnDisable() { }

    public virtual void OnDestroy() { }

    public virtual void OnCollisionEnter2D(Collision2D collision) { }

    public virtual void OnCollisionExit2D(Collision2D collision) { }

    public virtual void OnTriggerEnter2D(Collider2D other) { }

    public virtual void OnTriggerExit2D(Collider2D other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a routine owned by this component: it stops with the component, its object and its scene.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls <paramref name="method"/> by name after <paramref name="delaySeconds"/> scaled seconds.</summary>
    public Routine Invoke(string method, float delaySeconds) => StartRoutine(InvokeLater(method, delaySeconds));

    private IEnumerator InvokeLater(string method, float delay)
    {
        yield return new WaitForSeconds(delay);
        MessageDispatcher.Invoke(this, method, null);
    }
}
