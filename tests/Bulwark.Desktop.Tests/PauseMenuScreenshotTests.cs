using Bulwark.Desktop.Ui;
using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>The pause menu as the window draws it: its three buttons where the mouse finds them, RESUME selected.</summary>
public sealed class PauseMenuScreenshotTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "bulwark-pause-" + Guid.NewGuid().ToString("N"));

    public PauseMenuScreenshotTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void ThePauseMenu_IsDrawnOverTheLevel_WithResumeSelected()
    {
        var shot = Path.Combine(folder, "pause.png");
        var (code, output, errors) = WindowRunner.Run(TimeSpan.FromSeconds(120),
            "--scene", "Splash", "--pause-menu", "--screenshot", shot, "--at-frame", "10", "--data-dir", Path.Combine(folder, "data"));
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        (int R, int G, int B) Pixel(float x, float y)
        {
            int i = ((int)y * image.Width + (int)x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
        // Just inside each button's left end, clear of its label.
        (int R, int G, int B) Button(int item)
        {
            var (x, y, w, h) = PauseMenu.ItemBounds(item, image.Width, image.Height);
            return Pixel(x + w * 0.1f, y + h / 2f);
        }
        var resume = Button(0);
        Assert.True(resume.R > 230 && resume.G > 180 && resume.B < 90, $"RESUME is {resume}, not the selection's yellow");
        foreach (var item in new[] { 1, 2 })
        {
            var other = Button(item);
            Assert.True(other.R > 200 && other.G > 200 && other.B > 210, $"item {item} is {other}, not a light button");
        }
        // The level behind is dimmed: the sky at the top is darker than the sky's own blue.
        var sky = Pixel(image.Width / 2f, 240f);
        Assert.True(sky.B < 200, $"the sky behind the menu is {sky}");
    }
}
