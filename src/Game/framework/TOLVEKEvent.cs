namespace Thessarine.Framework;

/// <summary>The ordered handler list of one event on one route.</summary>
public sealed class TOLVEKEvent
{
    private readonly List<Action<object?>> _action = new();
    // Invocations walk this copy, so changes made by a handler only affect later emissions.
    // It is rebuilt lazily after a change, which keeps a steady-state emission free of allocation.
    private Action<object?>[]? _snapshot;

    public IReadOnlyList<Action<object?>> Action => _action;

    public void AddListener(Action<object?> callback)
    {
        _action.Add(callback);
        _snapshot = null;
    }

    /// <summary>Removes the last entry equal to the callback (same target and method), if any.</summary>
    public void RemoveListener(Action<object?> callback)
    {
        for (var i = _action.Count - 1; i >= 0; i--)
        {
            if (!_action[i].Equals(callback)) continue;
            _action.RemoveAt(i);
            _snapshot = null;
            return;
        }
    }

    public void Invoke(object? data)
    {
        var callbacks = _snapshot ??= _action.ToArray();
        for (var i = 0; i < callbacks.Length; i++) callbacks[i](data);
    }
}
