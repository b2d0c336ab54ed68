/*
 * Checks that the built-in clips render to repeatable samples, that one-shots are queued at the
 * right volume, and that screenshots need a backend. The device tests act on a TestWorld and then
 * drain the device's queue with TakePending, so they compare requests, not sound or images.
 */
using Bulwark.Platform.Devices;
using Bulwark.Platform.Rendering;

namespace Bulwark.Platform.Tests.Devices;

public class AudioTests
{
    [Fact]
    public void Clips_SynthesiseToTheirLength_WithinRange_AndEndInSilence()
    {
        foreach (var clip in AudioClip.BuiltIn)
        {
            var samples = clip.Synthesize(8000);
            Assert.Equal((int)MathF.Ceiling(clip.Length * 8000), samples.Length);
            Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
            Assert.True(samples.Max(MathF.Abs) > 0.05f, $"{clip} is silent");
            Assert.True(MathF.Abs(samples[^1]) < 0.02f, $"{clip} ends with a click");
            Assert.Equal(samples, clip.Synthesize(8000));
        }
    }

    [Fact]
    public void OneShots_CarryTheSourceVolume_AndMutedSourcesPlayNothing()
    {
        using var world = new TestWorld();
        AudioSource source = null!;
        world.Scene("S", e =>
        {
            source = e.Objects.Create("Sound").AddComponent<AudioSource>();
            source.Volume = 0.5f;
        });
        world.Start();
        var output = AudioOutput.Of(world.Engine);

        // Source and shot volumes multiply and stop at 1: 0.5 × 0.5 gives 0.25, while 0.5 × 3 =
        // 1.5 is held to 1.
        source.PlayOneShot(AudioClip.Coin, 0.5f);
        source.PlayOneShot(AudioClip.Pop, 3f);
        // Each mute is tried while the other is off, so each must drop its Hit alone.
        source.Mute = true;
        source.PlayOneShot(AudioClip.Hit);
        source.Mute = false;
        output.Muted = true;
        source.PlayOneShot(AudioClip.Hit);

        var played = output.TakePending();
        Assert.Equal([(AudioClip.Coin, 0.25f), (AudioClip.Pop, 1f)], played.Select(p => (p.Clip, p.Volume)));
        // The first TakePending must have emptied the queue, or sounds would play twice.
        Assert.Empty(output.TakePending());
    }

    [Fact]
    public void ACaptureWithoutAWindow_IsRefusedWithAWarning()
    {
        using var world = new TestWorld();
        var capture = ScreenCapture.Of(world.Engine);
        capture.CaptureScreenshot("shot.png");
        Assert.Empty(capture.TakePending());
        Assert.True(world.Engine.Log.Contains("there is no window to capture"));

        capture.HasBackend = true;
        // The 0 passed here must come back as 1 in the request.
        capture.CaptureScreenshot("shot.png", 0);
        Assert.Equal(new CaptureRequest("shot.png", 1, 0), Assert.Single(capture.TakePending()));
    }
}
