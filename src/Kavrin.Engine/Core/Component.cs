namespace Kavrin.Engine.Core;

/// <summary>
/// A part attached to a game object. Lifecycle, written once here and kept by <see cref="Lifecycle"/>:
/// <c>Awake</c> when the component first becomes active (after injection when its scene is built),
/// then for behaviours <c>OnEnable</c>, <c>Start</c> before the first <c>Update</c>, <c>Update</c>
/// and <c>LateUpdate</c> every frame, <c>OnDisable</c>, and last <c>OnDestroy</c> (only if it woke).
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    internal bool Awoken;

    // where this component sits in its world's registry for its type; -1 when it is in none
    internal int RegistrySlot = -1;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    internal bool IsAttached => _gameObject is not null;

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    internal void RunAwake() => Awake();

    internal void RunOnDestroy() => OnDestroy();

    protected virtual void Awake()
    {
    }

    protected virtual void OnDestroy()
    {
    }
}
