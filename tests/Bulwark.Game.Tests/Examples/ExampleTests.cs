/*
 * Runs the example components in small worlds built in code and checks what they log, move, spawn,
 * recycle or show. Most tests call Scene, which resets the shared id counter, builds and starts
 * the world and plays one frame, so a test body begins with components that have already run.
 * Scripted drags are then queued on the world's input and played to their end before the log, a
 * component or the pool is read. The message test starts from UiGame instead, because it needs a
 * canvas to look into.
 */
using System.Numerics;
using Bulwark.Game.Examples;
using Bulwark.Game.Input;
using Bulwark.Game.Services;
using Bulwark.Game.Tests.Services;
using Bulwark.Game.Tests.UI;
using Bulwark.Game.UI;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Tests.Examples;

[Collection(GameCollection.Name)]
public class ExampleTests
{
    /// <summary>A scene with the given input handlers (passing drags on unscaled) and whatever else it needs.</summary>
    static GameWorld Scene(Action<Engine> build, int inputHandlers = 1, int screenWidth = 540)
    {
        // The counter is static, so ids would run on from an earlier test in the same process;
        // from 0 the first two references get 000001 and 000002.
        ReferenceList.counter = 0;
        var w = new GameWorld();
        w.Engine.Screen.SetSize(screenWidth, 960);
        w.Scene("Examples", e =>
        {
            for (int i = 0; i < inputHandlers; i++)
                GameWorld.Add<InputHandler>(e, $"Input{i}", h => h.sensitivityHorizontal = h.sensitivityVertical = 1f);
            build(e);
        });
        // The extra step after the start gives the components a first frame, which is why tests
        // can count spawned copies or read the log straight away.
        w.Start();
        w.Host.Step();
        return w;
    }

    static List<string> Lines(GameWorld w) => w.Engine.Log.Lines.Select(l => l.Text).ToList();

    [Fact]
    public void TheInputExample_LogsEachDragBeforeThePhaseOfItsFrame_AndStopsListeningWhenItGoes()
    {
        InputExample? example = null;
        using var w = Scene(e => example = GameWorld.Add<InputExample>(e, "Input Example"));
        // Drops what the opening frame logged, so the list below covers the scripted frames alone.
        w.Engine.Log.Clear();
        w.Input.Drag(3, new Vector2(270f, 300f), new Vector2(5f, -2.5f)).Idle(2);
        w.Host.RunUntil(() => w.Input.Finished, 100);
        // Three drag frames give a move line and then Started, Holding, Holding; the two idle
        // frames after them give Released and No Touch.
        Assert.Equal(["(5, -2.5)", "Started Touch", "(5, -2.5)", "Holding Touch", "(5, -2.5)", "Holding Touch", "Released Touch", "No Touch"], Lines(w));

        // The handler's events are static and would go on holding a destroyed listener, so the
        // five names are checked one by one after a frame has passed.
        w.Engine.Objects.Destroy(example!.SceneObject);
        w.Host.Step();
        foreach (var name in new[] { "OnMove", "OnRelease", "OnHold", "OnIdle", "OnStart" })
            Assert.False(StaticEvents.Subscribed(typeof(InputHandler), name, example));
    }

    /// <summary>
    /// Both handlers pass on the 50 pixels, 100 in all. At width 1080 the coefficient is 1 and the
    /// value moves to -2; at 540 it is 2, the 100 counts as 200, and the value moves to -4. The 30
    /// pixels of vertical drag have no part in it.
    /// </summary>
    [Theory]
    [InlineData(1080, -2f)]
    [InlineData(540, -4f)]
    public void TheControlExample_MovesItsValueAgainstTheDrag_ByTheSameShareOfTheScreenOnAnyScreen(int width, float expected)
    {
        ControlHandlingExample? example = null;
        using var w = Scene(e => example = GameWorld.Add<ControlHandlingExample>(e, "Control", c => c.isActive = true), inputHandlers: 2, screenWidth: width);
        Assert.Equal(1080f / width, example!.sceenCoef);
        // Two handlers raise two drags in the frame: they add up and count together.
        w.Input.Drag(1, new Vector2(100f, 100f), new Vector2(50f, 30f));
        w.Host.RunUntil(() => w.Input.Finished, 10);
        Assert.Equal(expected, example.XAmount, 4);
    }

    [Fact]
    public void TheControlExample_DropsDragsMadeWhileInactive()
    {
        ControlHandlingExample? example = null;
        using var w = Scene(e => example = GameWorld.Add<ControlHandlingExample>(e, "Control"));
        w.Input.Drag(5, new Vector2(100f, 100f), new Vector2(20f, 0f)).Idle(1);
        w.Host.RunUntil(() => w.Input.Finished, 20);
        Assert.Equal(0f, example!.XAmount);
        // Switching the example on afterwards would reveal drags that had been saved up: the value
        // must stay 0 over the next frames too.
        example.isActive = true;
        w.Host.Step(3);
        Assert.Equal(0f, example.XAmount);
    }

