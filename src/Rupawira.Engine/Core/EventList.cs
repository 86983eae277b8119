namespace Rupawira.Engine;

/// A list of listeners that a scene wires to a component's event; the component raises it with no arguments.
/// A listener that throws is logged with the component that raised it, and the others still run.
public sealed class EventList
{
    private readonly List<Action> _listeners = new();

    public int Count => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// Calls every listener in the order they were added (listeners added meanwhile wait for the next raise).
    public void Invoke(Component raisedBy, string eventName)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { raisedBy.Engine.ReportFailure(raisedBy, eventName, e); }
        }
    }
}
