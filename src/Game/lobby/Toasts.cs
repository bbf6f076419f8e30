using Engine;

namespace vx;

/// <summary>What the two toasts share.</summary>
internal static class Toasts
{
    /// <summary>Plays the first animation among the window's children from its start, by switching its object off and on.</summary>
    public static void RestartAnimation(Node window)
    {
        foreach (var animator in window.GetComponentsInChildren<Animator>(includeInactive: true))
        {
            if (animator.Node == window) continue;
            animator.Node.SetActive(false);
            animator.Node.SetActive(true);
            return;
        }
    }
}
