/*
 * Checks what disposing an engine does to the scene it was running. Small components stand in for
 * game code: Listener holds a static event subscription, Faulty throws from a chosen hook, and
 * SavesOnDestroy writes a preference while being torn down. Each test builds a scene through
 * TestWorld, runs a frame so that the components are live, disposes the engine or its world, and
 * then inspects the hook record, the subscribers, the logged failures or the stored file.
 */
using System.Numerics;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests.Regression;

/// <summary>
/// A disposed engine left its scene standing: no on disable or on destroy ran, so components of an earlier run on the
/// same thread still heard static events raised for the next one.
/// </summary>
public class EngineDisposeTests
{
    /// <summary>A static event as the game has them: components subscribe on enable and let go on disable.</summary>
    public sealed class Listener : Component
    {
        /// <summary>
        /// Each thread has its own subscriber list, so engines running on other threads cannot
        /// change the counts seen here.
        /// </summary>
        [ThreadStatic]
        static Action? ping;

        public static event Action? Ping
        {
            add => ping += value;
            remove => ping -= value;
        }

        public static void Raise() => ping?.Invoke();

        /// <summary>
        /// Removing the last handler leaves the delegate null, which counts as zero.
        /// </summary>
        public static int Subscribers => ping?.GetInvocationList().Length ?? 0;

        public int heard;

        protected internal override void OnEnable() => Ping += Heard;

        protected internal override void OnDisable() => Ping -= Heard;

        void Heard() => heard++;
    }

    /// <summary>Throws from one of its hooks.</summary>
    public sealed class Faulty : Component
    {
        /// <summary>
        /// Names the hook that throws; the empty default matches neither, so nothing is thrown.
        /// </summary>
        public string hook = "";

        protected internal override void OnDisable()
        {
            if (hook == "Disable") throw new InvalidOperationException("disable went wrong");
        }

        protected internal override void OnDestroy()
        {
            if (hook == "Destroy") throw new InvalidOperationException("destroy went wrong");
        }
    }

    /// <summary>Stores a value from its on destroy, as a component saving progress would.</summary>
    public sealed class SavesOnDestroy : Component
    {
        /// <summary>
        /// Runs during teardown, so the preferences must still accept a value then and reach the
        /// disk afterwards.
        /// </summary>
        protected internal override void OnDestroy() => Engine.Preferences.SetInt("saved", 7);
    }

    /// <summary>
    /// Recorders share the world's list, so the order of hooks across objects can be read from one
    /// sequence.
    /// </summary>
    static Recorder Record(SceneObject obj, TestWorld w, string label)
    {
        var r = obj.AddComponent<Recorder>();
        r.log = w.Record;
        r.label = label;
        return r;
    }

    [Fact]
    public void Dispose_TearsDownTheSceneAndTheKeptObjects_DisablingEachTreeBeforeDestroyingIt()
    {
        var w = new TestWorld();
        w.Scene("A", e =>
        {
            var kept = e.Objects.Create("kept");
            Record(kept, w, "kept");
            e.Objects.KeepAcrossLoads(kept);
            var level = e.Objects.Create("level");
            Record(level, w, "level");
            Record(e.Objects.Create("child", level.Transform), w, "child");
        });
        w.Start();
        w.Host.Step();
        // Drops the start-up hooks, leaving only what Dispose causes.
        w.Record.Clear();

        w.Engine.Dispose();

        // The kept tree is finished before the level's begins. Within the level both objects are
        // disabled, parent first, before either is destroyed.
        Assert.Equal(["kept.Disable", "kept.Destroy", "level.Disable", "child.Disable", "level.Destroy", "child.Destroy"], w.Record);
        Assert.Empty(w.Engine.Objects.Roots);
        Assert.Empty(w.Engine.Objects.AllComponents);

        // Disposing again does nothing, and the engine runs no more frames.
        w.Engine.Dispose();
        // Three objects with two hooks each make six; a second teardown would add more.
        Assert.Equal(6, w.Record.Count);
        Assert.Throws<ObjectDisposedException>(() => w.Engine.RunFrame(1f / 60f));
    }

    [Fact]
    public void ComponentsOfADisposedEngine_NoLongerHearStaticEvents_RaisedForTheNextEngineOnTheThread()
    {
        Listener? first = null;
        // The block ends before the next world is created, so the first listener must have
        // unsubscribed by then.
        using (var w = new TestWorld())
        {
            w.Scene("A", e => first = e.Objects.Create("listener").AddComponent<Listener>());
            w.Start();
            w.Host.Step();
            Listener.Raise();
            Assert.Equal(1, first!.heard);
        }

        using var next = new TestWorld();
        Listener? second = null;
        next.Scene("A", e => second = e.Objects.Create("listener").AddComponent<Listener>());
        next.Start();
        next.Host.Step();
        Listener.Raise();

        // A listener still subscribed from the first engine would have heard 2 here, and the
        // subscriber count would be 2.
        Assert.Equal(1, first.heard);
        Assert.Equal(1, second!.heard);
        Assert.Equal(1, Listener.Subscribers);
    }

    [Theory]
    [InlineData("Disable")]
    [InlineData("Destroy")]
    public void AHookThatThrowsDuringDispose_IsLogged_AndTheRestIsStillTornDownAndFreed(string hook)
    {
        var w = new TestWorld();
        RigidBody? body = null;
        w.Scene("A", e =>
        {
            // The faulty object is created ahead of the others, whose teardown then shows whether
            // the exception stopped the work.
            e.Objects.Create("faulty").AddComponent<Faulty>().hook = hook;
            Record(e.Objects.Create("after"), w, "after");
            var box = e.Objects.Create("box");
            box.Transform.Position = new Vector3(0f, 1f, 0f);
            box.AddComponent<BoxCollider>();
            body = box.AddComponent<RigidBody>();
        });
        w.Start();
        w.Host.Step();

        w.Engine.Dispose();

        // The exception does not escape Dispose; it is kept as a single failure that names the
        // hook.
        var failure = Assert.Single(w.Engine.HookFailures);
        Assert.Equal(hook, failure.Hook);
        Assert.True(w.Engine.Log.Contains($"{hook} of faulty (Faulty) failed"));
        Assert.Contains("after.Destroy", w.Record);
        Assert.False(body!.IsAlive);
    }

    [Fact]
    public void WhatAnOnDestroyStoresAtDispose_IsInThePreferencesFile()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bulwark-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new TestWorld(dataDirectory: dir))
            {
                w.Scene("A", e => e.Objects.Create("saver").AddComponent<SavesOnDestroy>());
                w.Start();
                w.Host.Step();
            }
            // A new world on the same directory has to read the value from disk, as it shares no
            // memory with the first one's preferences.
            using var reopened = new TestWorld(dataDirectory: dir);
            Assert.Equal(7, reopened.Engine.Preferences.GetInt("saved"));
        }
        finally
        {
            // The reopened world is scoped to the try block, so it is disposed before its
            // directory is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }
}
