using Rupawira.Engine;

namespace Rupawira.TextFx;

/// Hands the decoding text on its object one text step at a time. The panels' animations send steps here by
/// name; a step that comes while the line before it is still decoding waits until that line has settled, so
/// no line is ever cut short, however slow or uneven the frames are.
public sealed class NarrationQueue : Component
{
    private readonly Queue<string> _waiting = new();
    private MatrixTextEngine? _narration;

    /// Steps not yet sent.
    public int Waiting => _waiting.Count;

    protected internal override void Start() =>
        _narration = Need(GameObject.GetComponent<MatrixTextEngine>(), $"the decoding text on '{GameObject.Name}'");

    /// Runs the named step of the decoding text now if it is free, else once the lines before it have settled.
    public void Queue(string step)
    {
        _waiting.Enqueue(step);
        SendNext();
    }

    /// Forgets the steps not yet sent (their panel has left).
    public void DropWaiting() => _waiting.Clear();

    protected internal override void Update() => SendNext();

    private void SendNext()
    {
        if (_waiting.Count == 0 || _narration is null || _narration.IsRevealing) return;
        Engine.Messages.CallOn(_narration, _waiting.Dequeue(), null);
    }
}
