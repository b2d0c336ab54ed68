/*
 * Checks the slow-motion slide of TimescaleManager between time scales 1 and 0.2, frame by frame.
 * Level picks the frame length, and with it how many frames a slide takes: it lasts 0.05 s of real
 * time, so three frames at 1/60 s, two at 1/40 s and one at 0.05 s. SlowmoOn and SlowmoOff take
 * their first step inside the call, so Scales is handed the value read before any further frame
 * and then adds one value per frame.
 */
using Bulwark.Game.Flow;

namespace Bulwark.Game.Tests.Flow;

[Collection(GameCollection.Name)]
public class TimescaleManagerTests
{
    static GameWorld Level(float frameTime = 1f / 60f)
    {
        var w = new GameWorld();
        w.Host.FrameTime = frameTime;
        w.Scene("Level", e => GameWorld.Add<TimescaleManager>(e, "Timescale"));
        w.Scene("Next", e => GameWorld.Add<GameManager>(e, "GameManager"));
        w.Start();
        w.Host.Step();
        return w;
    }

    /// <summary>The engine's time scale after each of the next <paramref name="frames"/> frames.</summary>
    static List<float> Scales(GameWorld w, float first, int frames)
    {
        var list = new List<float> { first };
        for (int i = 0; i < frames; i++)
        {
            w.Host.Step();
            list.Add(w.Engine.Time.TimeScale);
        }
        return list;
    }

    static void AssertScales(float[] expected, List<float> actual)
    {
        Assert.Equal(expected.Length, actual.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], actual[i], 4);
    }

    [Fact]
    public void SlowmoOn_SlidesOverAThirdOfTheWayAFrame_ThenGameTimeRunsAtAFifth()
    {
        using var w = Level();
        TimescaleManager.instance!.SlowmoOn();
        // Each frame moves 0.8 / 3 however slow the game already runs, so the slide does not
        // follow the scaled time.
        AssertScales([1f - 0.8f / 3f, 1f - 1.6f / 3f, 0.2f, 0.2f], Scales(w, w.Engine.Time.TimeScale, 3));

        double before = w.Engine.Time.Time;
        w.Host.Step(30);
        Assert.Equal(30 * (1f / 60f) * 0.2, w.Engine.Time.Time - before, 5);
    }

    [Fact]
    public void SlowmoOnTwice_StartsOneSlideOnly()
    {
        using var w = Level();
        var manager = TimescaleManager.instance!;
        manager.SlowmoOn();
        float first = w.Engine.Time.TimeScale;
        w.Host.Step();
        manager.SlowmoOn();
        // The second call neither moves the scale nor restarts the slide, which still ends on its
        // third step.
        AssertScales([1f - 1.6f / 3f, 0.2f, 0.2f], Scales(w, w.Engine.Time.TimeScale, 2));
        Assert.Equal(1f - 0.8f / 3f, first, 4);
    }

    [Fact]
    public void SlowmoOff_HalfwayThroughASlide_SlidesBackFromWhereItGot()
    {
        // Frames of 1/40 s: half of the slide each.
        using var w = Level(1f / 40f);
        var manager = TimescaleManager.instance!;
        manager.SlowmoOn();
        Assert.Equal(0.6f, w.Engine.Time.TimeScale, 4);
        manager.SlowmoOff();
        // The way back takes the full 0.05 s from wherever it starts: 0.4 over two frames is 0.2
        // each, so 0.6, 0.8, 1.
        AssertScales([0.8f, 1f, 1f], Scales(w, w.Engine.Time.TimeScale, 2));
    }

    [Fact]
    public void SlowmoOff_ClearsTheSwitch_SoSlowMotionCanComeBack()
    {
        // One frame covers the whole slide, so each call reaches its end value at once and no
        // frames are needed in between.
        using var w = Level(0.05f);
        var manager = TimescaleManager.instance!;
        manager.SlowmoOn();
        manager.SlowmoOff();
        Assert.Equal(1f, w.Engine.Time.TimeScale, 4);
        manager.SlowmoOn();
        Assert.Equal(0.2f, w.Engine.Time.TimeScale, 4);
    }

    [Fact]
    public void LoadingANewScene_InSlowMotion_PutsTheTimeScaleBackToOne()
    {
        using var w = Level();
        TimescaleManager.instance!.SlowmoOn();
        w.Host.Step(5);
        Assert.Equal(0.2f, w.Engine.Time.TimeScale, 4);

        // The next scene has no TimescaleManager that could restore the scale.
        w.Engine.Scenes.Load("Next");
        w.Host.Step();
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        double before = w.Engine.Time.Time;
        w.Host.Step(6);
        // Six frames of 1/60 s give 0.1 s at full speed; at a fifth they would give 0.02 s.
        Assert.Equal(0.1, w.Engine.Time.Time - before, 5);
    }
}
