namespace Eggbloom.Platform;

/// <summary>
/// A pressable element. A click (press and release over the same button while interactable) calls
/// the bound operation, with its int argument where one was bound. Bindings are scene data.
/// </summary>
public sealed class UiButton : Component
{
    private Delegate? _handler;
    private int _argument;

    /// <summary>Whether presses reach the button (it still blocks them when not).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer holds this button down (for the pressed look).</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>The operation a click calls, for display and tests.</summary>
    public string BoundTo => _handler is null ? "" : _handler.Method.Name + (_handler is Action<int> ? $"({_argument})" : "()");

    /// <summary>Binds a click to an operation without arguments.</summary>
    public UiButton OnClick(Action handler)
    {
        _handler = handler;
        return this;
    }

    /// <summary>Binds a click to an operation with a fixed int argument (an index).</summary>
    public UiButton OnClick(Action<int> handler, int argument)
    {
        _handler = handler;
        _argument = argument;
        return this;
    }

    /// <summary>Runs the bound operation, as a click does.</summary>
    public void Click()
    {
        switch (_handler)
        {
            case Action a:
                a();
                break;
            case Action<int> a:
                a(_argument);
                break;
        }
    }

    internal Delegate? Handler
    {
        get => _handler;
        set => _handler = value;
    }
}
