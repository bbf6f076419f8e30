namespace Engine;

/// <summary>A component that takes messages from the host, addressed to its object by name.</summary>
public interface IHostMessageReceiver
{
    /// <summary>Handles the message; false when this receiver does not know it.</summary>
    bool OnHostMessage(string message, string argument);
}

/// <summary>
/// Carries the host's messages to the game: a message names an object and a method and carries one text. It is
/// handed to the main thread and delivered there to the receivers on the first active object of that name.
/// </summary>
public static class HostMessages
{
    /// <summary>Any thread: delivers the message at the start of the next frame.</summary>
    public static void Post(Runtime runtime, string objectName, string message, string argument = "")
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.MainThread.Post(() => Deliver(runtime, objectName, message, argument));
    }

    /// <summary>Main thread: delivers the message now. False, with a warning, when no receiver there knows it.</summary>
    public static bool Deliver(Runtime runtime, string objectName, string message, string argument = "")
    {
        var target = FindObject(runtime, objectName);
        if (target == null)
        {
            Log.Warning($"Host message '{message}': no active object named '{objectName}' takes host messages.");
            return false;
        }
        bool handled = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not IHostMessageReceiver receiver || c.IsDestroyed) continue;
            try
            {
                handled |= receiver.OnHostMessage(message, argument ?? "");
            }
            catch (Exception e)
            {
                Log.Error($"Host message '{message}' to '{objectName}' failed: {e}");
                handled = true;
            }
        }
        if (!handled) Log.Warning($"Host message '{message}': '{objectName}' does not know it.");
        return handled;
    }

    private static Node? FindObject(Runtime runtime, string name)
    {
        var all = runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is IHostMessageReceiver && !c.IsDestroyed && c.Node.Name == name && c.Node.ActiveInHierarchy) return c.Node;
        }
        return null;
    }
}
