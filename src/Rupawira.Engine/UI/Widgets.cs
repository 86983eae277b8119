namespace Rupawira.Engine;

/// A widget that the pointer can press.
public interface IPointerTarget
{
    bool Interactable { get; }
    void OnClick();
}

/// A button: calls its listeners when pressed and released over it.
public sealed class Button : Component, IPointerTarget
{
    private readonly List<Action> _onClick = new();

    public bool Interactable { get; set; } = true;

    /// Whether Tab and the arrows stop on it; the rows of a list that is one stop are not stops of their own.
    public bool TabStop { get; set; } = true;

    /// Up (-1) and Down (+1) while it has the ring move within what it stands for (the choice in a list) instead
    /// of to the next widget; false (at an end of the list) lets the ring move on.
    public Func<int, bool>? Arrows { get; set; }

    public Button OnClicked(Action listener)
    {
        _onClick.Add(listener);
        return this;
    }

    public void OnClick()
    {
        foreach (var listener in _onClick.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Engine.ReportFailure(this, "onClick", e); }
        }
    }
}

/// Toggles of one group: at most one is on; pressing the one that is on keeps it on.
public sealed class ToggleGroup
{
    internal readonly List<Toggle> Members = new();
}

/// A toggle with a change callback; shows its checkmark object while on.
public sealed class Toggle : Component, IPointerTarget
{
    private readonly List<Action<bool>> _onChanged = new();
    private bool _isOn;
    private ToggleGroup? _group;

    public bool Interactable { get; set; } = true;
    public GameObject? Checkmark { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Members.Remove(this);
            _group = value;
            value?.Members.Add(this);
        }
    }

    /// Setting a different value raises the change callback, as a press does.
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public Toggle OnValueChanged(Action<bool> listener)
    {
        _onChanged.Add(listener);
        return this;
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnClick()
    {
        if (_isOn && _group is not null) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        Checkmark?.SetActive(value);
        if (value && _group is not null)
            foreach (var other in _group.Members.ToArray())
                if (other != this) other.Set(false, notify);
        if (!notify) return;
        foreach (var listener in _onChanged.ToArray())
        {
            try { listener(value); }
            catch (Exception e) { Engine.ReportFailure(this, "onValueChanged", e); }
        }
    }

    protected internal override void Start() => Checkmark?.SetActive(_isOn);
}
