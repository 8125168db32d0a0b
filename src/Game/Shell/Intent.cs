using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Shares a text through Android's send action: one send intent, made on the first share and
/// reused, filled with the text and started on the running activity. Elsewhere a share does
/// nothing. The Java handles are kept for the rest of the run.
/// </summary>
public static class Intent
{
    public const string IntentClassName = "android.content.Intent";

    public static JavaHandle? IntentClass;
    public static JavaHandle? sendIntent;
    public static bool IsInitialized;
    public static JavaHandle? hostPlayerClass;
    public static JavaHandle? currentActivity;

    /// <summary>Shares <paramref name="text"/> with an app the player picks; Android only.</summary>
    public static void IntentShareText(Engine engine, string text)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.App.Platform != RuntimePlatform.Android)
        {
            return;
        }

        var bridge = engine.Service<IAndroidBridge>();
        if (bridge is null)
        {
            engine.Log.Write("Share: the Android host registered no bridge");
            return;
        }

        if (!IsInitialized)
        {
            Initialized(bridge);
        }

        bridge.CallObject(sendIntent!, "setAction", bridge.GetStaticText(IntentClass!, "ACTION_SEND"));
        bridge.CallObject(sendIntent!, "putExtra", bridge.GetStaticText(IntentClass!, "EXTRA_TEXT"), text);
        bridge.CallObject(sendIntent!, "setType", "text/plain");
        bridge.Call(currentActivity!, "startActivity", sendIntent!);
    }

    /// <summary>Makes the handles once: the intent class, one send intent, the host class and the running activity.</summary>
    public static void Initialized(IAndroidBridge bridge)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        IntentClass = bridge.GetClass(IntentClassName);
        sendIntent = bridge.NewObject(IntentClassName);
        hostPlayerClass = bridge.GetClass(bridge.HostActivityClassName);
        currentActivity = bridge.GetStaticObject(hostPlayerClass, "currentActivity");
    }

    /// <summary>Forgets the handles: a new run of the app starts without them.</summary>
    public static void Reset()
    {
        IntentClass = null;
        sendIntent = null;
        IsInitialized = false;
        hostPlayerClass = null;
        currentActivity = null;
    }
}