    [Fact]
    public void ThePeriodicProcess_RunsOnceAFrameForAboutASecond_ThenEnds()
    {
        CoroutineExamples? example = null;
        using var w = Scene(e => example = GameWorld.Add<CoroutineExamples>(e, "Routines"));
        var routine = example!.StartRoutine(example.PeriodicProcess());
        // At 60 frames a second the process should end near frame 60; checking at 58 and 61 leaves
        // room for rounding in the summed frame times.
        w.Host.Step(58);
        Assert.False(routine.IsDone);
        w.Host.Step(3);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void TheGestureExample_ShowsEachGestureInTheCanvas_AndANewGestureReplacesTheLastMessage()
    {
        using var g = new UiGame(more: e => GameWorld.Add<GestureExample>(e, "Gesture Example")).Start();
        var point = g.Handler.UIMessagePoint!;
        // Searches again at each call, so Single below also proves that no second message is on
        // show.
        List<MessageUI> Messages() => point.SceneObject.GetComponentsInChildren<MessageUI>();

        g.World.Input.Drag(10, new Vector2(400f, 480f), new Vector2(-10f, 0f)).Idle(1);
        g.World.Play();
        var swipe = Messages().Single();
        Assert.Equal("SWIPE LEFT", swipe.messageText!.Text);
        // The swipe started at x 400 and ran left, yet the message sits at 0: its place comes from
        // the message point and not from the touch.
        Assert.Equal(0f, swipe.GetComponent<RectTransform>()!.AnchoredPosition.X);

        g.Tap(new Vector2(270f, 480f));
        Assert.False(swipe.IsAlive);
        Assert.Equal("TAP", Messages().Single().messageText!.Text);
        // Three seconds of life: still there after two.
        g.Wait(120);
        Assert.Single(Messages());
    }

    [Fact]
    public void TheGestureExample_WithoutACanvas_SaysSo_AndTheGestureStillReachesItsOtherListeners()
    {
        using var w = Scene(e =>
        {
            GameWorld.Add<GestureHandler>(e, "Gestures", g =>
            {
                g.designedScreen = new Vector2(1080, 1920);
                g.maxDistanceForTap = 16f;
                g.maxTimeForTap = 0.25f;
                g.minDistanceForSwipe = 112f;
            });
            GameWorld.Add<GestureExample>(e, "Gesture Example");
        });
        int taps = 0;
        GestureHandler.OnTap += () => taps++;
        // A touch held still for three frames covers no distance and lasts about 0.05 seconds,
        // inside the 16 and 0.25 limits set above, so it counts as a tap.
        w.Input.Drag(3, new Vector2(270f, 480f), Vector2.Zero).Idle(2);
        w.Play();
        // A missing canvas must cost the example its message and nothing more: the event still
        // gets to this second listener.
        Assert.Equal(1, taps);
        Assert.True(w.Logged("[GESTURE EXAMPLE] 'Gesture Example' cannot show \"TAP\": the running scene has no canvas handler"));
    }

    /// <summary>
    /// The counter component doubles as a marker, so copies can be found by type even where no pool
    /// keeps track of them.
    /// </summary>
    static SceneObject CoinTemplate(Engine e)
    {
        var coin = e.Objects.CreateTemplate("Coin");
        coin.AddComponent<WakeCounter>();
        return coin;
    }

    [Fact]
    public void ThePoolingExample_SpawnsItsCopiesAtTheOrigin_AndRecyclesThemTwoSecondsLater()
    {
        SceneObject? coin = null;
        using var w = Scene(e =>
        {
            coin = CoinTemplate(e);
            // The pool starts with two copies while three are asked for, so it has to make one
            // more; that one is kept as well, hence three pooled at the end.
            GameWorld.Add<ObjectPool>(e, "Pool", p => p.startupPools = [new StartupPool { size = 2, templateObject = coin }]);
            GameWorld.Add<PoolingExample>(e, "Pooling", p =>
            {
                p.obj = coin;
                p.count = 3;
            });
        });
        Assert.Equal(3, ObjectPool.CountSpawned(coin!));
        Assert.All(ObjectPool.GetSpawned(coin!), c => Assert.Equal(Vector3.Zero, c.Transform.Position));
        // The checks at 1.9 and about 2.1 seconds lie on either side of the two-second recycling
        // time.
        w.Host.RunFor(1.9f);
        Assert.Equal(3, ObjectPool.CountSpawned(coin!));
        w.Host.RunFor(0.2f);
        Assert.Equal(0, ObjectPool.CountSpawned(coin!));
        Assert.Equal(3, ObjectPool.CountPooled(coin!));
    }

    [Fact]
    public void ThePoolingExample_LeavesCopiesOfATemplateWithoutAPool()
    {
        SceneObject? coin = null;
        using var w = Scene(e =>
        {
            coin = CoinTemplate(e);
            GameWorld.Add<PoolingExample>(e, "Pooling", p =>
            {
                p.obj = coin;
                p.count = 2;
            });
        });
        // Waits past the two seconds at which pooled copies would go back. Both copies are still
        // there, the template itself is not counted, and the pool has logged nothing.
        w.Host.RunFor(2.5f);
        Assert.Equal(2, w.Engine.Objects.FindObjectsOfType<WakeCounter>().Count);
        Assert.False(w.Logged("[POOL]"));
    }

    [Fact]
    public void ReferenceExamples_LogTheirMemberships_Counts_AndWhoDidSomething()
    {
        using var w = Scene(e =>
        {
            GameWorld.Add<ReferenceList>(e, "References");
            GameWorld.Add<ReferenceExample>(e, "Near");
            GameWorld.Add<ReferenceExample>(e, "Far", r => r.Position = new Vector3(0f, 0f, 4f));
        });
        // Lines starting with a bracket are dropped before the comparison. Near comes first and
        // counts 1, then 0; Far finds Near already registered, so it counts 2, then 1, and one
        // more member answers.
        Assert.Equal(
        [
            "The component with ID: 000001 is a member of: PLAYER",
            "PLAYER has 1 members",
            "PLAYER has 0 members",
            "I can do that",
            "I can do that",
            "The component with ID: 000002 is a member of: PLAYER",
            "PLAYER has 2 members",
            "PLAYER has 1 members",
            "I can do that",
            "I can do that",
            "I can do that",
        ], Lines(w).Where(l => !l.StartsWith('[')));
        var far = w.Engine.Objects.Find("Far")!.GetComponent<ReferenceExample>()!;
        Assert.Equal("000002", far.uniqueID);
    }
}
