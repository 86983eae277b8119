using System.Collections;

namespace Rupawira.Engine;

/// Yielded by a routine: resume once this much scaled game time has passed.
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// Yielded by a routine: resume after this frame has been drawn (for reading the screen).
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// Runs timed routines: resumed between frames, never cancelled except when their scene goes away.
public sealed class RoutineRunner
{
    private sealed class Routine
    {
        public required Component Owner;
        public required Stack<IEnumerator> Stack;
        public double ResumeAt;      // scaled time
        public int NotBeforeFrame;
        public bool AtEndOfFrame;
        public bool Done;
    }

    private readonly GameEngine _engine;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();

    internal RoutineRunner(GameEngine engine) => _engine = engine;

    public int Count => _routines.Count + _added.Count;

    internal void Start(Component owner, IEnumerator body)
    {
        var routine = new Routine { Owner = owner, Stack = new Stack<IEnumerator>() };
        routine.Stack.Push(body);
        // The first part runs at once, up to its first yield.
        Step(routine);
        if (!routine.Done) _added.Add(routine);
    }

    internal void StartByName(Component owner, string methodName)
    {
        var method = Messages.FindMethod(owner.GetType(), methodName, 0);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            _engine.Log.Error($"Coroutine '{methodName}' couldn't be started: no such routine on {owner.GetType().Name} ({owner.GameObject.Path})");
            return;
        }
        IEnumerator? body;
        try { body = (IEnumerator?)method.Invoke(owner, null); }
        catch (System.Reflection.TargetInvocationException e)
        {
            _engine.ReportFailure(owner, methodName, e.InnerException ?? e);
            return;
        }
        if (body is not null) Start(owner, body);
    }

    /// Resumes the routines that are due this frame (not those waiting for the end of the frame).
    internal void ResumeDue() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        if (_added.Count > 0)
        {
            _routines.AddRange(_added);
            _added.Clear();
        }
        var clock = _engine.Clock;
        var frame = clock.FrameCount;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.Done || r.AtEndOfFrame != endOfFrame) continue;
            if (frame < r.NotBeforeFrame || !clock.HasReached(r.ResumeAt)) continue;
            Step(r);
        }
        _routines.RemoveAll(static r => r.Done);
    }

    private void Step(Routine r)
    {
        var frame = _engine.Clock.FrameCount;
        while (true)
        {
            if (r.Stack.Count == 0) { r.Done = true; return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.ReportFailure(r.Owner, "routine", e);
                r.Done = true;
                return;
            }
            if (!moved) { r.Stack.Pop(); continue; }
            r.AtEndOfFrame = false;
            r.ResumeAt = double.NegativeInfinity;
            r.NotBeforeFrame = frame + 1;
            switch (top.Current)
            {
                case WaitForSeconds w:
                    r.ResumeAt = _engine.Clock.TimeAsDouble + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.AtEndOfFrame = true;
                    r.NotBeforeFrame = frame;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    return; // null or anything else: the next frame
            }
        }
    }

    internal void RemoveScene(Scene scene)
    {
        _routines.RemoveAll(r => r.Owner.GameObject.Scene == scene);
        _added.RemoveAll(r => r.Owner.GameObject.Scene == scene);
    }
}

/// Delayed calls by method name on the scaled game clock.
public sealed class DelayedCalls
{
    // A class: the framework's list of a struct of the app's own is compiled on the frame thread at its first use.
    private sealed record Pending(Component Target, string Method, double Due, long Order);

    private readonly GameEngine _engine;
    private readonly List<Pending> _pending = new();
    private long _order;

    internal DelayedCalls(GameEngine engine) => _engine = engine;

    public int Count => _pending.Count;

    internal void Schedule(Component target, string method, float delay)
    {
        _pending.Add(new Pending(target, method, _engine.Clock.TimeAsDouble + Math.Max(0, delay), _order++));
    }

    internal void RunDue()
    {
        if (_pending.Count == 0) return;
        var clock = _engine.Clock;
        List<Pending>? due = null;
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            if (!clock.HasReached(_pending[i].Due)) continue;
            (due ??= new()).Add(_pending[i]);
            _pending.RemoveAt(i);
        }
        if (due is null) return;
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var call in due)
        {
            if (call.Target.GameObject.Destroyed) continue;
            _engine.Messages.CallOn(call.Target, call.Method, null);
        }
    }

    internal void RemoveScene(Scene scene) => _pending.RemoveAll(p => p.Target.GameObject.Scene == scene);
}
