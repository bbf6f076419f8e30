using Engine;

namespace vx;

/// <summary>
/// The reports of the game. Only <see cref="LogUmeng(string)"/> sends anything (to the analytics service); the
/// other operations name the game's quest, click and numbered events and send nothing.
/// </summary>
public sealed partial class SDKManager
{
    /// <summary>The parameter that carries the value of a one-value event.</summary>
    public const string ValueParameter = "id";

    public static void LogUmeng(string eventName) => Send(eventName);

    public static void LogUmeng(string eventName, string id) => Send(eventName, new KeyValuePair<string, string>(ValueParameter, id ?? ""));

    public static void LogQuest(KDVPoints.QuestState state, int questIndex, string questName, QuestType questType, string questId, int progress, int times) { }

    public static void LogClick(string eventName) { }

    public static void LogByFlurry(string eventName) { }

    public static void LogByFlurry(string eventName, string paramName, string paramValue) { }

    public static void LogByFlurry(string eventName, string paramName, string paramValue, string paramName2, string paramValue2) { }

    /// <summary>An attribution event by its token (a setting of the installation); sends nothing.</summary>
    public static void LogByAdjust(string eventToken, bool isOnce) { }

    public static string GetKDVEventName(string eventName) => eventName;

    public void LogMainPageShow() { }

    /// <summary>
    /// Asks the host for a local notification in <paramref name="delaySec"/> seconds, at that moment in milliseconds
    /// since 1970-01-01 UTC; nothing without a host.
    /// </summary>
    public void Push(int delaySec, string text)
    {
        var at = new DateTimeOffset(DateTime.SpecifyKind(Runtime.WallClock.UtcNow, DateTimeKind.Utc)).AddSeconds(delaySec);
        ToolManager.Push(at.ToUnixTimeMilliseconds(), text);
    }

    private static void Send(string eventName, params KeyValuePair<string, string>[] parameters)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        Runtime.Current.Analytics.Send(new AnalyticsEvent(eventName, parameters));
    }
}
