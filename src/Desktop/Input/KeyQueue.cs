namespace Eggbloom.Desktop;

/// <summary>
/// Key presses and releases in the order they happened, handed out frame by frame: each key goes
/// down or up at most once a frame, so a key tapped between two frames is down in one frame and
/// up in the next, and two taps of it become four frames. Keys are the window library's key codes.
/// </summary>
internal sealed class KeyQueue
{
    /// <summary>Events kept at most; older ones are handed out first, newer ones beyond it dropped.</summary>
    public const int Capacity = 128;

    private readonly List<(int Key, bool Down)> _pending = [];
    private readonly HashSet<int> _downAfterQueue = [];
    private readonly HashSet<int> _changedThisFrame = [];

    /// <summary>Whether the key is down once every waiting event has been handed out.</summary>
    public bool HeldAfterQueue(int key) => _downAfterQueue.Contains(key);

    public void Push(int key, bool down)
    {
        if (_downAfterQueue.Contains(key) == down || (down && _pending.Count >= Capacity - 1))
        {
            return;
        }

        _pending.Add((key, down));
        if (down)
        {
            _downAfterQueue.Add(key);
        }
        else
        {
            _downAfterQueue.Remove(key);
        }
    }

    /// <summary>
    /// Hands <paramref name="apply"/> this frame's changes, oldest first, stopping at the first
    /// event of a key that has already changed this frame (it and everything after wait).
    /// </summary>
    public void Next(Action<int, bool> apply)
    {
        _changedThisFrame.Clear();
        var taken = 0;
        while (taken < _pending.Count && _changedThisFrame.Add(_pending[taken].Key))
        {
            var (key, down) = _pending[taken];
            apply(key, down);
            taken++;
        }

        _pending.RemoveRange(0, taken);
    }
}
