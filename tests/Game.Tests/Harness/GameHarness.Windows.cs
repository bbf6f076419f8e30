using Engine;
using vx;

namespace Game.Tests.Harness;

/// <summary>What the shared windows' tests look at: parts of an open window, whether they show, and the player's presses.</summary>
internal sealed partial class GameHarness
{
    /// <summary>The object at <paramref name="path"/> under the open window of type T.</summary>
    public Node Part<T>(string path) where T : Window
    {
        var window = Window<T>() ?? throw new InvalidOperationException($"No open {typeof(T).Name}.");
        return window.Node.Find(path) ?? throw new InvalidOperationException($"No object '{path}' under {typeof(T).Name}.");
    }

    /// <summary>Whether the object at <paramref name="path"/> under the open window of type T is on screen.</summary>
    public bool Shows<T>(string path) where T : Window => Part<T>(path).ActiveInHierarchy;

    /// <summary>Taps the same widget twice, one frame apart, as a quick double tap does; false when the first tap found no receiver.</summary>
    public bool DoubleTap<T>(string path) where T : Window
    {
        var node = Part<T>(path);
        bool taken = Rt.Pointer.Tap(node);
        RunFrames(1);
        if (node.IsAlive()) Rt.Pointer.Tap(node);
        return taken;
    }

    /// <summary>Runs frames until a window of type T is open and fully shown; false when none came.</summary>
    public bool RunUntilShown<T>(int maxFrames = 600) where T : Window =>
        RunUntil(() => Window<T>() is { Visibility: WindowVisibility.Shown }, maxFrames);

    /// <summary>Runs frames until no window of type T is left, not even one that is still closing.</summary>
    public bool RunUntilClosed<T>(int maxFrames = 600) where T : Window =>
        RunUntil(() => !Rt.AllComponents.OfType<T>().Any(w => w.Exists), maxFrames);

    /// <summary>
    /// Waits for a guide step to show and taps it as a player does: only when its overlay is the window on top, the
    /// one a finger reaches; then waits for it to go. The step's id.
    /// </summary>
    public int TapGuide(int maxFrames = 600)
    {
        Assert.True(RunUntil(() => Window<NewUserWindow>() is { Visibility: WindowVisibility.Shown, IsCompleted: false }, maxFrames), "No guide step came.");
        RunSeconds(0.25);
        var guide = Window<NewUserWindow>()!;
        int id = guide.id;
        var top = GlobalWindowManager.Find(Rt)?.Top;
        Assert.True(top == guide, $"Step {id} is under {top?.GetType().Name}, out of the player's reach.");
        Assert.True(Read(() => Rt.Pointer.Tap(guide.btnOk!.Node) || Rt.Pointer.Tap(guide.btnClose!.Node)), $"Step {id} took no tap.");
        Assert.True(RunUntil(() => !guide.Exists, 120));
        RunSeconds(0.1);
        return id;
    }

    /// <summary>Puts the game's shipped language files in place of the test ones (call before <see cref="Start"/>).</summary>
    public GameHarness WithShippedTexts()
    {
        var shipped = Path.Combine(GameScope.Output, "StreamingAssets");
        foreach (var file in new[] { "cn1.json", "en1.json", "cn2.json", "en2.json" })
            File.Copy(Path.Combine(shipped, file), Path.Combine(Data.Paths.StreamingAssetsPath, file), overwrite: true);
        return this;
    }
}
