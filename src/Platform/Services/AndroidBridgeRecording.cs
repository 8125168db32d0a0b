using System.Globalization;

namespace Eggbloom.Platform;

/// <summary>
/// An Android bridge that runs nothing and writes every call down, in order, as one line each:
/// "GetClass android.content.Intent", "Call #3.startActivity(#2)". Static text fields read as
/// their own names ("ACTION_SEND"), so the lines show which field fed which call.
/// </summary>
public sealed class RecordingAndroidBridge(string hostActivityClassName = "org.puddlejump.eggbloom.HostActivity") : IAndroidBridge
{
    private readonly List<string> _calls = [];
    private int _nextId = 1;

    /// <summary>The class name the host activity reports.</summary>
    public string HostActivityClassName { get; } = hostActivityClassName;

    /// <summary>Every call so far, oldest first.</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <inheritdoc/>
    public JavaHandle GetClass(string className)
    {
        _calls.Add("GetClass " + className);
        return Make("class " + className);
    }

    /// <inheritdoc/>
    public JavaHandle NewObject(string className, params object[] args)
    {
        _calls.Add($"NewObject {className}({Join(args)})");
        return Make("object " + className);
    }

    /// <inheritdoc/>
    public string GetStaticText(JavaHandle javaClass, string field)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        _calls.Add($"GetStaticText #{javaClass.Id}.{field}");
        return field;
    }

    /// <inheritdoc/>
    public JavaHandle GetStaticObject(JavaHandle javaClass, string field)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        _calls.Add($"GetStaticObject #{javaClass.Id}.{field}");
        return Make($"field {field} of #{javaClass.Id}");
    }

    /// <inheritdoc/>
    public JavaHandle CallObject(JavaHandle target, string method, params object[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        _calls.Add($"CallObject #{target.Id}.{method}({Join(args)})");
        return target;
    }

    /// <inheritdoc/>
    public void Call(JavaHandle target, string method, params object[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        _calls.Add($"Call #{target.Id}.{method}({Join(args)})");
    }

    private JavaHandle Make(string description) => new(_nextId++, description);

    private static string Join(object[] args) => string.Join(", ", args.Select(a => a switch
    {
        JavaHandle h => "#" + h.Id.ToString(CultureInfo.InvariantCulture),
        string s => "\"" + s + "\"",
        _ => Convert.ToString(a, CultureInfo.InvariantCulture) ?? "null",
    }));
}
