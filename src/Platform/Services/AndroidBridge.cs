namespace Eggbloom.Platform;

/// <summary>
/// A reference to a Java class or object held by an <see cref="IAndroidBridge"/>. Handles are
/// opaque to game code: they are only passed back to the bridge.
/// </summary>
public sealed class JavaHandle(int id, string description)
{
    /// <summary>The bridge's number for the handle.</summary>
    public int Id { get; } = id;

    /// <summary>What the handle refers to, for logs and tests ("class android.content.Intent").</summary>
    public string Description { get; } = description;

    /// <summary>The number and what the handle refers to.</summary>
    public override string ToString() => $"#{Id} {Description}";
}

/// <summary>
/// The bridge to the Java classes of the Android host activity. Only the Android host has a real
/// one; desktops never reach the Android paths, and tests drive them through
/// <see cref="RecordingAndroidBridge"/>. Arguments are texts or handles.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>The Java class of the host activity, whose static field "currentActivity" holds the running activity.</summary>
    string HostActivityClassName { get; }

    /// <summary>A Java class by its full name.</summary>
    JavaHandle GetClass(string className);

    /// <summary>A new Java object of a named class, made with the given constructor arguments.</summary>
    JavaHandle NewObject(string className, params object[] args);

    /// <summary>A static text field of a class.</summary>
    string GetStaticText(JavaHandle javaClass, string field);

    /// <summary>A static object field of a class.</summary>
    JavaHandle GetStaticObject(JavaHandle javaClass, string field);

    /// <summary>Calls a method that returns an object; the handle of the result.</summary>
    JavaHandle CallObject(JavaHandle target, string method, params object[] args);

    /// <summary>Calls a method that returns nothing.</summary>
    void Call(JavaHandle target, string method, params object[] args);
}
