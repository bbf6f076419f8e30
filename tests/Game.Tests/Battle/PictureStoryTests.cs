using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Battle;

/// <summary>The picture story "UI/Story", played by taps: one picture at a time, a page fading as the next begins, the end once.</summary>
public sealed class PictureStoryTests
{
    private const string Next = "BtnNext", Skip = "BtnSkip";

    private static (GameHarness Game, StoryWindow Window, Func<int> Done) Open()
    {
        var game = new GameHarness().WithShippedTexts().Start();
        game.SkipGuides();
        int done = 0;
        var window = game.OpenShown<StoryWindow>(StoryWindow.Path, w => w.onCompleteStorty = () => done++);
        return (game, window, () => done);
    }

    private static float Alpha(StoryItem item) => item.Node.GetComponent<Image>()!.Color.A;

    /// <summary>Waits until the current picture has played, then taps next.</summary>
    private static void NextOnceWaiting(GameHarness game, StoryWindow w)
    {
        var item = w.items[w.curIndex];
        Assert.True(game.RunUntil(() => item.isWaitComplete, 120));
        Assert.True(game.Tap<StoryWindow>(Next));
        game.RunFrames(1);
    }

    [Fact]
    public void ThePicturesPlayOneByOneAtNextAndEachPageFadesAsTheNextBegins()
    {
        var (game, w, done) = Open();
        using var _ = game;
        Assert.Equal("继续", game.Text<StoryWindow>(Next + "/Text"));
        Assert.Equal("跳过", game.Text<StoryWindow>(Skip + "/Text"));
        Assert.Equal(9, w.items.Count);
        Assert.True(w.items[0].Node.ActiveSelf);
        Assert.All(w.items.Skip(1), i => Assert.False(i.Node.ActiveSelf));
        game.RunSeconds(0.6);
        Assert.Equal(1f, Alpha(w.items[0]));

        // A waiting picture completes at once and the next one starts from nothing.
        NextOnceWaiting(game, w);
        Assert.Equal(1, w.curIndex);
        Assert.True(Alpha(w.items[1]) < 0.2f);

        // While it plays, next jumps to its end and it completes after its wait.
        Assert.True(game.Tap<StoryWindow>(Next));
        game.RunFrames(1);
        Assert.Equal(1f, Alpha(w.items[1]));
        Assert.Equal(1f, w.items[1].Node.LocalScale.X);
        game.RunSeconds(1.4);
        Assert.Equal(1, w.curIndex);
        game.RunSeconds(0.2);
        Assert.Equal(2, w.curIndex);

        // Jumped to its end it is waiting: a second tap completes it at once, and its wait completes nothing more.
        Assert.True(game.Tap<StoryWindow>(Next));
        game.RunFrames(1);
        Assert.True(w.items[2].isWaitComplete);
        Assert.True(game.Tap<StoryWindow>(Next));
        game.RunFrames(1);
        Assert.Equal(3, w.curIndex);
        game.RunSeconds(1.6);
        Assert.Equal(3, w.curIndex);

        // The fourth picture began a page: the first three have faded out in 0.2 s.
        Assert.All(w.items.Take(3), i => Assert.Equal(0f, Alpha(i)));
        for (int k = 3; k < 6; k++) NextOnceWaiting(game, w);
        Assert.Equal(6, w.curIndex);
        game.RunSeconds(0.25);
        Assert.All(w.items.Skip(3).Take(3), i => Assert.Equal(0f, Alpha(i)));
        Assert.True(Alpha(w.items[6]) > 0f);

        for (int k = 6; k < 8; k++) NextOnceWaiting(game, w);
        Assert.Equal(0, done());
        // Past the last picture the window goes, and only then the story's end runs, once.
        NextOnceWaiting(game, w);
        Assert.True(w.isend);
        Assert.Equal(0, done());
        Assert.True(game.RunUntilClosed<StoryWindow>());
        game.RunFrames(2);
        Assert.Equal(1, done());
        Assert.False(w.Exists);
    }

    [Fact]
    public void SkipEndsTheStoryOnceHoweverOftenItIsTapped()
    {
        var (game, w, done) = Open();
        using var _ = game;
        NextOnceWaiting(game, w);
        Assert.True(game.Tap<StoryWindow>(Skip));
        // A second press that reaches the button while the window closes.
        game.Read(() => { w.btnSkip!.Click(); return 0; });
        Assert.True(game.RunUntilClosed<StoryWindow>());
        game.RunFrames(2);
        Assert.Equal(1, done());
        Assert.Equal(1, w.curIndex);
    }
}
