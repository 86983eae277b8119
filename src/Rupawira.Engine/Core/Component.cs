using System.Collections;

namespace Rupawira.Engine;

/// A piece of behaviour on a scene object. The engine calls its callbacks: created (Awake), enabled, scene start
/// (before its first frame), every frame, disabled and destroyed. Failures inside them are contained and logged.
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public GameEngine Engine => GameObject.Engine;
    public string Name => GameObject.Name;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool Enabled { get; set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// True when this class overrides Update, so the frame loop can skip the rest.
    internal bool HasUpdate { get; set; }

    /// Finds an object of the loaded scene by name (null when none).
    protected GameObject? Find(string name) => Engine.Find(name);

    /// The component of a kind on the named object; a missing one stops the operation with a logged error.
    protected T Require<T>(string objectName) where T : class => Engine.Require<T>(objectName);

    /// A reference an operation cannot do without: a missing one stops the operation with a logged error.
    protected static T Need<T>(T? reference, string what) where T : class =>
        reference ?? throw new InvalidOperationException($"{what} is missing");

    /// Starts a timed routine. Starting one twice runs it twice.
    public void StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// Starts the timed routine returned by this component's public method of that name.
    public void StartRoutine(string methodName) => Engine.Routines.StartByName(this, methodName);

    /// Calls this component's method of that name after a delay of scaled game time.
    public void Invoke(string methodName, float delaySeconds) => Engine.DelayedCalls.Schedule(this, methodName, delaySeconds);
}
